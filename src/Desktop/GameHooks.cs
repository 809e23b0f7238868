using GateRally.Engine;
using GateRally.Game.Tools;

namespace GateRally.Desktop;

/// <summary>
/// Entry points of the game that the command line reaches: the level check and the autopilot. Settable so
/// tests can stand in for them without driving thirty levels.
/// </summary>
public static class GameHooks
{
    /// <summary>Drives every level headless, writes a report, returns the exit code.</summary>
    public static Func<TextWriter, int>? VerifyLevels { get; set; } = LevelCheck.Run;

    /// <summary>Hands the driving to the autopilot in every scene from now on.</summary>
    public static Action<GameRuntime>? AttachAutopilot { get; set; } = Autopilot.Attach;

    /// <summary>Adds scenes to the game's list before the run (tests bring fixture scenes this way).</summary>
    public static Action<SceneList>? AddScenes { get; set; }
}
