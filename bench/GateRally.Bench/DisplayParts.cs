namespace GateRally.Bench;

/// <summary>
/// The parts that need a display. The machine may be shared and software GL is fill-bound on every core, so
/// the pair behind the ratio (Free Drive in the game, the bare loop) is measured twice, interleaved with the
/// other scenes, and the better run of each counts.
/// </summary>
internal static class DisplayParts
{
    /// <summary>Keeps up to 512 MB of freed heap instead of trimming it (bare loop only; see <see cref="Run"/>).</summary>
    public const string BareTunables = "glibc.malloc.trim_threshold=536870912";

    public static void Run(BenchOptions o, TextWriter output, Targets targets, IReadOnlyList<BenchScene> scenes, int width, int height)
    {
        var freeDrive = new List<WindowedResult>();
        var bare = new List<BareResult>();
        var courses = new List<WindowedResult>();
        var meshes = 0.0;
        var widgets = 0.0;
        var same = true;
        // The bare loop runs in a child too. There, with glibc's default trim threshold, the software GL's
        // per-frame buffers were handed back to the kernel and faulted in again every frame (45% of the main
        // thread in brk and page faults, measured with perf; the game's heap happens to avoid it): a heap
        // artefact, not drawing work, so that child keeps freed memory. The game children run as shipped.
        var bareArgs = new[] { "--frames", ChildProcess.Text(o.Frames), "--warmup", ChildProcess.Text(o.Warmup), "--child-scene", WindowedChild.BareScene };

        if (o.Windowed)
            freeDrive.Add(WindowedBench.Run(scenes[0], o.Warmup, o.Frames));
        if (o.Bare)
            bare.Add(Bare(bareArgs, ref meshes, ref widgets, ref same));
        if (o.Windowed)
        {
            for (var i = 1; i < scenes.Count; i++)
                courses.Add(WindowedBench.Run(scenes[i], o.Warmup, o.Frames));
            freeDrive.Add(WindowedBench.Run(scenes[0], o.Warmup, o.Frames));
        }

        if (o.Bare)
            bare.Add(Bare(bareArgs, ref meshes, ref widgets, ref same));

        WindowedResult? game = null;
        if (o.Windowed)
            game = PrintWindowed(output, targets, freeDrive, courses, width, height);
        if (o.Bare)
            PrintBare(output, targets, meshes, widgets, same, bare, game);
    }

    private static WindowedResult PrintWindowed(TextWriter output, Targets targets, List<WindowedResult> freeDrive,
        List<WindowedResult> courses, int width, int height)
    {
        output.WriteLine();
        output.WriteLine($"== Windowed: the desktop host and renderer, {width}x{height}, vsync off, MSAA off, one child process per run ==");
        output.WriteLine("  fps over the measured frames after the warm-up; Free Drive ran twice (the better run counts)");
        output.WriteLine("  first frame = from starting the child process to its line printed once the first frame is presented");
        output.WriteLine("  peak = the child's peak working set after its last frame");
        output.WriteLine($"  {"scene",-24} {"fps",7} {"p95 frame",10} {"B/frame",8} {"GC 0/1/2",9} {"first frame",12} {"peak",9}");
        var all = freeDrive.Concat(courses).ToList();
        foreach (var r in all)
            output.WriteLine(Row(r));

        var best = freeDrive.Where(r => r.Ok).OrderByDescending(r => r.Fps).FirstOrDefault() ?? freeDrive[0];
        var rows = new List<WindowedResult> { best };
        rows.AddRange(courses);
        foreach (var r in rows)
            targets.AtLeast($"windowed fps, {r.Scene.Label}", r.Ok ? r.Fps : double.NaN, Targets.WindowedFps, "0.0");
        foreach (var r in rows)
            targets.AtMost($"windowed bytes/frame, {r.Scene.Label}", r.Ok ? r.BytesPerFrame : double.NaN, Targets.BytesPerFrame, "0.#", " B");
        // The game starts in Free Drive: that child's start is the program's start-up; the slower start counts.
        var first = freeDrive.Where(r => r.Ok).Select(r => r.FirstFrameSeconds).DefaultIfEmpty(double.NaN).Max();
        targets.AtMost("first frame, Free Drive (slower of 2)", first, Targets.FirstFrameSeconds, "0.000", " s");
        var peak = all.Where(r => r.Ok).Select(r => r.PeakMegabytes).DefaultIfEmpty(double.NaN).Max();
        targets.AtMost("peak working set, largest windowed run", peak, Targets.PeakMegabytes, "0", " MB");
        return best;
    }

    private static string Row(WindowedResult r) => r.Ok
        ? FormattableString.Invariant(
            $"  {r.Scene.Label,-24} {r.Fps,7:0.0} {r.FrameP95Ms,7:0.00} ms {r.BytesPerFrame,8:0.#} {r.Gen0,3}/{r.Gen1}/{r.Gen2,-3} {r.FirstFrameSeconds,10:0.000} s {r.PeakMegabytes,6:0} MB")
        : $"  {r.Scene.Label,-24} FAILED: {r.Failure}";

    private static BareResult Bare(string[] args, ref double meshes, ref double widgets, ref bool same)
    {
        var r = ChildProcess.Run(args, BareTunables);
        if (r.Values.TryGetValue("mesh-draws", out var m) && r.Values.TryGetValue("widget-draws", out var w))
            (meshes, widgets) = (m, w);
        same &= r.Values.TryGetValue("same-picture", out var p) && p == 1;
        return BareResult.From(r);
    }

    private static void PrintBare(TextWriter output, Targets targets, double meshes, double widgets, bool same, List<BareResult> runs, WindowedResult? game)
    {
        output.WriteLine();
        output.WriteLine("== Floor: the renderer's own draw list of Free Drive replayed by a plain loop, no runtime ==");
        output.WriteLine(FormattableString.Invariant(
            $"  {BareLoop.Views} frames recorded along the drive over the measured span; per frame {meshes:0} mesh draws (batches, shapes, shadows),"));
        output.WriteLine(FormattableString.Invariant($"  {widgets:0} widget draws (rectangles, circles, text), the sky, the clear and the shader's uniforms, as the game submitted them"));
        output.WriteLine($"  the last recorded frame replayed is {(same ? "pixel for pixel the game's own screenshot of it" : "NOT the same picture as the game's screenshot of it")}");
        output.WriteLine($"  one child process per run, with GLIBC_TUNABLES={BareTunables} (without it glibc trims the heap every frame)");
        foreach (var r in runs)
            output.WriteLine(r.Ok ? FormattableString.Invariant($"  floor fps {r.Fps:0.0}, p95 frame {r.FrameP95Ms:0.00} ms") : $"  FAILED: {r.Failure}");
        var best = runs.Where(r => r.Ok).OrderByDescending(r => r.Fps).FirstOrDefault();
        if (best is null)
            return;
        if (game is not { Ok: true })
        {
            output.WriteLine("  no windowed Free Drive figure to compare with (run the windowed part too)");
            return;
        }

        var ratio = game.Fps / best.Fps;
        output.WriteLine(FormattableString.Invariant(
            $"  game fps / floor fps (Free Drive, better runs) = {game.Fps:0.0} / {best.Fps:0.0} = {ratio:0.00} (1 - that is the game's share of the frame)"));
        targets.AtLeast("game fps / floor fps, Free Drive", ratio, Targets.GameOverFloor, "0.00");
    }
}
