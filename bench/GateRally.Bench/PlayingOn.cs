using System.Diagnostics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Bench;

/// <summary>
/// Memory of a player who plays on: the endless highway restarted after every fail, and the main menu left
/// alone through demo drive after demo drive. Headless, on the manual 1/60 s clock. A restart or a new demo
/// must leave nothing of the last one behind, so the working set after the last should be where it was
/// after the first.
/// </summary>
internal static class PlayingOn
{
    public const int EndlessRestarts = 45;
    public const int DemoDrives = 30;

    /// <summary>The stage the autopilot fails on soonest, so the restarts come often.</summary>
    private const int EndlessStage = 7;

    /// <summary>A run that has not failed by then is restarted anyway, frames (90 s).</summary>
    private const int MaxRunFrames = 90 * 60;

    /// <summary>Growth a restart or a demo may leave, MB: the heap settles, nothing is kept.</summary>
    public const double GrowthMegabytes = 4;

    /// <summary>Windowed frames the endless highway's allocations are counted over, after the warm-up.</summary>
    public const int WindowedFrames = 3000;

    /// <summary>The child argument of each memory part: each runs in a fresh process, so neither inherits the other's memory.</summary>
    public const string EndlessPart = "endless";
    public const string DemosPart = "demos";

    public static void Run(BenchOptions o, TextWriter output, Targets targets)
    {
        output.WriteLine();
        output.WriteLine($"== Playing on: the endless highway restarted after each of {EndlessRestarts} fails (stage {EndlessStage}, autopilot), " +
                         $"and {DemoDrives} demo drives of the idle main menu; headless, one child process each ==");
        output.WriteLine("  as the program runs (a compacting collection after each scene load); memory after a full collection:");
        output.WriteLine("  working set of the process and managed heap, at the end of the first run (60 frames into the first demo)");
        output.WriteLine("  and at the same point of the last");
        Part(output, targets, EndlessPart, "endless highway", $"{EndlessRestarts} restarts");
        Part(output, targets, DemosPart, "main menu demo drives", $"{DemoDrives} demo drives");
        if (o.NoDisplay)
            output.WriteLine("  endless highway, windowed: left out (no display)");
        else
            EndlessWindowed(o, output, targets);
    }

    /// <summary>The child side: runs one memory part and reports its figures as "bench: key=value" lines.</summary>
    public static int RunChild(string part)
    {
        var wall = Stopwatch.StartNew();
        var (first, last, fails) = part switch
        {
            EndlessPart => Endless(),
            DemosPart => Demos(),
            _ => throw new ArgumentException($"no memory part '{part}'"),
        };
        ChildProcess.Report("first-ws", first.WorkingSet);
        ChildProcess.Report("first-heap", first.Heap);
        ChildProcess.Report("last-ws", last.WorkingSet);
        ChildProcess.Report("last-heap", last.Heap);
        ChildProcess.Report("fails", fails);
        ChildProcess.Report("seconds", wall.Elapsed.TotalSeconds);
        return 0;
    }

    private static void Part(TextWriter output, Targets targets, string part, string what, string runs)
    {
        var r = ChildProcess.Run(["--child-memory", part], timeoutSeconds: 900, requiredKey: "last-ws");
        if (!r.Ok)
        {
            output.WriteLine($"  {what}: FAILED: {r.Failure}");
            targets.AtMost($"{what}: working set growth, first to last", double.NaN, GrowthMegabytes, "0.0", " MB");
            return;
        }

        var v = r.Values;
        var fails = part == EndlessPart ? FormattableString.Invariant($" ({v["fails"]:0} of the {EndlessRestarts + 1} runs ended in a fail)") : "";
        output.WriteLine(FormattableString.Invariant(
            $"  {what}: {runs}{fails}; working set {v["first-ws"]:0.0} MB at the first, {v["last-ws"]:0.0} MB at the last; managed heap {v["first-heap"]:0.00} -> {v["last-heap"]:0.00} MB; {v["seconds"]:0} s"));
        targets.AtMost($"{what}: working set growth, first to last", v["last-ws"] - v["first-ws"], GrowthMegabytes, "0.0", " MB");
        targets.AtMost($"{what}: managed heap growth, first to last", v["last-heap"] - v["first-heap"], 1, "0.00", " MB");
    }

