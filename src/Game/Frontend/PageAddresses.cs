using GateRally.Engine;
using GateRally.Engine.Assets;

namespace GateRally.Game.Frontend;

/// <summary>
/// The outside pages the menus open: the privacy policy, the developer page, the game's own store page and a
/// promoted game's page, from content/Pages.json. Opening goes through the platform services, which hand only
/// http and https addresses to the system opener.
/// </summary>
public sealed class PageAddresses
{
    public const string AssetName = "Pages";
    public const string AssetPath = "content/Pages.json";

    public string PrivacyPolicy { get; init; } = "";
    public string DeveloperPage { get; init; } = "";
    public string StorePage { get; init; } = "";
    public string PromotedGame { get; init; } = "";

    /// <summary>Reads the shared asset; a missing, malformed or incomplete file is an error naming it.</summary>
    public static PageAddresses Load(GameRuntime runtime)
    {
        var pages = Resources.Load<PageAddresses>(runtime, AssetName);
        pages.Validate();
        return pages;
    }

    /// <summary>Every page must be named; whether an address may be opened is decided when it is opened.</summary>
    public void Validate()
    {
        foreach (var (field, value) in new[]
                 {
                     (nameof(PrivacyPolicy), PrivacyPolicy), (nameof(DeveloperPage), DeveloperPage),
                     (nameof(StorePage), StorePage), (nameof(PromotedGame), PromotedGame),
                 })
        {
            if (string.IsNullOrWhiteSpace(value))
                throw new AssetException($"{AssetPath}: {field} is missing; every page needs an http or https address");
        }
    }
}
