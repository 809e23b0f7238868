using System.Diagnostics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Play;
using GateRally.Game;
using GateRally.Game.Checks;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Bench;

/// <summary>
/// A long headless drive down the endless highway with the autopilot, on a stage whose finish lies further
/// out than the drive can reach, so one road is built and taken away the whole time. Simulated time on the
/// manual 1/60 s clock, run as fast as it goes. Reports memory at intervals: the road is recycled, so the
/// working set and the managed heap must stay flat however far the car gets.
/// </summary>
internal static class EndlessDrive
{
    /// <summary>Stage driven: its finish is 80 km out, beyond 30 minutes at cruising speed.</summary>
    private const int Stage = 200;

    /// <summary>Simulated minutes between report lines.</summary>
    private const int ReportEveryMinutes = 3;

    public static void Run(int minutes, TextWriter output, Targets targets)
    {
        output.WriteLine();
        output.WriteLine($"== Endless drive: {minutes} simulated minutes ({minutes * 3600} frames of 1/60 s) on stage {Stage}, autopilot, headless ==");
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(Stage));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.EndlessHighway);
        var road = host.Scene.FindFirst<EndlessRoad>()!;
        var pilot = host.Scene.FindFirst<Autopilot>()!;
        var process = Process.GetCurrentProcess();

        output.WriteLine($"  {"minute",6} {"distance",10} {"km/h avg",8} {"objects",8} {"stretches",9} {"built",6} {"working set",12} {"managed heap",13} {"failed at",10}");
        var frames = minutes * 3600;
        var perReport = ReportEveryMinutes * 3600;
        var wall = Stopwatch.StartNew();
        float? failedAt = null;
        double? firstWorkingSet = null;
        double? firstHeap = null;
        double lastWorkingSet = 0;
        double lastHeap = 0;
        for (var f = 1; f <= frames; f++)
        {
            host.Step();
            if (failedAt is null && RunOutcome.Shown(host.Scene) == RunOutcome.Fail)
                failedAt = road.Distance;
            if (f % perReport != 0 && f != 60 * 30)
                continue;

            // A full collection first, so the heap figure is what is still held, not garbage waiting.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            process.Refresh();
            var workingSet = process.WorkingSet64 / 1048576.0;
            var heap = GC.GetTotalMemory(false) / 1048576.0;
            var minute = f / 3600.0;
            output.WriteLine(FormattableString.Invariant(
                $"  {minute,6:0.0} {road.Distance / 1000f,8:0.00} km {road.Distance / (f / 60f) * 3.6f,8:0} {host.Scene.Objects.Count,8} {road.ChunksAlive,9} {road.ChunksBuilt,6} {workingSet,9:0.0} MB {heap,10:0.0} MB {(failedAt is float at ? $"{at:0} m" : "-"),10}"));
            // The first line after 30 s of driving is the baseline: start-up work is done by then.
            firstWorkingSet ??= workingSet;
            firstHeap ??= heap;
            lastWorkingSet = workingSet;
            lastHeap = heap;
        }

        process.Refresh();
        var peak = process.PeakWorkingSet64 / 1048576.0;
        output.WriteLine(FormattableString.Invariant(
            $"  drove {road.Distance / 1000f:0.0} km in {wall.Elapsed.TotalSeconds:0} s of wall time; peak working set {peak:0.0} MB; recoveries {pilot.Recoveries}; stretches built {road.ChunksBuilt}, taken away {road.ChunksRecycled}"));
        targets.AtMost("endless drive: working set growth after the first 30 s", lastWorkingSet - firstWorkingSet!.Value, 16, "0.0", " MB");
        targets.AtMost("endless drive: managed heap growth after the first 30 s", lastHeap - firstHeap!.Value, 4, "0.0", " MB");
        targets.AtMost("endless drive: peak working set", peak, Targets.PeakMegabytes, "0", " MB");
    }
}
