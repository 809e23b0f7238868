using System.Diagnostics;
using GateRally.Game.Core;

namespace GateRally.Bench;

/// <summary>
/// One run, four parts: headless figures (runtime only), windowed figures (the real desktop host in a child
/// process each), the floor (the renderer's own draw list replayed with no runtime), and a long headless
/// endless drive for memory; then every figure against its target.
/// </summary>
internal static class Program
{
    public const int Width = 1280;
    public const int Height = 720;

    /// <summary>Set in the re-run under xvfb-run so it cannot start another one.</summary>
    private const string UnderXvfb = "GATE_RALLY_BENCH_XVFB";

    private static int Main(string[] args)
    {
        var options = BenchOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"GateRally.Bench: {error}");
            Console.Error.WriteLine(BenchOptions.Usage);
            return 2;
        }

        if (options.Quality is not null)
            Environment.SetEnvironmentVariable(BenchOptions.QualityVariable, options.Quality);
        if (options.ChildScene is not null)
            return WindowedChild.Run(options);
        if (options.ChildMemory is not null)
            return PlayingOn.RunChild(options.ChildMemory);

        if (options.NeedsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            if (Environment.GetEnvironmentVariable(UnderXvfb) is null && ReRunUnderXvfb(options) is int code)
                return code;
            Console.WriteLine("note: no DISPLAY and xvfb-run could not be started; running the headless part only.");
            Console.WriteLine("      run `xvfb-run -a dotnet run -c Release --project bench/GateRally.Bench` for all parts.");
            options = options with { Windowed = false, Bare = false, Scale = false, NoDisplay = true };
        }

        return Run(options, Console.Out);
    }

    private static int Run(BenchOptions o, TextWriter output)
    {
#if DEBUG
        output.WriteLine("WARNING: Debug build; the figures are not representative (use -c Release).");
#endif
        output.WriteLine($"Gate Rally bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, " +
            $"server GC {System.Runtime.GCSettings.IsServerGC}, warm-up {o.Warmup} frames, measured {o.Frames} frames");
        output.WriteLine($"load average at start: {LoadAverage()} (other work on the machine lowers every fps figure)");
        var targets = new Targets();
        var scenes = new List<BenchScene> { BenchScene.FreeDrive };
        var clock = Stopwatch.StartNew();

        // The bare loop alone needs only Free Drive.
        if (o.Headless || o.Windowed)
        {
            output.WriteLine();
            output.WriteLine("== Busiest level per course (active objects/components one frame after the level is built) ==");
        }

        // First thing in the process, so it runs cold as a player's first course does.
        var city10 = BenchScene.ForCourse(Course.City, 10);
        var coldSwitch = o.Headless ? HeadlessBench.SwitchFromStartScreen(city10) : double.NaN;

        foreach (var course in o.Headless || o.Windowed || o.Scale ? new[] { Course.City, Course.Stunt } : [])
        {
            var (level, objects, components) = HeadlessBench.Busiest(course, output);
            output.WriteLine($"  -> {CourseInfo.SceneName(course)} level {level} ({objects} objects, {components} components)");
            scenes.Add(BenchScene.ForCourse(course, level));
        }

        if (o.Headless || o.Windowed)
        {
            scenes.Add(BenchScene.MainMenu);
            scenes.Add(BenchScene.Garage);
        }

        if (o.Headless)
        {
            RunHeadless(o, output, targets, scenes);
            var warmSwitch = HeadlessBench.SwitchFromStartScreen(city10);
            output.WriteLine();
            output.WriteLine(FormattableString.Invariant(
                $"  start screen -> first frame of {city10.Label} (the switching frame): {coldSwitch:0.0} ms first in the process, {warmSwitch:0.0} ms warm"));
            targets.AtMost($"switch start screen -> {city10.Label}, first in process", coldSwitch, Targets.SceneLoadMs, "0.0", " ms");
            var bake = BakeBench.Run(city10);
            output.WriteLine(FormattableString.Invariant(
                $"  windowed, on top: baking {city10.Label}'s {bake.Shapes} shapes into batches {bake.PlainMs:0.0} ms plain, {bake.OccludedMs:0.0} ms with baked occlusion (median of 15 each)"));
        }

        if (o.Store)
            StoreLockBench.Run(o, output);

        if (o.Editor)
            EditorIdle.Run(o, output, targets);

        if (o.Levels)
            MyLevelsBench.Run(o, output);

        if (o.Theatre)
            TheatreBench.Run(o, output, targets);

        if (o.Windowed || o.Bare)
            DisplayParts.Run(o, output, targets, scenes, Width, Height);

        if (o.Scale)
            RenderScaleBench.Run(o, output, targets, scenes[1]);

        if (o.Endless)
            EndlessDrive.Run(o.EndlessMinutes, output, targets);

        if (o.PlayingOn)
            PlayingOn.Run(o, output, targets);

        targets.Print(output);
        output.WriteLine($"load average at end: {LoadAverage()}");
        output.WriteLine($"bench took {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    private static void RunHeadless(BenchOptions o, TextWriter output, Targets targets, List<BenchScene> scenes)
    {
        output.WriteLine();
        output.WriteLine("== Headless: runtime frames on the manual 1/60 s clock, no window (Free Drive: scripted drive; courses: autopilot) ==");
        var warmRuns = HeadlessBench.WarmJit(scenes, o.Warmup, o.Frames);
        output.WriteLine($"  JIT warm-up: {warmRuns} unmeasured runs of the scenes in turn ({HeadlessBench.JitWarmupSeconds:0} s); then per scene {HeadlessBench.Repeats} fresh games,");
        output.WriteLine("  each: warm-up frames, then the measured frames; shown is the median run by fps; B/frame and GC are the worst run's");
        output.WriteLine("  load = building the scene from its files to its first frame (prepare, build, creation, starts), median run");
        output.WriteLine("  phys = the whole physics step per frame (sync, Jitter's step, events); Jitter = its World.Step alone; ratio = phys / Jitter");
        output.WriteLine($"  {"scene",-24} {"objects",7} {"comps",6} {"fps",8} {"(worst..best)",15} {"p95 frame",10} {"phys mean",10} {"phys p95",9} {"Jitter",9} {"ratio",5} {"B/frame",8} {"GC 0/1/2",9} {"km/h",5} {"load",9}");
        foreach (var scene in scenes)
        {
            var r = HeadlessBench.Run(scene, o.Warmup, o.Frames);
            output.WriteLine(FormattableString.Invariant(
                $"  {scene.Label,-24} {r.Objects,7} {r.Components,6} {r.Fps,8:0} {"(" + Targets.Fmt(r.FpsWorst, "0") + ".." + Targets.Fmt(r.FpsBest, "0") + ")",15} {r.FrameP95Ms,7:0.000} ms {r.PhysicsMeanMs,7:0.000} ms {r.PhysicsP95Ms,6:0.000} ms {r.SolverMeanMs,6:0.0000} ms {r.PhysicsMeanMs / r.SolverMeanMs,5:0.00} {r.BytesPerFrame,8:0.#} {r.Gen0,3}/{r.Gen1}/{r.Gen2,-3} {r.SpeedKmh,5:0} {r.LoadMs,6:0.0} ms"));
            targets.AtLeast($"headless fps, {scene.Label}", r.Fps, Targets.HeadlessFps, "0");
            targets.AtMost($"headless bytes/frame, {scene.Label}", r.BytesPerFrame, Targets.BytesPerFrame, "0.#", " B");
            targets.AtMost($"scene load, {scene.Label}", r.LoadMs, Targets.SceneLoadMs, "0.0", " ms");
            targets.AtMost($"physics step / Jitter's own step, {scene.Label}", r.PhysicsMeanMs / r.SolverMeanMs, Targets.PhysicsOverSolver, "0.00");
        }

        var stepping = PhysicsStepping.Measure();
        output.WriteLine(FormattableString.Invariant(
            $"  physics stepping with contacts: {stepping.BytesPerStep:0.##} bytes per step ({stepping.Bytes} B over {stepping.Steps} steps, {stepping.TriggerEntries} trigger entries, {stepping.Collisions} collisions)"));
        targets.AtMost("physics stepping with contacts: bytes per step", stepping.BytesPerStep, Targets.BytesPerFrame, "0.##", " B");
    }

    /// <summary>The 1, 5 and 15 minute load averages, or "unknown" off Linux.</summary>
    private static string LoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(' ', parts.Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>Runs this bench again under a virtual X screen; null when xvfb-run is not there.</summary>
    private static int? ReRunUnderXvfb(BenchOptions o)
    {
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        start.ArgumentList.Add("-a");
        start.ArgumentList.Add("-s");
        // Room for the render-scale part's 2560x1440 window.
        start.ArgumentList.Add("-screen 0 2624x1504x24");
        start.ArgumentList.Add(Environment.ProcessPath!);
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(System.Reflection.Assembly.GetExecutingAssembly().Location);
        foreach (var a in o.ToArgs())
            start.ArgumentList.Add(a);
        start.Environment[UnderXvfb] = "1";
        Console.WriteLine("note: no DISPLAY; re-running the bench under xvfb-run -a (a virtual X screen)");
        try
        {
            using var child = Process.Start(start);
            if (child is null)
                return null;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
