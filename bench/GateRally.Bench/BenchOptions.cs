using System.Globalization;

namespace GateRally.Bench;

/// <summary>Which parts run and for how many frames; parsed from the bench's own arguments.</summary>
internal sealed record BenchOptions
{
    public const string Usage =
        """
        usage: GateRally.Bench [--frames N] [--warmup N] [--only headless|windowed|bare|endless|playing-on|store|editor|levels|theatre|scale] [--endless-minutes N] [--quality low|high]
          --frames N   measured frames per run (default 600)
          --warmup N   frames run before measuring (default 300)
          --only PART  run one part; may be repeated (default: headless, windowed, bare, endless and playing-on;
                       playing-on: endless restarts and demo drives for memory, with the endless highway's
                       bytes per windowed frame; store: a course run with the progress store locked by
                       another connection, next to one without; editor: the level editor's idle
                       and dragging frames, headless; levels: My Levels with 100 level files;
                       theatre: the replay theatre on a minute's run, opening, seeking, and playing and paused frames;
                       scale: the busiest City level at 1920x1080 and 2560x1440 at 100 % and with the
                       automatic render scale holding 90 fps)
          --endless-minutes N  simulated minutes of the endless drive (default 30)
          --quality Q  the windowed games' light quality, low or high (default: the game's own)
        The windowed and bare parts need a display; without DISPLAY the bench re-runs itself under xvfb-run -a.
        """;

    public int Frames { get; init; } = 600;
    public int Warmup { get; init; } = 300;
    public bool Headless { get; init; } = true;
    public bool Windowed { get; init; } = true;
    public bool Bare { get; init; } = true;
    public bool Store { get; init; }

    /// <summary>The level editor's frames, idle and dragging (headless).</summary>
    public bool Editor { get; init; } = true;

    /// <summary>My Levels with a full folder: import, opening, idle frames.</summary>
    public bool Levels { get; init; }
    /// <summary>The replay theatre: opening, seeking, and its frames playing and paused (headless).</summary>
    public bool Theatre { get; init; } = true;

    /// <summary>The busiest course level at large windows, at full scale and with the automatic scale on.</summary>
    public bool Scale { get; init; }

    /// <summary>The long headless drive down the endless highway, and its simulated minutes.</summary>
    public bool Endless { get; init; } = true;
    public int EndlessMinutes { get; init; } = 30;

    /// <summary>Memory over endless restarts and demo drives, and the endless highway's windowed bytes per frame.</summary>
    public bool PlayingOn { get; init; } = true;

    /// <summary>Set in a child process: run one windowed game and report (scene, level or 0).</summary>
    public string? ChildScene { get; init; }

    /// <summary>Set in a child process: run one memory part of the playing-on figures and report.</summary>
    public string? ChildMemory { get; init; }
    public int ChildLevel { get; init; }

    /// <summary>Set in a child process: its window size (0: the bench's default) and the frame rate the automatic scale holds (0: off).</summary>
    public int ChildWidth { get; init; }
    public int ChildHeight { get; init; }
    public int ChildHoldFps { get; init; }

    /// <summary>The light quality the windowed games run at ("low" or "high"); null keeps the game's default.</summary>
    public string? Quality { get; init; }

    /// <summary>How a parent hands the quality to its windowed children.</summary>
    public const string QualityVariable = "GATE_RALLY_BENCH_QUALITY";

    /// <summary>Set when no display could be had: the parts that need one are left out.</summary>
    public bool NoDisplay { get; init; }

    public bool NeedsDisplay => Windowed || Bare || Scale || (PlayingOn && !NoDisplay);

    public static BenchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new BenchOptions();
        var only = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frames" when Number(args, ref i, out var n):
                    result = result with { Frames = n };
                    break;
                case "--warmup" when Number(args, ref i, out var n):
                    result = result with { Warmup = n };
                    break;
                case "--endless-minutes" when Number(args, ref i, out var n):
                    result = result with { EndlessMinutes = n };
                    break;
                case "--only" when i + 1 < args.Count && Array.IndexOf(PartNames, args[i + 1]) >= 0:
                    only.Add(args[++i]);
                    break;
                case "--child-scene" when i + 1 < args.Count:
                    result = result with { ChildScene = args[++i] };
                    break;
                case "--child-memory" when i + 1 < args.Count:
                    result = result with { ChildMemory = args[++i] };
                    break;
                case "--quality" when i + 1 < args.Count && args[i + 1] is "low" or "high":
                    result = result with { Quality = args[++i] };
                    break;
                case "--child-level" when Number(args, ref i, out var n):
                    result = result with { ChildLevel = n };
                    break;
                case "--child-width" when Number(args, ref i, out var n):
                    result = result with { ChildWidth = n };
                    break;
                case "--child-height" when Number(args, ref i, out var n):
                    result = result with { ChildHeight = n };
                    break;
                case "--child-hold-fps" when Number(args, ref i, out var n):
                    result = result with { ChildHoldFps = n };
                    break;
                default:
                    error = $"bad argument '{args[i]}'";
                    return null;
            }
        }

        if (only.Count > 0)
            result = result with
            {
                Headless = only.Contains("headless"), Windowed = only.Contains("windowed"), Bare = only.Contains("bare"),
                Endless = only.Contains("endless"), PlayingOn = only.Contains("playing-on"), Store = only.Contains("store"),
                Editor = only.Contains("editor"), Levels = only.Contains("levels"),
                Scale = only.Contains("scale"),
                Theatre = only.Contains("theatre"),
            };
        return result;
    }

    /// <summary>The parts `--only` names, in the order <see cref="ToArgs"/> lists the chosen ones.</summary>
    private static readonly string[] PartNames = ["headless", "windowed", "bare", "endless", "playing-on", "store", "editor", "levels", "theatre", "scale"];

    /// <summary>The arguments that give the same run again (for the re-run under the virtual screen).</summary>
    public IEnumerable<string> ToArgs()
    {
        yield return "--frames";
        yield return Frames.ToString(CultureInfo.InvariantCulture);
        yield return "--warmup";
        yield return Warmup.ToString(CultureInfo.InvariantCulture);
        yield return "--endless-minutes";
        yield return EndlessMinutes.ToString(CultureInfo.InvariantCulture);
        bool[] on = [Headless, Windowed, Bare, Endless, PlayingOn, Store, Editor, Levels, Theatre, Scale];
        foreach (var (chosen, name) in on.Zip(PartNames))
        {
            if (!chosen)
                continue;
            yield return "--only";
            yield return name;
        }
    }

    private static bool Number(IReadOnlyList<string> args, ref int i, out int value)
    {
        value = 0;
        if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < 1)
            return false;
        i++;
        return true;
    }
}
