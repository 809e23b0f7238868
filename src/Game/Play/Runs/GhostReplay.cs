using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Options;

namespace GateRally.Game.Play.Runs;

/// <summary>
/// What a level's game hands a hidden replay: the scene, the configuration, the content folder and the saved
/// choices it ran with. Taken on the played game's thread; the configuration is a copy, so a replay on a
/// worker never reads an object the played game holds.
/// </summary>
public sealed record ReplayContext(SceneList Scenes, int SceneIndex, Settings Settings, IReadOnlyDictionary<string, string> Choices,
                                   string ContentRoot)
{
    /// <summary>The player's level the run was driven on (played in the same slot of the same scene); null for a course level.</summary>
    public PlayerLevelEntry? PlayerLevel { get; init; }

    /// <summary>The string keys a level scene reads as it is set up; copied as they stand in the player's store.</summary>
    public static readonly IReadOnlyList<string> ChoiceKeys = [PrefKeys.Level, PrefKeys.RunMode, PrefKeys.Mode, PrefKeys.ControlType];

    public static ReplayContext Of(GameRuntime runtime)
    {
        var choices = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in ChoiceKeys)
            if (runtime.Prefs.HasKey(key))
                choices[key] = runtime.Prefs.GetString(key);
        return new ReplayContext(runtime.SceneList.Copy(), runtime.Scene.BuildIndex, Settings.Instance(runtime).Copy(), choices,
            Resources.ContentRoot(runtime))
        {
            PlayerLevel = PlayerLevelPlay.In(runtime.Scene),
        };
    }
}

/// <summary>Looks at a hidden replay's game as it runs: once after its start, then before each frame and once at its end.</summary>
public interface IReplayWatcher
{
    void Started(Scene scene, RunRecorder recorder);

    /// <summary>The game as it stands after <paramref name="step"/> fixed steps (called again for a step a frame did not advance).</summary>
    void Stepped(int step);
}

/// <summary>A replay's outcome: the poses to show (pose k after k steps), or why it is not to be shown.</summary>
public sealed record ReplayResult(bool Matched, string? Problem, IReadOnlyList<CarPose> Poses, RecordedRun? Run);

/// <summary>
/// Drives a recorded run again in a game of its own that nobody sees (its own runtime, memory-only store, the
/// run's seed and vehicle), step by step from the recorded commands, and checks that it ends where the run
/// did: the same finish step and the same finish pose. Runs on any thread: the hidden game is a host of its
/// own with null parts, stepped frame by frame as every game is, and holds copies of what it reads.
/// </summary>
public static class GhostReplay
{
    /// <summary>How far the replay's finish may lie from the recorded one, metres.</summary>
    public const float FinishTolerance = 0.001f;

    /// <summary>Steps a replay may drive past the recorded finish before it is given up.</summary>
    private const int Overrun = 120;

    public static ReplayResult Simulate(RecordedRun run, ReplayContext context, CancellationToken cancel = default, IReplayWatcher? watcher = null)
    {
        using var host = HiddenGame(run, context);
        return SimulateHidden(host, run, context, cancel, watcher);
    }

    /// <summary>
    /// The replay's own game, not yet started: memory-only store holding the run's choices and vehicle, the
    /// run's seed, its own scene list, configuration and content folder, and no ghost of its own.
    /// </summary>
    internal static GameHost HiddenGame(RecordedRun run, ReplayContext context)
    {
        var host = new GameHost(context.Scenes.Copy(),
            new HostOptions { MemoryStore = true, Seed = run.Seed, LoadMode = LoadMode.Stepped },
            clock: new ManualClock { FrameSeconds = GameClock.FixedDelta });
        foreach (var (key, value) in context.Choices)
            host.Store.SetString(key, value);
        host.Store.SetInt(PrefKeys.BikeIndex, run.Bike);
        Resources.MoveContentRoot(host.Runtime, context.ContentRoot);
        Settings.Substitute(host.Runtime, context.Settings.Copy());
        GhostOption.Forbid(host.Runtime);
        host.Runtime.Services.Get<ReplaySource>().Run = run;
        if (context.PlayerLevel is { } player)
            PlayerLevelPlay.Of(host.Runtime).Begin(host.Runtime, player);
        return host;
    }

    private static ReplayResult SimulateHidden(GameHost host, RecordedRun run, ReplayContext context, CancellationToken cancel,
                                               IReplayWatcher? watcher)
    {
        host.Start(context.SceneIndex);
        var recorder = host.Scene.FindFirst<RunRecorder>();
        if (recorder is null)
            return Dropped("the level has no run recorder");
        watcher?.Started(host.Scene, recorder);

        var frames = 0;
        var maxFrames = run.Steps + Overrun + 600;
        while (!recorder.IsDone && recorder.Steps <= run.Steps + Overrun && frames++ < maxFrames)
        {
            cancel.ThrowIfCancellationRequested();
            recorder.ResetIfDue();
            // Seen after the resets due before the next step: the state a pose of the recorder holds.
            watcher?.Stepped(recorder.Steps);
            host.Frame();
        }

        watcher?.Stepped(recorder.Steps);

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
