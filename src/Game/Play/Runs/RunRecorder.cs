using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Vehicles;

namespace GateRally.Game.Play.Runs;

/// <summary>
/// Times a course level from its first fixed step to the finish (fixed steps are 1/60 s of scaled time, so a
/// pause, which stops them, does not count) and keeps the run: every step's commands and the car's pose. At the
/// finish it writes the time and the best on the Complete panel and keeps a better run as the level's best.
/// In a hidden replay's game it drives the car from the recorded commands instead. State is per scene load.
/// </summary>
public sealed class RunRecorder : Component
{
    /// <summary>The Complete panel's line for the time used and the best; set by the builder.</summary>
    public Text? TimeLabel;

    /// <summary>A player's finish of a course level (never a replay's): course, level and seconds driven. For a player's
    /// level the level is its slot (the controller's <see cref="GamePlay.PlayerLevel"/> says which), and a test drive
    /// from a gate raises none.</summary>
    public event Action<Course, int, double>? Finished;

    private readonly List<VehicleDriveInput> commands = new();
    private readonly List<CarPose> poses = new();
    private readonly List<int> resetSteps = new();
    private readonly List<Placement> resetKinds = new();
    private int nextReset;
    private VehicleController? car;
    private GamePlay? gamePlay;
    private SceneObject? complete;
    private SceneObject? fail;
    private RecordedRun? replaying;
    private Course? course;
    private int level;
    private int seed;
    private int bike;

    /// <summary>Fixed steps the car has driven since the level started, up to the finish.</summary>
    public int Steps { get; private set; }

    /// <summary>True once the level is complete or failed: nothing more is recorded.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The finished run (null until the level is complete, and for a failed one).</summary>
    public RecordedRun? Result { get; private set; }

    /// <summary>Pose k is where the car stood after k steps; at the finish the last is the finish pose.</summary>
    public IReadOnlyList<CarPose> Poses => poses;

    public Course? PlayedCourse => course;
    public int PlayedLevel => level;

    protected override void Started()
    {
        course = CourseInfo.CourseOfScene(Scene.BuildIndex);
        if (course is null)
        {
            // Not a course level: nothing is timed or kept.
            IsDone = true;
            return;
        }

        gamePlay = GetComponent<GamePlay>();
        level = gamePlay is { IsLevelResolved: true } ? gamePlay.PlayingLevel.Played : 0;
        replaying = Runtime.Services.Get<ReplaySource>().Run;
        bike = replaying?.Bike ?? Prefs.GetInt(PrefKeys.BikeIndex, 0);
        // Each attempt runs on a seed of its own, kept with the run, so whatever the level draws comes out again.
        seed = replaying?.Seed ?? Runtime.Platform.RandomRange(1, int.MaxValue);
        Runtime.Platform.Reseed(seed);
        // Room for the whole countdown and a little more, taken once, so a steady frame allocates nothing.
        var capacity = ((gamePlay?.LevelTime ?? 0) + 10) * GameClock.StepsPerSecond;
        commands.Capacity = capacity;
        poses.Capacity = capacity + 1;
        complete = LevelOutcome.Panel(this, LevelOutcome.CompletePanel);
        fail = LevelOutcome.Panel(this, LevelOutcome.FailPanel);
        FindCar();
    }

    protected override void FixedTick()
    {
        // The car ticks on its own; this only catches a car switched on after the start.
        if (car is null && !IsDone)
            FindCar();
    }

    protected override void Tick()
    {
        if (!IsDone)
            SeeOutcome();
    }

    protected override void Destroyed()
    {
        if (car is null)
            return;
        car.PutBack -= NotePutBack;
        if (car.IsAlive && car.CommandFilter == Filter)
            car.CommandFilter = null;
    }

    private void FindCar()
    {
        car = FindWithTag(Tags.Car)?.GetComponent<VehicleController>();
        if (car is null)
            return;
        car.CommandFilter = Filter;
        car.PutBack += NotePutBack;
    }

    /// <summary>The car was put back (the player's reset or back-to-gate, between steps): the replay does the
    /// same, in the same order, before the step that comes next.</summary>
    private void NotePutBack(Placement how)
    {
        if (replaying is not null || IsDone || SeeOutcome())
            return;
        resetSteps.Add(Steps);
        resetKinds.Add(how);
    }

    private VehicleDriveInput Filter(VehicleDriveInput input)
    {
        if (IsDone || SeeOutcome())
            return input;
        poses.Add(PoseOf(car!));
        if (replaying is not null)
            input = Steps < replaying.Commands.Count ? replaying.Commands[Steps] : VehicleDriveInput.None;
        else
            commands.Add(input);
        Steps++;
        return input;
    }

