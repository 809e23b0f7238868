using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// The career menu's one door to the coin display and the rewarded video. Until the scene carries the
/// rewarded-coins component, this refreshes the coin texts itself and the video offer only logs.
/// </summary>
public static class CareerRewards
{
    /// <summary>Object name of every coin balance text on the career menu.</summary>
    public const string CoinsValueName = "CoinsValue";

    /// <summary>Balance the coin display shows while no "Coins" key exists.</summary>
    public const int DisplayDefaultCoins = 50;

    // REWARDS-SEAM: becomes the scene's rewarded-coins component's UpdateCoins once it is in this scene.
    /// <summary>Shows the saved balance on every coin text of the scene; called after every purchase.</summary>
    public static void UpdateCoins(Scene scene)
    {
        var value = scene.Runtime.Prefs.GetInt(PrefKeys.Coins, DisplayDefaultCoins).ToString(CultureInfo.InvariantCulture);
        var texts = new List<Text>();
        scene.FindAll(texts, includeInactive: true);
        foreach (var t in texts)
            if (t.SceneObject.Name == CoinsValueName)
                t.Value = value;
    }

    // REWARDS-SEAM: becomes the rewarded-video request of the rewarded-coins component.
    /// <summary>The "Free" offer of a failed purchase: asks for a rewarded video.</summary>
    public static void ShowVideo(Scene scene) => scene.Runtime.Log.Write("career menu: rewarded video requested");
}
