using GateRally.Engine;
using GateRally.Game.Checks;
using GateRally.Game.Tools;

namespace GateRally.Desktop;

/// <summary>
/// Entry points of the game that the command line reaches: the level check and the autopilot. Given per run,
/// so a test can stand in for them without driving thirty levels and without touching another run.
/// </summary>
public sealed record GameEntryPoints
{
    /// <summary>The game's own.</summary>
    public static GameEntryPoints Game { get; } = new();

    /// <summary>Drives every level headless, writes a report, returns the exit code; null when this build has none.</summary>
    public Func<TextWriter, int>? VerifyLevels { get; init; } = LevelCheck.Run;

    /// <summary>Drives every player level of a folder headless, writes a report, returns the exit code; null when this build has none.</summary>
    public Func<string, TextWriter, int>? VerifyPlayerLevels { get; init; } = LevelCheck.RunFolder;

    /// <summary>
    /// Drives every level headless and writes its author time into the level files of a content folder, returns
    /// the exit code; null when this build has none. The keyboard driver drives (the autopilot's choices as a
    /// player's key presses, with a player's reaction time), so a medal is a time a keyboard player can reach.
    /// </summary>
    public Func<string, TextWriter, int>? MakeAuthorTimes { get; init; } = (content, output) => AuthorTimes.Make(content, Autopilot.AttachByKeys, output);

    /// <summary>Hands the driving to the autopilot in every scene from now on; null when this build has none.</summary>
    public Action<GameRuntime>? AttachAutopilot { get; init; } = Autopilot.Attach;

    /// <summary>Adds scenes to the game's list before the run (tests bring fixture scenes this way).</summary>
    public Action<SceneList>? AddScenes { get; init; }

    /// <summary>The content folder the run's game reads (tests point it at broken content); null: the program's own.</summary>
    public string? ContentRoot { get; init; }
}
