using System.Diagnostics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game;
using GateRally.Game.Core;
using GateRally.Game.Scenes;

namespace GateRally.Bench;

/// <summary>Figures of one headless run: the runtime's frames on the manual 1/60 s clock, no window.</summary>
internal sealed record HeadlessResult(
    BenchScene Scene, int Objects, int Components, double Fps, double FrameP95Ms, double PhysicsMeanMs,
    double PhysicsP95Ms, double SolverMeanMs, double BytesPerFrame, int Gen0, int Gen1, int Gen2, float SpeedKmh, double LoadMs)
{
    public double FpsWorst { get; init; } = Fps;
    public double FpsBest { get; init; } = Fps;
}

/// <summary>
/// Runs scenes headless on the one host with null parts, as the program's --headless run does (widget
/// input, one frame of 1/60 s, audio requests dropped) and measures the steady state after a warm-up.
/// </summary>
internal static class HeadlessBench
{
    /// <summary>Measured runs per scene; the machine may be shared, so one run alone is noisy.</summary>
    public const int Repeats = 5;

    /// <summary>Wall time of the JIT warm-up before anything is measured, seconds.</summary>
    public const double JitWarmupSeconds = 5;

    /// <summary>
    /// Runs the scenes in turn, unmeasured, until <see cref="JitWarmupSeconds"/> have passed: tiered compilation
    /// with profile-guided optimisation reaches its final code only after a few seconds of a long-running game
    /// (measured here: fps kept rising over the first ~8 short runs, and tier-0 code allocates boxes the final
    /// code does not). Returns the number of runs.
    /// </summary>
    public static int WarmJit(IReadOnlyList<BenchScene> scenes, int warmup, int frames)
    {
        var clock = Stopwatch.StartNew();
        var runs = 0;
        while (clock.Elapsed.TotalSeconds < JitWarmupSeconds || runs < scenes.Count)
            RunOnce(scenes[runs++ % scenes.Count], warmup, frames);
        return runs;
    }

    /// <summary>
    /// Measures a scene in fresh games (after <see cref="WarmJit"/>). The result is the median run by fps, with
    /// the best and worst fps beside it and the most bytes per frame and collections any run saw.
    /// </summary>
    public static HeadlessResult Run(BenchScene bench, int warmup, int frames)
    {
        var runs = new List<HeadlessResult>();
        for (var i = 0; i < Repeats; i++)
            runs.Add(RunOnce(bench, warmup, frames));
        runs.Sort((a, b) => a.Fps.CompareTo(b.Fps));
        return runs[runs.Count / 2] with
        {
            FpsWorst = runs[0].Fps,
            FpsBest = runs[^1].Fps,
            BytesPerFrame = runs.Max(r => r.BytesPerFrame),
            Gen0 = runs.Max(r => r.Gen0),
            Gen1 = runs.Max(r => r.Gen1),
            Gen2 = runs.Max(r => r.Gen2),
            LoadMs = runs.Select(r => r.LoadMs).Order().ElementAt(runs.Count / 2),
        };
    }

    private static HeadlessResult RunOnce(BenchScene bench, int warmup, int frames)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        bench.Prepare(host.Store);
        bench.AttachDriver(host.Runtime);
        var loadStart = Stopwatch.GetTimestamp();
        host.Start(bench.SceneIndex);
        var loadMs = Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds;
        var runtime = host.Runtime;

        for (var i = 0; i < warmup; i++)
            Frame(host);

        var (objects, components) = ActiveCounts(runtime.Scene);
        var frameMs = new double[frames];
        var physicsMs = new double[frames];
        var solverMs = new double[frames];
        // Start the window clean: warm-up garbage must not be collected inside it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        var last = start;
        for (var i = 0; i < frames; i++)
        {
            Frame(host);
            var now = Stopwatch.GetTimestamp();
            frameMs[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
            physicsMs[i] = runtime.LastPhysicsMilliseconds;
            solverMs[i] = runtime.LastSolverMilliseconds;
            last = now;
        }

        var seconds = (last - start) / (double)Stopwatch.Frequency;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new HeadlessResult(bench, objects, components, frames / seconds, Stats.Percentile(frameMs, 95),
            Stats.Mean(physicsMs), Stats.Percentile(physicsMs, 95), Stats.Mean(solverMs), allocated / (double)frames,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            BenchScene.CarSpeed(runtime.Scene), loadMs);
    }

    /// <summary>One frame of the host the tests and the program's --headless run use.</summary>
    private static void Frame(HeadlessHost host) => host.Step();

    /// <summary>
    /// The level of a course with the most components on active objects (then active objects) one frame after
    /// it is built: every level's scene holds all levels' objects, and only the selected one is switched on.
    /// Ties go to the higher level.
    /// </summary>
    public static (int Level, int Objects, int Components) Busiest(Course course, TextWriter output)
    {
        var best = (Level: 0, Objects: -1, Components: -1);
        var counts = new List<string>();
        var loads = new List<double>();
        for (var level = 1; level <= CourseInfo.LevelCount; level++)
        {
            var bench = BenchScene.ForCourse(course, level);
            using var host = new HeadlessHost(GameSceneList.Create());
            bench.Prepare(host.Store);
            var loadStart = Stopwatch.GetTimestamp();
            host.Start(bench.SceneIndex);
            loads.Add(Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds);
            Frame(host);
            var (o, c) = ActiveCounts(host.Scene);
            counts.Add(FormattableString.Invariant($"{level}:{o}/{c}"));
            if (c > best.Components || (c == best.Components && o >= best.Objects))
                best = (level, o, c);
        }

        output.WriteLine($"  {CourseInfo.SceneName(course)}, active objects/components by level: {string.Join(' ', counts)}");
        // Early in the process: the JIT is still at its first tier, so these are slower than the warm loads below.
        output.WriteLine(FormattableString.Invariant(
            $"  {CourseInfo.SceneName(course)}, scene load by level, early in the process: median {loads.Order().ElementAt(loads.Count / 2):0.0} ms, slowest {loads.Max():0.0} ms"));
        return best;
    }

    /// <summary>
    /// Milliseconds of the frame that switches from the start screen to a course level: the pending load is
    /// prepared and built, and the level's first frame runs (the step the player waits through).
    /// </summary>
    public static double SwitchFromStartScreen(BenchScene course)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Start(GameScenes.FirstScene);
        host.Step(3);
        course.Prepare(host.Store);
        host.Runtime.LoadScene(course.SceneIndex);
        var start = Stopwatch.GetTimestamp();
        host.Step();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (host.Scene.BuildIndex != course.SceneIndex)
            throw new InvalidOperationException($"the switch to scene {course.SceneIndex} did not happen in one frame");
        return ms;
    }

    /// <summary>Objects active in the hierarchy, and the components on them.</summary>
    public static (int Objects, int Components) ActiveCounts(Scene scene)
    {
        var objects = 0;
        foreach (var o in scene.Objects)
            if (o.ActiveInHierarchy)
                objects++;
        var components = new List<Component>();
        scene.FindAll(components);
        return (objects, components.Count);
    }
}
