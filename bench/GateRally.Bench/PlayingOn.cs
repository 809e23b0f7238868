using System.Diagnostics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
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

    public static void Run(BenchOptions o, TextWriter output, Targets targets)
    {
        output.WriteLine();
        output.WriteLine($"== Playing on: the endless highway restarted after each of {EndlessRestarts} fails (stage {EndlessStage}, autopilot), " +
                         $"and {DemoDrives} demo drives of the idle main menu; headless ==");
        output.WriteLine("  memory after a full collection: working set of the process, managed heap");
        Endless(output, targets);
        Demos(output, targets);
        if (o.NoDisplay)
            output.WriteLine("  endless highway, windowed: left out (no display)");
        else
            EndlessWindowed(o, output, targets);
    }

    /// <summary>
    /// The real program's window on the endless highway, the autopilot driving: new stretches are built all
    /// the time, so what building one allocates shows in the bytes per frame.
    /// </summary>
    private static void EndlessWindowed(BenchOptions o, TextWriter output, Targets targets)
    {
        var r = WindowedBench.Run(BenchScene.Endless, o.Warmup, WindowedFrames);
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

    private static void Endless(TextWriter output, Targets targets)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(EndlessStage));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.EndlessHighway);
        var fails = 0;
        var wall = Stopwatch.StartNew();
        Memory? first = null;
        var last = default(Memory);
        for (var restart = 0; restart <= EndlessRestarts; restart++)
        {
            if (host.StepUntil(() => Panel(host.Scene, "Fail") is { ActiveSelf: true }, MaxRunFrames))
                fails++;
            if (restart == 0)
                first = Measure();
            if (restart == EndlessRestarts)
                break;
            var scene = host.Scene;
            var restartButton = Panel(scene, "Fail") is { ActiveSelf: true } fail ? fail.GetChild(1) : Panel(scene, "Pause")!.GetChild(2);
            host.Press(restartButton);
            if (!host.StepUntil(() => host.Scene != scene, 600))
                throw new InvalidOperationException("the endless highway did not restart");
            if (restart == EndlessRestarts - 1)
                last = Measure();
        }

        Report(output, targets, "endless highway", $"{EndlessRestarts} restarts ({fails} runs ended in a fail)", first!.Value, last, wall);
    }

    private static void Demos(TextWriter output, Targets targets)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        // Every level of both courses open, so the demos range over all of them.
        host.Store.SetInt(PrefKeys.Lock, 15);
        host.Store.SetInt(PrefKeys.Lock1, 15);
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        host.Start(GameScenes.MainMenu);
        var attract = host.Scene.FindFirst<AttractMode>() ?? throw new InvalidOperationException("the main menu has no demo drive");
        // Shorter drives than the menu's own two minutes: what a demo might keep is built and torn down, not driven.
        attract.MaxDriveSeconds = 30f;
        var wall = Stopwatch.StartNew();
        Memory? first = null;
        for (var demo = 1; demo <= DemoDrives; demo++)
        {
            var before = attract.Pilot;
            if (!host.StepUntil(() => attract.IsPlaying && attract.Pilot != before, 40 * 60 * 2))
                throw new InvalidOperationException($"demo drive {demo} did not start");
            if (demo == 1)
            {
                // The first demo's memory once it is built and driving.
                host.Step(60);
                first = Measure();
            }
        }

        var last = Measure();
        Report(output, targets, "main menu demo drives", $"{DemoDrives} demo drives", first!.Value, last, wall);
    }

    private static void Report(TextWriter output, Targets targets, string what, string runs, Memory first, Memory last, Stopwatch wall)
    {
        output.WriteLine(FormattableString.Invariant(
            $"  {what}: {runs}; working set {first.WorkingSet:0.0} MB at the first, {last.WorkingSet:0.0} MB at the last; managed heap {first.Heap:0.0} -> {last.Heap:0.0} MB; {wall.Elapsed.TotalSeconds:0} s of wall time"));
        targets.AtMost($"{what}: working set growth, first to last", last.WorkingSet - first.WorkingSet, GrowthMegabytes, "0.0", " MB");
        targets.AtMost($"{what}: managed heap growth, first to last", last.Heap - first.Heap, 1, "0.0", " MB");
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
