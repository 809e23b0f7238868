using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>
/// What both level labels do when their scene starts. The finish rules raise "lock" or "lock1" by this mark,
/// so it must be written before any level can be finished.
/// </summary>
internal static class LevelLabel
{
    public static void Mark(Component label, Text? levelText, string mode)
    {
        // A player's level writes no run mode (it raises no counter) and shows its own title.
        if (PlayerLevelPlay.In(label.Scene) is { } player)
        {
            if (levelText is not null)
                levelText.Value = player.Title;
            return;
        }

        label.Prefs.SetString(PrefKeys.RunMode, mode);
        if (levelText is not null)
            levelText.Value = "Level " + label.Prefs.GetString(PrefKeys.Level, "");
    }
}
