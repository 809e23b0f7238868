using System.Diagnostics;
using System.Globalization;
using GateRally.Desktop;
using GateRally.Desktop.Hosting;
using GateRally.Desktop.Launch;
using GateRally.Desktop.Rendering;
using GateRally.Game;
using GateRally.Game.Scenes;
using static Raylib_cs.Raylib;

namespace GateRally.Bench;

/// <summary>Frames per second of the bare loop, and what one of its frames submits.</summary>
internal sealed record BareResult(bool Ok, double Fps, double FrameP95Ms, string Failure)
{
    public static BareResult From(ChildReport r) =>
        r.Ok ? new(true, r.Values["fps"], r.Values["frame-p95-ms"], "") : new(false, double.NaN, double.NaN, r.Failure);
}

/// <summary>A floor run: its frame rate, what a frame submits, and whether a replayed frame matched the game's pixels.</summary>
internal sealed record BareOutcome(BareResult Result, double MeshDraws, double WidgetDraws, bool SamePicture);

/// <summary>
/// The floor under the game's frame rate: the game's own window and renderer run Free Drive's scripted drive
/// as the windowed part does, and record the draw list of <see cref="Views"/> frames spread over the span
/// the windowed run measures (meshes, matrices, uniforms, sky, widgets, text as submitted). Then, with the
/// runtime no longer stepped, a plain loop submits those lists again in order, an equal share each: the same
/// picture with nothing of the game behind it, so game fps / floor fps is the share the game leaves.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>Frames recorded along the drive.</summary>
    public const int Views = 60;

    public static BareOutcome Run(int warmup, int frames, int replayWarmup)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "gate-rally-bench-bare-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var bench = BenchScene.FreeDrive;
        var options = new CommandLine
        {
            Scene = bench.SceneIndex.ToString(CultureInfo.InvariantCulture),
            DataDir = dataDir,
            VSync = false,
            Seed = 12345,
            Width = Program.Width,
            Height = Program.Height,
            // The game's own screenshot of the last recorded frame, to hold the replay against.
            ScreenshotPath = Path.Combine(dataDir, "game.png"),
        };
        // The frames the windowed child measures (see FrameProbe): host frames warm-up + 2 onwards.
        var recorded = Enumerable.Range(0, Views).Select(k => warmup + 2 + k * frames / Views).ToArray();
        var recording = new DrawRecording(recorded);
        try
        {
            using var host = Desktop.Program.CreateHost(GameSceneList.Create(), options, Console.Out);
            bench.Prepare(host.Store);
            bench.AttachDriver(host.Runtime);
            var window = (DesktopWindow)host.Window;
            window.Recording = recording;
            if (host.Open() is { } failure)
                return new BareOutcome(new BareResult(false, double.NaN, double.NaN, failure), 0, 0, false);
            host.Start(bench.SceneIndex);
            while (host.FrameIndex <= recorded[^1])
                host.Frame(lastFrame: host.FrameIndex == recorded[^1]);
            window.Recording = null;
            var same = SamePicture(window.SceneRenderer!, recording, options.ScreenshotPath, Path.Combine(dataDir, "floor.png"));
            var result = Replay(window.SceneRenderer!, recording, replayWarmup, frames);
            return new BareOutcome(result, recording.MeshDrawsPerFrame, recording.WidgetDrawsPerFrame, same);
        }
        finally
        {
            try
            {
                if (Directory.Exists(dataDir))
                    Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    /// <summary>Replays the last recorded frame and compares its pixels with the game's screenshot of it.</summary>
    private static bool SamePicture(SceneRenderer renderer, DrawRecording recording, string gameShot, string floorShot)
    {
        BeginDrawing();
        renderer.Replay(recording, recording.FrameCount - 1);
        var written = ScreenshotFiles.Capture(floorShot);
        EndDrawing();
        if (!written || !File.Exists(gameShot))
            return false;
        var a = LoadImage(gameShot);
        var b = LoadImage(floorShot);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height)
                return false;
            var colours = LoadImageColors(a);
            var others = LoadImageColors(b);
            try
            {
                var n = a.Width * a.Height;
                for (var i = 0; i < n; i++)
                    if (!colours[i].Equals(others[i]))
                        return false;
                return true;
            }
            finally
            {
                UnloadImageColors(colours);
                UnloadImageColors(others);
            }
        }
        finally
        {
            UnloadImage(a);
            UnloadImage(b);
        }
    }

    private static BareResult Replay(SceneRenderer renderer, DrawRecording recording, int warmup, int frames)
    {
        var frameMs = new double[frames];
        long start = 0;
        long last = 0;
        // One frame more than measured: the first after the warm-up only starts the clock.
        for (var f = 0; f <= warmup + frames; f++)
        {
            var view = f <= warmup ? 0 : Math.Min(recording.FrameCount - 1, (f - warmup - 1) * recording.FrameCount / frames);
            BeginDrawing();
            renderer.Replay(recording, view);
            EndDrawing();

            var now = Stopwatch.GetTimestamp();
            if (f == warmup)
                start = now;
            else if (f > warmup)
                frameMs[f - warmup - 1] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }

        var seconds = (last - start) / (double)Stopwatch.Frequency;
        return new BareResult(true, frames / seconds, Stats.Percentile(frameMs, 95), "");
    }
}
