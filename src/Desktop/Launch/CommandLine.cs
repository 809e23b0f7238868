using System.Collections.Immutable;
using System.Globalization;

namespace GateRally.Desktop.Launch;

/// <summary>What the program was asked to do, parsed from its arguments.</summary>
public sealed record CommandLine
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Scene name or build index as typed; null starts the game's first scene.</summary>
    public string? Scene { get; init; }
    public string? DataDir { get; init; }

    /// <summary>Folder of the player's options file; null uses $XDG_CONFIG_HOME/gate-rally.</summary>
    public string? ConfigDir { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>--width or --height was given: they win over the remembered window size for this run.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>Waits for the display's refresh between frames; off for frame-rate measurements.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Headless { get; init; }
    public int? Seed { get; init; }

    /// <summary>Written to the store as the string key "Level" before the first scene.</summary>
    public int? Level { get; init; }
    public bool Autopilot { get; init; }
    public bool VerifyLevels { get; init; }

    /// <summary>With <see cref="VerifyLevels"/>: check only the player levels in this folder; null checks the courses and the data folder's levels.</summary>
    public string? VerifyFolder { get; init; }

    /// <summary>Write the player's level with this id (or at this path) to this file, then exit.</summary>
    public (string Level, string File)? ExportLevel { get; init; }

    /// <summary>Content folder whose level files get their author times written; null for a normal run.</summary>
    public string? AuthorTimesFolder { get; init; }
    public bool Help { get; init; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>Input script played into the game (see the README), and where to record one.</summary>
    public string? InputScript { get; init; }
    public string? RecordPath { get; init; }

    /// <summary>Every rewarded video ends in this outcome (a name of the outcome list); null plays them for real.</summary>
    public string? RewardOutcome { get; init; }

    /// <summary>The network reads as unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>Levels show no ghost of their best run.</summary>
    public bool NoGhost { get; init; }

    /// <summary>A run file (see the README) whose run is the ghost of its level for this session.</summary>
    public string? ImportPath { get; init; }

    /// <summary>Write the saved best run of this course ("city" or "stunt") and level to this file, then exit.</summary>
    public (string Course, int Level, string File)? ExportRun { get; init; }

    /// <summary>The mixed sound goes to this WAV file (and a band report beside it) instead of the sound card.</summary>
    public string? RecordAudioPath { get; init; }

    public const string Usage =
        """
        usage: GateRally [options]
          --scene NAME|INDEX   start in this scene (default: the game's first scene)
          --data-dir DIR       saved progress and log folder (default: $XDG_DATA_HOME/gate-rally)
          --config-dir DIR     player options folder (default: $XDG_CONFIG_HOME/gate-rally)
          --width W --height H window size in pixels (default: as last time, else 1280x720)
          --fullscreen         start in fullscreen (default: as last time)
          --no-vsync           do not wait for the display's refresh (frame-rate measurements)
          --frames N           quit after N frames
          --screenshot FILE    write the last drawn frame to FILE (PNG) on exit
          --headless           run without a window (needs --frames)
          --seed N             seed the game's random numbers
          --level N            select level N before the first scene
          --autopilot          let the autopilot drive
          --verify-levels [DIR]  drive every level headless and report (also the player's levels folder,
                               or only the player levels in DIR); the exit code says if all passed
          --make-author-times DIR  drive every level headless and write its author time into DIR/levels/
          --input FILE         play the input script FILE into the game (format in the README)
          --record FILE        write this session's input to FILE as an input script
          --reward-outcome O   every rewarded video ends in O: VideoCoins, Skip, NoInternet, NotAvailable or Failed
          --offline            behave as if there were no network
          --no-ghost           show no ghost of a level's best run
          --import FILE        take in FILE: a level file goes to My Levels; a run file (.grrun) is kept and raced
                               as the ghost of its level this session
          --export-level ID|PATH FILE  write the player's level (its id, as My Levels has it, or its file) to FILE
          --export-run COURSE LEVEL FILE  write the saved best run of COURSE (city or stunt) level LEVEL to FILE
          --record-audio FILE  write the mixed sound to FILE (WAV, with a band report FILE.csv), not the speakers
          --version            print the game's version
          --help               show this text
        """;

    public static readonly ImmutableArray<string> RewardOutcomes = [.. Enum.GetNames<GateRally.Engine.Platform.RewardedVideoOutcome>()];

    /// <summary>Parses the arguments; on failure returns null and a message for standard error.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            switch (flag)
            {
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--version":
                    result = result with { Version = true };
                    break;
                case "--fullscreen":
                    result = result with { Fullscreen = true };
                    break;
                case "--no-vsync":
                    result = result with { VSync = false };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--autopilot":
                    result = result with { Autopilot = true };
                    break;
                case "--verify-levels":
                    result = result with { VerifyLevels = true };
                    // A folder may follow; the next flag may not be one.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        result = result with { VerifyFolder = args[++i] };
                    break;
                case "--export-level":
                    if (!TakeText(args, ref i, out var exportedLevel, out error) || !TakeText(args, ref i, out var levelFile, out error))
                        return null;
                    result = result with { ExportLevel = (exportedLevel, levelFile) };
                    break;
                case "--make-author-times":
                    if (!TakeText(args, ref i, out var authorFolder, out error))
                        return null;
                    result = result with { AuthorTimesFolder = authorFolder };
                    break;
                case "--offline":
                    result = result with { Offline = true };
                    break;
                case "--no-ghost":
                    result = result with { NoGhost = true };
                    break;
                case "--import":
                    if (!TakeText(args, ref i, out var import, out error))
                        return null;
                    result = result with { ImportPath = import };
                    break;
                case "--export-run":
                    if (!TakeText(args, ref i, out var exportCourse, out error))
                        return null;
                    if (exportCourse is not ("city" or "stunt"))
                    {
                        error = $"--export-run needs the course city or stunt, not '{exportCourse}'";
                        return null;
                    }

                    if (!TakeNumber(args, ref i, 1, 15, out var exportLevel, out error) || !TakeText(args, ref i, out var exportFile, out error))
                        return null;
                    result = result with { ExportRun = (exportCourse, exportLevel, exportFile) };
                    break;
                case "--input":
                    if (!TakeText(args, ref i, out var script, out error))
                        return null;
                    result = result with { InputScript = script };
                    break;
                case "--record":
                    if (!TakeText(args, ref i, out var record, out error))
                        return null;
                    result = result with { RecordPath = record };
                    break;
                case "--reward-outcome":
                    if (!TakeText(args, ref i, out var outcome, out error))
                        return null;
                    if (!RewardOutcomes.Contains(outcome))
                    {
                        error = $"--reward-outcome needs one of {string.Join(", ", RewardOutcomes)}, not '{outcome}'";
                        return null;
                    }

                    result = result with { RewardOutcome = outcome };
                    break;
                case "--scene":
                    if (!TakeText(args, ref i, out var scene, out error))
                        return null;
                    result = result with { Scene = scene };
                    break;
                case "--data-dir":
                    if (!TakeText(args, ref i, out var dir, out error))
                        return null;
                    result = result with { DataDir = dir };
                    break;
                case "--config-dir":
                    if (!TakeText(args, ref i, out var config, out error))
                        return null;
                    result = result with { ConfigDir = config };
                    break;
                case "--record-audio":
                    if (!TakeText(args, ref i, out var audio, out error))
                        return null;
                    result = result with { RecordAudioPath = audio };
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, out var shot, out error))
                        return null;
                    result = result with { ScreenshotPath = shot };
                    break;
                case "--width":
                    if (!TakeNumber(args, ref i, 160, 16384, out var w, out error))
                        return null;
                    result = result with { Width = w, SizeGiven = true };
                    break;
                case "--height":
                    if (!TakeNumber(args, ref i, 120, 16384, out var h, out error))
                        return null;
                    result = result with { Height = h, SizeGiven = true };
                    break;
                case "--frames":
                    if (!TakeNumber(args, ref i, 1, int.MaxValue, out var frames, out error))
                        return null;
                    result = result with { Frames = frames };
                    break;
                case "--seed":
                    if (!TakeNumber(args, ref i, int.MinValue, int.MaxValue, out var seed, out error))
                        return null;
                    result = result with { Seed = seed };
                    break;
                case "--level":
                    if (!TakeNumber(args, ref i, 0, int.MaxValue, out var level, out error))
                        return null;
                    result = result with { Level = level };
                    break;
                default:
                    error = $"unknown option '{flag}'";
                    return null;
            }
        }

        // The level check runs headless by itself and ends when every level is driven.
        if (result.Headless && result.Frames is null && !result.Help && !result.Version && !result.VerifyLevels && result.AuthorTimesFolder is null &&
            result.ExportRun is null && result.ExportLevel is null)
        {
            error = "--headless needs --frames N (a headless run has no window to close)";
            return null;
        }

        if (result.Headless && result.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }

        return result;
    }

    private static bool TakeText(IReadOnlyList<string> args, ref int i, out string value, out string? error)
    {
        var flag = args[i];
        // A following flag is not a value: "--scene --frames 3" is a missing value, not a scene called "--frames".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"{flag} needs a value";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }

    private static bool TakeNumber(IReadOnlyList<string> args, ref int i, int min, int max, out int value, out string? error)
    {
        var flag = args[i];
        value = 0;
        if (i + 1 >= args.Count)
        {
            error = $"{flag} needs a number";
            return false;
        }

        var text = args[++i];
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"{flag} needs a whole number from {min} to {max}, not '{text}'";
            return false;
        }

        error = null;
        return true;
    }
}
