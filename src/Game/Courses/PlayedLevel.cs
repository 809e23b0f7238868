using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>
/// The level a course load plays, read as the level controller reads it when it switches the level on: the
/// saved "Level" text (text that is not a number plays level 1), or the testing level when testing mode is on.
/// </summary>
public static class PlayedLevel
{
    public static int Resolve(IPreferenceStore prefs, Settings settings)
    {
        if (settings.TestingMode)
            return settings.LevelToLoad;
        return LevelNumber.TryParse(prefs.GetString(PrefKeys.Level, "1"), out var n) ? n : 1;
    }
}
