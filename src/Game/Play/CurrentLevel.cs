using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>
/// The level a scene load plays, resolved once per load by the level controller (which is created first) and
/// read from it by the vehicle's placement. <see cref="Saved"/> picks the level's gates and time;
/// <see cref="Played"/> is the level switched on and started from, which testing mode can override.
/// </summary>
public readonly record struct CurrentLevel(int Saved, int Played, string SavedText, bool SavedIsNumber)
{
    /// <summary>
    /// The one reading of the saved "Level" for a load: a missing key plays level 1, and so does text that is
    /// not a number (the menus write digits only); testing mode plays its own level instead.
    /// </summary>
    public static CurrentLevel Of(GameRuntime runtime)
    {
        // A player's level in its course's scene takes its slot for this load; "Level" is neither read nor written.
        if (PlayerLevelPlay.In(runtime.Scene) is { } player)
            return new CurrentLevel(player.Slot, player.Slot, LevelNumber.Format(player.Slot), true);
        return Resolve(runtime.Prefs, Settings.Instance(runtime));
    }

    /// <summary>The saved "Level" alone, as <see cref="Of"/> reads it where no player level plays.</summary>
    public static CurrentLevel Resolve(IPreferenceStore prefs, Settings settings)
    {
        var text = prefs.GetString(PrefKeys.Level, "1");
        var isNumber = LevelNumber.TryParse(text, out var saved);
        if (!isNumber)
            saved = 1;
        var played = settings.TestingMode ? settings.LevelToLoad : saved;
        return new CurrentLevel(saved, played, text, isNumber);
    }
}
