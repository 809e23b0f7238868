using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Rewards;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// The career menu's one door to the coin display and the rewarded video: both go through the scene's
/// <see cref="RewardSystem"/>; any further coin text of the menu is refreshed beside it.
/// </summary>
public static class CareerRewards
{
    /// <summary>Object name of every coin balance text on the career menu.</summary>
    public const string CoinsValueName = "CoinsValue";

    /// <summary>Balance the coin display shows while no "Coins" key exists.</summary>
    public const int DisplayDefaultCoins = 50;

    /// <summary>Shows the saved balance on every coin text of the scene; called after every purchase.</summary>
    public static void UpdateCoins(Scene scene)
    {
        scene.FindFirst<RewardSystem>()?.UpdateCoins();
        var value = scene.Runtime.Prefs.GetInt(PrefKeys.Coins, DisplayDefaultCoins).ToString(CultureInfo.InvariantCulture);
        var texts = new List<Text>();
        scene.FindAll(texts, includeInactive: true);
        foreach (var t in texts)
            if (t.SceneObject.Name == CoinsValueName)
                t.Value = value;
    }

    /// <summary>The "Free" offer of a failed purchase: asks for a rewarded video.</summary>
    public static void ShowVideo(Scene scene)
    {
        if (scene.FindFirst<RewardSystem>() is { } rewards)
            rewards.WatchVideo();
        else
            scene.Runtime.Log.Write("career menu: no rewarded coins in this scene; no video to offer");
    }
}
