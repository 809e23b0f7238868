/*
 * Measures a game run from outside: `Run` turns the request into command-line arguments, has
 * `ChildProcess.Run` start a child with them, and packs the figures that come back into a
 * `WindowedResult`. The keys read here have to match the names `WindowedChild` reports, so rename
 * them on both sides together.
 */
namespace GateRally.Bench;

/// <summary>Figures of one windowed game, measured in a child process of its own.</summary>
internal sealed record WindowedResult(
    BenchScene Scene, bool Ok, double Fps, double FrameP95Ms, double BytesPerFrame, int Gen0, int Gen1, int Gen2,
    double FirstFrameSeconds, double PeakMegabytes, string Failure, int RenderScale = 100);

/// <summary>The parent side of the windowed part: one child process per game run.</summary>
internal static class WindowedBench
{
    public static WindowedResult Run(BenchScene bench, int warmup, int frames, int timeoutSeconds = ChildProcess.TimeoutSeconds,
        int width = 0, int height = 0, int holdFps = 0)
    {
        // A level below 1 is sent as 1, so a scene with level 0 still gives the child a usable
        // number.
        List<string> args = ["--frames", ChildProcess.Text(frames), "--warmup", ChildProcess.Text(warmup),
            "--child-scene", ChildProcess.Text(bench.SceneIndex), "--child-level", ChildProcess.Text(Math.Max(1, bench.Level))];
        // The size goes over only as a pair; with either side zero or negative, neither argument
        // is sent.
        if (width > 0 && height > 0)
            args.AddRange(["--child-width", ChildProcess.Text(width), "--child-height", ChildProcess.Text(height)]);
        if (holdFps > 0)
            args.AddRange(["--child-hold-fps", ChildProcess.Text(holdFps)]);
        var r = ChildProcess.Run(args, timeoutSeconds: timeoutSeconds);
        // NaN marks the unmeasured figures, so a failed run can't pass for one that measured zero;
        // the collection counts are plain 0, so check `Ok` first.
        if (!r.Ok)
            return new WindowedResult(bench, false, double.NaN, double.NaN, double.NaN, 0, 0, 0, double.NaN, double.NaN, r.Failure);
        var v = r.Values;
        // Bytes become megabytes of 1024 × 1024, so 268435456 gives 256. Only the render scale may
        // be absent, and then counts as 100.
        return new WindowedResult(bench, true, v["fps"], v["frame-p95-ms"], v["bytes-per-frame"], (int)v["gc0"], (int)v["gc1"], (int)v["gc2"],
            r.FirstFrameSeconds, v["peak-bytes"] / (1024.0 * 1024.0), "", v.TryGetValue("render-scale", out var scale) ? (int)scale : 100);
    }
}
