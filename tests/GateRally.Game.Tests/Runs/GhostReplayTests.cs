/*
 * Drives a level with the autopilot, takes the run that finishing it left in the best times, and
 * checks that replaying it reproduces the drive exactly. The single test sits in an abstract base
 * class, and each sealed class below only supplies a course and a level. One host serves the whole
 * test: it is driven to the end, its store is read for the saved run, and the replay takes its
 * context from the same runtime. The live recorder's poses are the reference, so a change that
 * makes the simulation depend on anything not recorded shows up as a mismatch at a particular
 * step.
 */
using GateRally.Engine.Storage;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Runs;

/// <summary>
/// The autopilot's run of one level, saved as its best, replays in a hidden game to the very same poses, step
/// by step, bit for bit, whatever the vehicle's tuning: the replay only relies on the physics being
/// deterministic. One class per level, so the runner runs the levels side by side.
/// </summary>
public abstract class GhostReplayOf(Course course, int level, ITestOutputHelper output)
{
    /// <summary>
    /// xUnit does not instantiate the abstract class, so this test runs once in each sealed class
    /// that inherits it.
    /// </summary>
    [Fact]
    public void SavedAutopilotRun_ReplayedHidden_MatchesEveryPoseBitForBit()
    {
        using var host = CourseRuns.Host(course, level);
        // This also returns when the level is failed or time runs out, so the result has to be
        // checked before it is used.
        var recorder = CourseRuns.DriveToEnd(host, level);
        Assert.True(recorder.Result is not null, $"{course} level {level}: the autopilot must complete the level to leave a run");
        var driven = recorder.Result!;
        output.WriteLine($"{course} level {level}: {driven.Steps} steps, {BestTimes.Format(driven.Seconds)}");

        Assert.True(BestTimes.Of(host.Runtime).TryGetBest(BestTimes.CourseKey(course), level, out var best), "a first finish is the level's best");
        // The comparison is exact, without a tolerance: storing the time must not round it.
        Assert.Equal(driven.Seconds, best.Seconds);
        // The replay uses the decoded bytes rather than the recorder's own result, so the encoding
        // is tested along with the simulation.
        var saved = RecordedRun.Decode(best.Replay, out var problem);
        Assert.True(saved is not null, $"the saved run must read back: {problem}");
        Assert.Equal(driven.Steps, saved!.Steps);

        // The host must still be alive here, as both the recorded poses and the replay's context
        // come from it.
        CourseRuns.AssertReplaysBitForBit(host, recorder, saved, $"{course} level {level}");
    }
}

/// <summary>
/// A level is covered only if it has a class here, so adding one to a course means adding a line.
/// </summary>
public sealed class GhostCity01(ITestOutputHelper o) : GhostReplayOf(Course.City, 1, o);
public sealed class GhostCity02(ITestOutputHelper o) : GhostReplayOf(Course.City, 2, o);
public sealed class GhostCity03(ITestOutputHelper o) : GhostReplayOf(Course.City, 3, o);
public sealed class GhostCity04(ITestOutputHelper o) : GhostReplayOf(Course.City, 4, o);
public sealed class GhostCity05(ITestOutputHelper o) : GhostReplayOf(Course.City, 5, o);
public sealed class GhostCity06(ITestOutputHelper o) : GhostReplayOf(Course.City, 6, o);
public sealed class GhostCity07(ITestOutputHelper o) : GhostReplayOf(Course.City, 7, o);
public sealed class GhostCity08(ITestOutputHelper o) : GhostReplayOf(Course.City, 8, o);
public sealed class GhostCity09(ITestOutputHelper o) : GhostReplayOf(Course.City, 9, o);
public sealed class GhostCity10(ITestOutputHelper o) : GhostReplayOf(Course.City, 10, o);
public sealed class GhostCity11(ITestOutputHelper o) : GhostReplayOf(Course.City, 11, o);
public sealed class GhostCity12(ITestOutputHelper o) : GhostReplayOf(Course.City, 12, o);
public sealed class GhostCity13(ITestOutputHelper o) : GhostReplayOf(Course.City, 13, o);
public sealed class GhostCity14(ITestOutputHelper o) : GhostReplayOf(Course.City, 14, o);
public sealed class GhostCity15(ITestOutputHelper o) : GhostReplayOf(Course.City, 15, o);
/// <summary>
/// The stunt levels repeat the same numbers, 1 to 15; the course argument is what tells them apart.
/// </summary>
public sealed class GhostStunt01(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 1, o);
public sealed class GhostStunt02(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 2, o);
public sealed class GhostStunt03(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 3, o);
public sealed class GhostStunt04(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 4, o);
public sealed class GhostStunt05(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 5, o);
public sealed class GhostStunt06(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 6, o);
public sealed class GhostStunt07(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 7, o);
public sealed class GhostStunt08(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 8, o);
public sealed class GhostStunt09(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 9, o);
public sealed class GhostStunt10(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 10, o);
public sealed class GhostStunt11(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 11, o);
public sealed class GhostStunt12(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 12, o);
public sealed class GhostStunt13(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 13, o);
public sealed class GhostStunt14(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 14, o);
public sealed class GhostStunt15(ITestOutputHelper o) : GhostReplayOf(Course.Stunt, 15, o);
