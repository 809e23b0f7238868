using System.Collections.Immutable;

namespace GateRally.Bench;

/// <summary>
/// The busiest course level in large windows, where a frame pays most for its pixels: at full scale, and with
/// the automatic render scale holding a frame rate, each in a child process of its own; the rate reached
/// over the measured frames and the scale the automatic mode settled on. The automatic runs warm up longer,
/// since the scale moves one step per measuring window of about a second.
/// </summary>
internal static class RenderScaleBench
{
    public const int HeldFps = 90;

    public static readonly ImmutableArray<(int Width, int Height)> Sizes = [(1920, 1080), (2560, 1440)];

    public static void Run(BenchOptions o, TextWriter output, Targets targets, BenchScene busiest)
    {
        output.WriteLine();
        output.WriteLine($"== Render scale: {busiest.Label} in large windows, vsync off, MSAA off, one child process per run ==");
        output.WriteLine($"  full = the 3D view at 100 %; held = the automatic scale holding {HeldFps} fps (it steps down below {AutoShare:0.00} of the target)");
        output.WriteLine($"  {"window",-10} {"mode",-6} {"fps",7} {"p95 frame",10} {"B/frame",8} {"scale",6}");
        var warmupHeld = Math.Max(o.Warmup, 600);
        foreach (var (w, h) in Sizes)
        {
            var full = WindowedBench.Run(busiest, o.Warmup, o.Frames, width: w, height: h);
            var held = WindowedBench.Run(busiest, warmupHeld, o.Frames, width: w, height: h, holdFps: HeldFps);
            output.WriteLine(Row($"{w}x{h}", "full", full));
            output.WriteLine(Row($"{w}x{h}", "held", held));
            targets.AtLeast($"fps with the scale held at {HeldFps}, {busiest.Label}, {w}x{h} (scale {held.RenderScale} %)",
                held.Ok ? held.Fps : double.NaN, HeldFps, "0.0");
        }
    }

    private static double AutoShare => Desktop.Rendering.AutoRenderScale.SlowShare;

    private static string Row(string window, string mode, WindowedResult r) => r.Ok
        ? FormattableString.Invariant($"  {window,-10} {mode,-6} {r.Fps,7:0.0} {r.FrameP95Ms,7:0.00} ms {r.BytesPerFrame,8:0.#} {r.RenderScale,4} %")
        : $"  {window,-10} {mode,-6} FAILED: {r.Failure}";
}
