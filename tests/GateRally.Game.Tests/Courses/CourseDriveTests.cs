using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Checks;
using GateRally.Game.Tools;
using GateRally.Game.Courses;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using GateRally.Game.Tests.Runs;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Courses;

/// <summary>
/// One autopilot drive of one level of a course, and everything checked on it: the level is driven to its
/// finish within its time limit and opens the next, and the run it leaves as the level's best replays in a
/// hidden game to the very same poses, step by step, bit for bit, whatever the vehicle's tuning (the replay
/// only relies on the physics being deterministic). One drive serves both, since a drive is the cost; the
/// back-to-gate ghost drives the level once more. One class per level below, because the runner runs classes
/// side by side and the cases of one class one after another.
/// </summary>
public abstract class CourseDrive(Course course, int level, ITestOutputHelper output)
{
    [Fact]
    public void Level_DrivenByAutopilot_CompletesWithinItsTime_AndItsSavedRunReplaysBitForBit()
    {
        using var host = CourseRuns.Host(course, level);
        var run = LevelCheck.Drive(host, course, level);
        output.WriteLine(LevelCheck.Describe(run));

        Assert.True(run.Outcome == "complete", $"{LevelCheck.Describe(run)}: the level must end on the Complete panel");
        Assert.True(run.Seconds <= run.TimeLimit, $"{LevelCheck.Describe(run)}: the autopilot must finish inside the level's time");
        Assert.True(run.NextUnlocked, $"the finish of level {level} must write \"Level{level + 1}\" = \"unlocked\"");

        SavedRun_ReplaysHidden_ToEveryPoseBitForBit(host);
    }

    /// <summary>A drive of its own: going back to a gate, a pause and a reset change the run this checks.</summary>
    [Fact]
    public void BestRunWithBackToGatePauseAndReset_ReplaysEveryPoseBitForBit() => BackToGateGhost.DriveAndReplay(course, level, output);

    private void SavedRun_ReplaysHidden_ToEveryPoseBitForBit(HeadlessHost host)
    {
        var recorder = host.Scene.FindFirst<RunRecorder>() ?? throw new InvalidOperationException("the level scene has no run recorder");
        // The recorder takes the outcome in the frame the panel shows or the next; no step is recorded after it.
        Assert.True(host.StepUntil(() => recorder.IsDone, 2), $"{course} level {level}: the run recorder must see the Complete panel");
        Assert.True(recorder.Result is not null, $"{course} level {level}: the autopilot must complete the level to leave a run");
        var driven = recorder.Result!;
        output.WriteLine($"{course} level {level}: {driven.Steps} steps, {BestTimes.Format(driven.Seconds)}");

        Assert.True(BestTimes.Of(host.Runtime).TryGetBest(BestTimes.CourseKey(course), level, out var best), "a first finish is the level's best");
        Assert.Equal(driven.Seconds, best.Seconds);
        var saved = RecordedRun.Decode(best.Replay, out var problem);
        Assert.True(saved is not null, $"the saved run must read back: {problem}");
        Assert.Equal(driven.Steps, saved!.Steps);

        CourseRuns.AssertReplaysBitForBit(host, recorder, saved, $"{course} level {level}");
    }
}

public sealed class City01(ITestOutputHelper o) : CourseDrive(Course.City, 1, o);
public sealed class City02(ITestOutputHelper o) : CourseDrive(Course.City, 2, o);
public sealed class City03(ITestOutputHelper o) : CourseDrive(Course.City, 3, o);
public sealed class City04(ITestOutputHelper o) : CourseDrive(Course.City, 4, o);
public sealed class City05(ITestOutputHelper o) : CourseDrive(Course.City, 5, o);
public sealed class City06(ITestOutputHelper o) : CourseDrive(Course.City, 6, o);
public sealed class City07(ITestOutputHelper o) : CourseDrive(Course.City, 7, o);
public sealed class City08(ITestOutputHelper o) : CourseDrive(Course.City, 8, o);
public sealed class City09(ITestOutputHelper o) : CourseDrive(Course.City, 9, o);
public sealed class City10(ITestOutputHelper o) : CourseDrive(Course.City, 10, o);
public sealed class City11(ITestOutputHelper o) : CourseDrive(Course.City, 11, o);
public sealed class City12(ITestOutputHelper o) : CourseDrive(Course.City, 12, o);
public sealed class City13(ITestOutputHelper o) : CourseDrive(Course.City, 13, o);
public sealed class City14(ITestOutputHelper o) : CourseDrive(Course.City, 14, o);
public sealed class City15(ITestOutputHelper o) : CourseDrive(Course.City, 15, o);
public sealed class Stunt01(ITestOutputHelper o) : CourseDrive(Course.Stunt, 1, o);
public sealed class Stunt02(ITestOutputHelper o) : CourseDrive(Course.Stunt, 2, o);
public sealed class Stunt03(ITestOutputHelper o) : CourseDrive(Course.Stunt, 3, o);
public sealed class Stunt04(ITestOutputHelper o) : CourseDrive(Course.Stunt, 4, o);
public sealed class Stunt05(ITestOutputHelper o) : CourseDrive(Course.Stunt, 5, o);
public sealed class Stunt06(ITestOutputHelper o) : CourseDrive(Course.Stunt, 6, o);
public sealed class Stunt07(ITestOutputHelper o) : CourseDrive(Course.Stunt, 7, o);
public sealed class Stunt08(ITestOutputHelper o) : CourseDrive(Course.Stunt, 8, o);
public sealed class Stunt09(ITestOutputHelper o) : CourseDrive(Course.Stunt, 9, o);
public sealed class Stunt10(ITestOutputHelper o) : CourseDrive(Course.Stunt, 10, o);
public sealed class Stunt11(ITestOutputHelper o) : CourseDrive(Course.Stunt, 11, o);
public sealed class Stunt12(ITestOutputHelper o) : CourseDrive(Course.Stunt, 12, o);
public sealed class Stunt13(ITestOutputHelper o) : CourseDrive(Course.Stunt, 13, o);
public sealed class Stunt14(ITestOutputHelper o) : CourseDrive(Course.Stunt, 14, o);
public sealed class Stunt15(ITestOutputHelper o) : CourseDrive(Course.Stunt, 15, o);

/// <summary>Every level of both courses has a drive above (its finish and its ghost), and the level times suit the countdown.</summary>
public sealed class CourseDriveTests
{
    [Fact]
    public void EveryLevelOfBothCourses_HasItsOwnDrive()
    {
        var drives = typeof(CourseDrive).Assembly.GetTypes().Count(t => t.IsSubclassOf(typeof(CourseDrive)) && !t.IsAbstract);
        Assert.Equal(CourseLevels.All().Count(), drives);
    }

    [Fact]
    public void LevelTimes_AreBetween45And180Seconds_AndNoWholeMinutes()
    {
        using var host = new HeadlessHost(new SceneList());
        var times = Settings.Instance(host.Runtime).LevelsTime;
        Assert.All(times.Take(CourseInfo.LevelCount), t => Assert.InRange(t, 45, 180));
        // The countdown's minute counter only drops when the time crosses a whole minute, so a start on a whole
        // minute would show one minute too many for the whole level (01:59 with 59 s left).
        Assert.All(times.Take(CourseInfo.LevelCount), t => Assert.True(t % 60 != 0, $"{t} s is a whole number of minutes"));
    }
}
