using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Game.Checks;

/// <summary>What one autopilot run of one endless stage came to.</summary>
public sealed record EndlessRun(int Stage, float Distance, float FinishDistance, float Seconds, string Outcome, int Recoveries)
{
    public bool Passed => Outcome == RunOutcome.Complete;
}

/// <summary>Drives endless stages with the autopilot, headless, in a fresh game each.</summary>
public static class EndlessCheck
{
    /// <summary>Slowest average the autopilot may drive a stage at and still count, m/s: time enough to weave and wait.</summary>
    private const float SlowestAverage = 8f;

    public static EndlessRun RunStage(int stage)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(stage));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.EndlessHighway);

        var finish = new EndlessStage(stage).FinishDistance;
        var road = host.Scene.FindFirst<EndlessRoad>();
        var (outcome, frames) = RunOutcome.StepUntilShown(host, (int)((finish / SlowestAverage + 10f) / host.FrameTime));

        var pilot = host.Scene.FindFirst<Autopilot>();
        return new EndlessRun(stage, road?.Distance ?? 0f, finish, frames * host.FrameTime, outcome, pilot?.Recoveries ?? 0);
    }

    public static string Describe(EndlessRun r) => string.Format(CultureInfo.InvariantCulture,
        "{0,-12} stage {1,2}  distance {2,6:0} of {3,5:0} m  time {4,6:0.0} s  {5}",
        "Endless", r.Stage, r.Distance, r.FinishDistance, r.Seconds, r.Outcome);
}
