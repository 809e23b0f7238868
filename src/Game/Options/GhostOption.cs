using GateRally.Engine;

namespace GateRally.Game.Options;

/// <summary>
/// Whether a level shows the ghost of its best run: on unless the player (an options screen, or the program's
/// --no-ghost) turns it off. Kept per runtime, so a hidden replay's game and parallel tests each have their own.
/// </summary>
public static class GhostOption
{
    private sealed class Slot
    {
        public bool On = true;
        public bool Forbidden;
    }

    public static bool IsOn(GameRuntime runtime) => runtime.Services.Get<Slot>() is { On: true, Forbidden: false };

    /// <summary>The player's choice (the Options screen's toggle).</summary>
    public static void Set(GameRuntime runtime, bool on) => runtime.Services.Get<Slot>().On = on;

    /// <summary>No ghost for the whole run, whatever the player's choice (--no-ghost, a replay's own hidden game).</summary>
    public static void Forbid(GameRuntime runtime) => runtime.Services.Get<Slot>().Forbidden = true;
}