    /// <summary>True when the level has just ended: the outcome is taken before the steps that follow it.</summary>
    private bool SeeOutcome()
    {
        if (complete is { ActiveSelf: true })
            Finish();
        else if (fail is { ActiveSelf: true })
            IsDone = true;
        return IsDone;
    }

    private void Finish()
    {
        IsDone = true;
        if (car is null || Steps == 0)
            return;
        var pose = PoseOf(car);
        poses.Add(pose);
        // A put-back after the last step drove nothing: only those before a step belong to the run.
        while (resetSteps.Count > 0 && resetSteps[^1] >= Steps)
        {
            resetSteps.RemoveAt(resetSteps.Count - 1);
            resetKinds.RemoveAt(resetKinds.Count - 1);
        }

        Result = replaying is null
            ? new RecordedRun(seed, bike, Steps, pose, commands, resetSteps, resetKinds)
            : new RecordedRun(seed, bike, Steps, pose, replaying.Commands, replaying.Resets, replaying.Placements);
        if (replaying is not null || course is not { } c)
            return;
        if (gamePlay?.PlayerLevel is { } player)
            KeepPlayerLevel(c, player, Result);
        else if (level is >= 1 and <= CourseInfo.LevelCount)
            KeepAndShow(c, Result);
    }

    /// <summary>A player's level: its best is kept under its id (a test drive from a gate keeps nothing), never as the slot's.</summary>
    private void KeepPlayerLevel(Course c, PlayerLevelEntry player, RecordedRun run)
    {
        var table = PlayerTimes.Of(Runtime);
        var held = PlayerTimes.SecondsOf(Runtime, player.LevelId, player.TimeLimit);
        var had = held is not null;
        var bestSeconds = held ?? 0;
        var better = player.KeepsTimes && (!had || run.Seconds < bestSeconds) && PlayerTimes.CanHold(run.Seconds, player.TimeLimit);
        if (better)
            table.SetPlayerBest(player.LevelId, new BestRun(run.Seconds, run.Encode()));
        if (player.KeepsTimes)
            Finished?.Invoke(c, level, run.Seconds);
        ShowTime(run, better, had, bestSeconds);
    }

    private void KeepAndShow(Course c, RecordedRun run)
    {
        var table = BestTimes.Of(Runtime);
        var key = BestTimes.CourseKey(c);
        // A saved best the level cannot have counts as none, so this finish replaces it. The time alone: the old
        // run's replay is not needed to tell whether this one is better.
        var had = table.TryGetBestSeconds(key, level, out var bestSeconds) && BestTimes.Admits(Runtime, c, level, bestSeconds);
        var holds = BestTimes.CanHold(Runtime, level, run.Seconds);
        var better = (!had || run.Seconds < bestSeconds) && holds;
        var kept = holds ? new BestRun(run.Seconds, run.Encode()) : null;
        if (better)
            table.SetBest(key, level, kept!);
        // Every finish the level can hold is its last run, to watch in the theatre, better or not.
        if (kept is not null)
            LastRuns.Of(Runtime).SetLast(key, level, kept);
        Finished?.Invoke(c, level, run.Seconds);
        ShowTime(run, better, had, bestSeconds);
    }

    private void ShowTime(RecordedRun run, bool better, bool had, double bestSeconds)
    {
        if (TimeLabel is null)
            return;
        var time = "Time " + BestTimes.Format(run.Seconds);
        TimeLabel.Value = better && had ? $"{time}   New best! (was {BestTimes.Format(bestSeconds)})"
            : better ? $"{time}   Best {BestTimes.Format(run.Seconds)}"
            : had ? $"{time}   Best {BestTimes.Format(bestSeconds)}"
            : time; // a finish longer than the level allows is not kept
    }

    /// <summary>In a replay, between frames: the resets the run had before its next step.</summary>
    internal void ResetIfDue()
    {
        if (replaying is null || car is null || IsDone)
            return;
        for (; nextReset < replaying.Resets.Count && replaying.Resets[nextReset] == Steps; nextReset++)
        {
            if (replaying.PlacementOf(nextReset) == Placement.LastGate)
                car.ReturnToLastGate();
            else
                car.ResetUpright();
        }
    }

    private static CarPose PoseOf(VehicleController vehicle) => new(vehicle.Transform.Position, vehicle.Transform.Rotation);
}

/// <summary>The run a hidden replay's game drives; null in a player's game.</summary>
internal sealed class ReplaySource
{
    public RecordedRun? Run;
}
