using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>
/// Stage label of the endless highway. When the scene starts it marks the run as "endless": the finish rules
/// raise a course's open-level counter only for "gameplay" or "stunt", so an endless finish opens no course
/// level whatever the menus wrote before.
/// </summary>
public sealed class EndlessLabel : Component
{
    public Text? levelText;

    /// <summary>The stage shown; the builder sets it from the saved "Level".</summary>
    public int Stage = 1;

    protected override void Started()
    {
        Prefs.SetString(PrefKeys.RunMode, RunModes.Endless);
        if (levelText is not null)
            levelText.Value = "Stage " + LevelNumber.Format(Stage);
    }
}
