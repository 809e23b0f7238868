/*
 * Runs PageAddresses.Load against a folder holding a faulty Pages.json, or none, and expects an
 * AssetException naming both the file and the fault. xUnit builds a new instance for each case, so
 * the constructor and Dispose give every case its own folder.
 */
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Game.Frontend;

namespace GateRally.Game.Tests.Frontend;

/// <summary>The page addresses file: a missing, malformed or incomplete one stops with an error that names it.</summary>
public sealed class PageAddressesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-pages-" + Guid.NewGuid().ToString("N"));

    public PageAddressesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A blank value counts as missing, just like an absent key, and valid JSON that is not an
    /// object counts as malformed.
    /// </summary>
    [Theory]
    [InlineData(null, "Pages.json")] // no file at all
    [InlineData("""{"PrivacyPolicy": "https://a.test/p", """, "malformed")]
    [InlineData("""{"PrivacyPolicy": "https://a.test/p", "DeveloperPage": "https://a.test/d", "StorePage": "https://a.test/s"}""", "PromotedGame is missing")]
    [InlineData("""{"PrivacyPolicy": " ", "DeveloperPage": "https://a.test/d", "StorePage": "https://a.test/s", "PromotedGame": "https://a.test/g"}""", "PrivacyPolicy is missing")]
    [InlineData("""[1, 2]""", "malformed")]
    public void FaultyFile_IsRefused_NamingTheFileAndTheFault(string? json, string fault)
    {
        if (json is not null)
            File.WriteAllText(Path.Combine(folder, "Pages.json"), json);
        // The content folder belongs to a runtime.
        using var host = new HeadlessHost(new SceneList());
        // Must come before Load, which would otherwise read the content folder the runtime started
        // with.
        Resources.MoveContentRoot(host.Runtime, folder);

        var e = Assert.Throws<AssetException>(() => PageAddresses.Load(host.Runtime));

        Assert.Contains("Pages.json", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
