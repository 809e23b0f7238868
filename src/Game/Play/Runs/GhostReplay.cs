using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>What a level's game hands a hidden replay: the scene, the configuration and the saved choices it ran with.</summary>
public sealed record ReplayContext(SceneList Scenes, int SceneIndex, Settings Settings, IReadOnlyDictionary<string, string> Choices)
{
    /// <summary>The string keys a level scene reads as it is set up; copied as they stand in the player's store.</summary>
    public static readonly IReadOnlyList<string> ChoiceKeys = [PrefKeys.Level, PrefKeys.RunMode, PrefKeys.Mode, PrefKeys.ControlType];

    public static ReplayContext Of(GameRuntime runtime)
    {
        var choices = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in ChoiceKeys)
            if (runtime.Prefs.HasKey(key))
                choices[key] = runtime.Prefs.GetString(key);
        return new ReplayContext(runtime.SceneList, runtime.Scene.BuildIndex, Settings.Instance, choices);
    }
}

/// <summary>A replay's outcome: the poses to show (pose k after k steps), or why it is not to be shown.</summary>
public sealed record ReplayResult(bool Matched, string? Problem, IReadOnlyList<CarPose> Poses, RecordedRun? Run);

/// <summary>
/// Drives a recorded run again in a game of its own that nobody sees (its own runtime, memory-only store, the
/// run's seed and vehicle), step by step from the recorded commands, and checks that it ends where the run
/// did: the same finish step and the same finish pose. Runs on any thread; restores the caller's runtime.
/// </summary>
public static class GhostReplay
{
    /// <summary>How far the replay's finish may lie from the recorded one, metres.</summary>
    public const float FinishTolerance = 0.001f;

    /// <summary>Steps a replay may drive past the recorded finish before it is given up.</summary>
    private const int Overrun = 120;

    public static ReplayResult Simulate(RecordedRun run, ReplayContext context, CancellationToken cancel = default)
    {
        var outer = GameRuntime.CurrentOrNull;
        try
        {
            return SimulateHidden(run, context, cancel);
        }
        finally
        {
            outer?.MakeCurrent();
        }
    }

    private static ReplayResult SimulateHidden(RecordedRun run, ReplayContext context, CancellationToken cancel)
    {
        using var log = new GameLog();
        using var store = PreferenceStore.InMemory(log);
        foreach (var (key, value) in context.Choices)
            store.SetString(key, value);
        store.SetInt(PrefKeys.BikeIndex, run.Bike);

        using var runtime = new GameRuntime(context.Scenes, store, log, new PlatformServices(log, run.Seed)) { LoadMode = LoadMode.Stepped };
        Settings.Substitute(runtime, context.Settings);
        GhostOption.Forbid(runtime);
        runtime.Services.Get<ReplaySource>().Run = run;
        runtime.StartScene(context.SceneIndex);
        var recorder = runtime.Scene.FindFirst<RunRecorder>();
        if (recorder is null)
            return Dropped("the level has no run recorder");

        var frames = 0;
        var maxFrames = run.Steps + Overrun + 600;
        while (!recorder.IsDone && recorder.Steps <= run.Steps + Overrun && frames++ < maxFrames)
        {
            cancel.ThrowIfCancellationRequested();
            recorder.ResetIfDue();
            runtime.RunFrame(GameClock.FixedDelta);
        }

        if (recorder.Result is not { } replayed)
            return Dropped(recorder.IsDone
                ? $"the replay failed the level after {BestTimes.Format(GameClock.SecondsOf(recorder.Steps))}"
                : $"the replay did not finish by {BestTimes.Format(GameClock.SecondsOf(recorder.Steps))}");
        if (replayed.Steps != run.Steps)
            return Dropped($"the replay finished in {BestTimes.Format(replayed.Seconds)}, the run in {BestTimes.Format(run.Seconds)}");
        if (!replayed.Finish.IsNear(run.Finish, FinishTolerance))
            return Dropped($"the replay finished {System.Numerics.Vector3.Distance(replayed.Finish.Position, run.Finish.Position):0.###} m " +
                           "from where the run did");
        return new ReplayResult(true, null, recorder.Poses, replayed);
    }

    private static ReplayResult Dropped(string problem) => new(false, problem, [], null);
}
