using System.Diagnostics;
using System.Globalization;
using GateRally.Desktop;
using GateRally.Desktop.Hosting;
using GateRally.Engine;
using GateRally.Game;

namespace GateRally.Bench;

/// <summary>
/// The child side of the windowed part: the program's own start-up path (scene list, session, desktop host
/// with its renderer) with vsync off and a frame limit, plus the probe; reports as "bench: key=value" lines.
/// </summary>
internal static class WindowedChild
{
    /// <summary>The scene argument of a child that runs the bare loop instead of the game.</summary>
    public const string BareScene = "bare";

    public static int Run(BenchOptions o)
    {
        if (o.ChildScene == BareScene)
            return RunBare(o);

        var sceneIndex = int.Parse(o.ChildScene!, CultureInfo.InvariantCulture);
        var bench = sceneIndex == BenchScene.FreeDriveIndex ? BenchScene.FreeDrive : new BenchScene("", sceneIndex, o.ChildLevel);
        var dataDir = Path.Combine(Path.GetTempPath(), "gate-rally-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var options = new CommandLine
        {
            Scene = o.ChildScene,
            DataDir = dataDir,
            // Fresh default options: the player's own (fullscreen, anti-aliasing, a window size) would change the figures.
            ConfigDir = Path.Combine(dataDir, "config"),
            Frames = FrameProbe.FramesNeeded(o.Warmup, o.Frames),
            VSync = false,
            Seed = 12345,
        };

        int code;
        try
        {
            var scenes = GameScenes.Create();
            using (var session = GameSession.Open(scenes, dataDir, options, LoadMode.Background))
            {
                bench.Prepare(session.Store);
                bench.AttachDriver(session.Runtime);
                FrameProbe.Configure(o.Warmup, o.Frames);
                session.Runtime.SceneLoaded += static scene => scene.CreateObject("Bench probe").AddComponent(new FrameProbe());
                code = DesktopHost.Run(session, options, sceneIndex, Console.Error);
            }
        }
        finally
        {
            TryDelete(dataDir);
        }

        var peak = Process.GetCurrentProcess().PeakWorkingSet64;
        ChildProcess.Report("exit", code);
        ChildProcess.Report("peak-bytes", peak);
        if (FrameProbe.Complete)
        {
            var ms = FrameProbe.FrameMs;
            ChildProcess.Report("fps", ms.Length / FrameProbe.Seconds);
            ChildProcess.Report("frame-p95-ms", Stats.Percentile(ms, 95));
            ChildProcess.Report("bytes-per-frame", FrameProbe.Bytes / (double)ms.Length);
            ChildProcess.Report("gc0", FrameProbe.Collections(0));
            ChildProcess.Report("gc1", FrameProbe.Collections(1));
            ChildProcess.Report("gc2", FrameProbe.Collections(2));
        }

        return code;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static int RunBare(BenchOptions o)
    {
        Bench.BareScene? capture = null;
        var r = BareLoop.Run(() => capture = Bench.BareScene.Capture(o.Warmup, o.Frames, Program.Width, Program.Height),
            Program.Width, Program.Height, Math.Min(o.Warmup, 120), o.Frames);
        // Mean shapes drawn and culled per captured view.
        ChildProcess.Report("shapes", capture?.ViewList.Average(v => v.Shapes.Length) ?? 0);
        ChildProcess.Report("culled", capture?.ViewList.Average(v => v.Culled) ?? 0);
        if (!r.Ok)
        {
            Console.Error.WriteLine(r.Failure);
            return 1;
        }

        ChildProcess.Report("fps", r.Fps);
        ChildProcess.Report("frame-p95-ms", r.FrameP95Ms);
        return 0;
    }
}
