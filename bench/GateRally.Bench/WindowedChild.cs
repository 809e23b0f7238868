using System.Diagnostics;
using System.Globalization;
using GateRally.Desktop;
using GateRally.Desktop.Launch;
using GateRally.Game;
using GateRally.Game.Scenes;

namespace GateRally.Bench;

/// <summary>
/// The child side of the windowed part: the program's own start-up path (scene list, the host with its
/// desktop parts) with vsync off and a frame limit, plus the probe; reports as "bench: key=value" lines.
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
        // A quality asked of the bench is the player's option in the child's fresh options file.
        if (Environment.GetEnvironmentVariable(BenchOptions.QualityVariable) is { } q)
        {
            using var log = new Engine.GameLog();
            Game.Options.OptionsFile.Save(options.ConfigDir, new Game.Options.PlayerOptions
            {
                Quality = q == "low" ? Engine.Rendering.RenderQuality.Low : Engine.Rendering.RenderQuality.High,
            }, log);
        }


        int code;
        try
        {
            using (var host = Desktop.Program.CreateHost(GameSceneList.Create(), options, Console.Out))
            {
                bench.Prepare(host.Store);
                bench.AttachDriver(host.Runtime);
                if (sceneIndex == GameScenes.Theatre)
                    TheatreBench.Book(host.Runtime, paused: o.ChildLevel == TheatreBench.PausedChild);
                FrameProbe.Configure(o.Warmup, o.Frames);
                host.Runtime.SceneLoaded += static scene => scene.CreateObject("Bench probe").AddComponent(new FrameProbe());
                code = Desktop.Program.RunHost(host, options, sceneIndex, Console.Error);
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
        var (r, meshes, widgets, same) = BareLoop.Run(o.Warmup, o.Frames, Math.Min(o.Warmup, 120));
        ChildProcess.Report("mesh-draws", meshes);
        ChildProcess.Report("widget-draws", widgets);
        ChildProcess.Report("same-picture", same ? 1 : 0);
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