    /// <summary>
    /// The real program's window on the endless highway, the autopilot driving: new stretches are built all
    /// the time, so what building one allocates shows in the bytes per frame.
    /// </summary>
    private static void EndlessWindowed(BenchOptions o, TextWriter output, Targets targets)
    {
        // Five times the frames of the other windowed runs: their time limit would not hold on a busy machine.
        var r = WindowedBench.Run(BenchScene.Endless, o.Warmup, WindowedFrames, timeoutSeconds: 600);
        if (!r.Ok)
        {
            output.WriteLine($"  endless highway, windowed: FAILED: {r.Failure}");
            targets.AtMost("endless highway, windowed bytes/frame", double.NaN, Targets.BytesPerFrame, "0.#", " B");
            return;
        }

        output.WriteLine(FormattableString.Invariant(
            $"  endless highway, windowed (stage {BenchScene.Endless.Level}, autopilot, {WindowedFrames} frames after {o.Warmup} of warm-up): {r.BytesPerFrame:0.#} B per frame, GC {r.Gen0}/{r.Gen1}/{r.Gen2}, {r.Fps:0} fps, peak {r.PeakMegabytes:0} MB"));
        targets.AtMost("endless highway, windowed bytes/frame", r.BytesPerFrame, Targets.BytesPerFrame, "0.#", " B");
    }

    private static (Memory First, Memory Last, int Fails) Endless()
    {
        using var host = new HeadlessHost(GameSceneList.Create(), compactAfterLoads: true);
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(EndlessStage));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.EndlessHighway);
        var fails = 0;
        var first = default(Memory);
        for (var restart = 0; ; restart++)
        {
            if (host.StepUntil(() => Panel(host.Scene, "Fail") is { ActiveSelf: true }, MaxRunFrames))
                fails++;
            // Both figures at the same point of a run: when it has ended.
            if (restart == 0)
                first = Measure();
            if (restart == EndlessRestarts)
                return (first, Measure(), fails);
            Restart(host);
        }
    }

    private static (Memory First, Memory Last, int Fails) Demos()
    {
        using var host = new HeadlessHost(GameSceneList.Create(), compactAfterLoads: true);
        // Every level of both courses open, so the demos range over all of them.
        host.Store.SetInt(PrefKeys.Lock, 15);
        host.Store.SetInt(PrefKeys.Lock1, 15);
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        host.Start(GameScenes.MainMenu);
        var attract = host.Scene.FindFirst<AttractMode>() ?? throw new InvalidOperationException("the main menu has no demo drive");
        // Shorter drives than the menu's own two minutes: what a demo might keep is built and torn down, not driven.
        attract.MaxDriveSeconds = 30f;
        var first = default(Memory);
        for (var demo = 1; ; demo++)
        {
            var before = attract.Pilot;
            if (!host.StepUntil(() => attract.IsPlaying && attract.Pilot != before, 40 * 60 * 2))
                throw new InvalidOperationException($"demo drive {demo} did not start");
            // Each figure once its demo is built and driving.
            host.Step(60);
            if (demo == 1)
                first = Measure();
            if (demo == DemoDrives)
                return (first, Measure(), 0);
        }
    }

    /// <summary>
    /// Presses Restart on the Fail panel (or the pause panel's, for a run that did not fail) and steps until the
    /// scene is built again. A method of its own, so no local of the loop keeps the old scene alive.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Restart(HeadlessHost host)
    {
        var scene = host.Scene;
        var restartButton = Panel(scene, "Fail") is { ActiveSelf: true } fail ? fail.GetChild(1) : Panel(scene, "Pause")!.GetChild(2);
        host.Press(restartButton);
        if (!host.StepUntil(() => host.Scene != scene, 600))
            throw new InvalidOperationException("the endless highway did not restart");
    }

    private static SceneObject? Panel(Scene scene, string name) => scene.FindWithTag("UI")?.FindChild(name);

    private readonly record struct Memory(double WorkingSet, double Heap);

    private static Memory Measure()
    {
        // A full collection first, so the figures are what is still held, not garbage waiting.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return new Memory(process.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0);
    }
}
