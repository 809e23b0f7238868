/*
 * Follows a run's time and recording from the drive to the store, the menus and the ghost of the
 * next attempt. Tests that need a saved best either drive one or write it straight into a store in
 * a temporary folder, then open a host on that folder, so each store must be closed before the
 * next host reads it. Other tests encode a small run, spoil chosen bytes and check the decoder's
 * reason. The classes at the end drive whole levels with resets or at other frame rates and
 * compare the replayed poses with the driven ones.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Engine.Storage;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Runs;

/// <summary>The time used, the best time in the store and on the menus, and the ghost of the best run.</summary>
public sealed class RunTimeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-runs-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Several tests never touch the folder, so it may not exist when the test ends; that case is
    /// not an error.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Fact]
    public void BestTime_AfterARestart_IsOnBothMenus_AndTheNextAttemptRidesWithItsGhost()
    {
        List<CarPose> driven;
        string time;
        // The block disposes this host before the menus open the same folder, which stands in for
        // closing the game and starting it again.
        using (var first = CourseRuns.Host(Course.Stunt, 1, folder))
        {
            var recorder = CourseRuns.DriveToEnd(first, 1);
            Assert.True(recorder.Result is not null, "the autopilot completes stunt level 1");
            time = BestTimes.Format(recorder.Result!.Seconds);
            // With no earlier best in the folder, the first finish is its own best and both times
            // are equal.
            Assert.Equal($"Time {time}   Best {time}", RunTimeText(first));
            // Copied into a list so that the poses outlive this host.
            driven = recorder.Poses.ToList();
        }

        using (var menu = new HeadlessHost(GameSceneList.Create(), folder))
        {
            menu.Start(GameScenes.MainMenu);
            menu.Step(2);
            Assert.Equal(time, BestLabel(menu.Scene, "Stunt1"));
            // The other labels stay blank because a best belongs to one course and one level:
            // neither the same level of the other course nor the next level may show it.
            Assert.Equal("", BestLabel(menu.Scene, "City1"));
            Assert.Equal("", BestLabel(menu.Scene, "Stunt2"));
        }

        using (var career = new CareerMenu(dataFolder: folder))
        {
            career.LevelSelection.SetActive(true);
            career.Host.Step();
            Assert.Equal("Best " + time, career.LevelSelection.FindPath("Page1/1/Best")!.GetComponent<Text>()!.Value);
            Assert.Equal("", career.LevelSelection.FindPath("Page1/2/Best")!.GetComponent<Text>()!.Value);
        }

        using var again = CourseRuns.Host(Course.Stunt, 1, folder);
        var ghost = again.Scene.FindFirst<GhostCar>()!;
        Assert.True(ghost.Model is not null, "the saved run replays and its ghost is there from the start: " + string.Join(" | ", again.Log.Lines));
        // The ghost must have no collider or body, even on inactive children, or it could push the
        // live car and change its run.
        Assert.Null(ghost.Model!.GetComponentInChildren<Collider>(includeInactive: true));
        Assert.Null(ghost.Model.GetComponentInChildren<RigidBody>(includeInactive: true));
        var shapes = new List<ShapeView>();
        ghost.Model.GetComponentsInChildren(shapes);
        Assert.NotEmpty(shapes);
        Assert.All(shapes, s => Assert.Equal(GhostCar.Alpha, s.Colour.A));

        again.Step(300);
        var live = again.Scene.FindFirst<RunRecorder>()!;
        // The live run's step count is the index into the first drive's poses, so the ghost has to
        // keep pace with the live run and not merely follow the same path.
        Assert.Equal(driven[live.Steps].Position, ghost.Model.Transform.Position);
        Assert.Equal(driven[live.Steps].Rotation, ghost.Model.Transform.Rotation);

        CourseRuns.DriveToEnd(again, 1);
        // The autopilot repeats the same time, and a tie is not announced as a new best.
        Assert.Equal($"Time {time}   Best {time}", RunTimeText(again));
        Assert.DoesNotContain(again.Log.Lines, l => l.Contains("ghost"));
    }

    [Fact]
    public void RunTime_ExcludesPauses_AndCountsFixedStepsWhateverTheFrameLength()
    {
        using var host = CourseRuns.Host(Course.City, 1, autopilot: false);
        // At 60 steps a second, 30 frames give 60 steps.
        host.FrameTime = 1f / 30f; // two fixed steps a frame
        var recorder = host.Scene.FindFirst<RunRecorder>()!;
        host.Step(30);
        Assert.Equal(60, recorder.Steps);

        host.Scene.FindFirst<GamePlay>()!.Pause();
        // Unpaused, these 300 frames would add 600 steps; the count has to stay at 60.
        host.Step(300);
        Assert.Equal(60, recorder.Steps);
        Assert.False(recorder.IsDone);
    }

    [Fact]
    public void GhostOff_NoReplayIsRun_AndNoGhostShown()
    {
        // This run would not finish if replayed, and a dropped ghost logs a line. The absence of
        // such a line below therefore shows that no replay was tried.
        SaveBest(Course.City, 1, new BestRun(10, SomeRun(100).Encode()));
        using var host = CourseRuns.Host(Course.City, 1, folder, autopilot: false, start: false);
        // The option has to be set before the scene starts, hence start set to false above.
        GhostOption.Forbid(host.Runtime);
        host.Start(GameScenes.CityCourse);
        host.Step(10);
        Assert.Null(host.Scene.FindFirst<GhostCar>()!.Model);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("ghost"));
    }

    public static TheoryData<string, string> BadRuns => new()
    {
        // A run its level does not reproduce: it never reaches the finish on these commands.
        { "replay", "the replay did not finish" },
        { "junk", "unreadable (not a recorded run)" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void SavedRunThatDoesNotReplayAsSaved_IsDroppedWithOneLogLine_AndNeverShown(string kind, string reason)
    {
        // The junk bytes fail when decoded, while the 100 steps decode well and fail only in the
        // replay, so the two rows cover both stages.
        SaveBest(Course.City, 2, new BestRun(10, kind == "junk" ? "junk"u8.ToArray() : SomeRun(100).Encode()));
        using var host = CourseRuns.Host(Course.City, 2, folder, autopilot: false);
        host.Step(10);

        Assert.Null(host.Scene.FindFirst<GhostCar>()!.Model);
        // A failed ghost must not leave an object behind in the scene either.
        Assert.Null(host.Scene.Roots.FirstOrDefault(o => o.Name == "Ghost"));
        var lines = host.Log.Lines.Where(l => l.Contains("ghost")).ToList();
        Assert.Single(lines);
        Assert.StartsWith("ghost of City Course level 2 dropped: ", lines[0]);
        Assert.Contains(reason, lines[0]);
    }

    [Fact]
    public void SlowerRun_KeepsTheBest_FasterOneReplacesIt()
    {
        // 90 steps at 60 a second make the 1.5 seconds saved, a time the autopilot does not beat.
        SaveBest(Course.City, 1, new BestRun(1.5, SomeRun(90).Encode()));
        using (var slower = CourseRuns.Host(Course.City, 1, folder))
        {
            var run = CourseRuns.DriveToEnd(slower, 1).Result!;
            Assert.Equal($"Time {BestTimes.Format(run.Seconds)}   Best 0:01.50", RunTimeText(slower));
            Assert.Equal(1.5, BestTimes.SecondsOf(slower.Runtime, Course.City, 1));
        }

        // SetBest stores what it is given without comparing, so this slower time replaces the 1.5
        // seconds from above.
        SaveBest(Course.City, 1, new BestRun(64, SomeRun(90).Encode())); // within the level's 65 s
        using var faster = CourseRuns.Host(Course.City, 1, folder);
        var better = CourseRuns.DriveToEnd(faster, 1).Result!;
        Assert.Equal($"Time {BestTimes.Format(better.Seconds)}   New best! (was 1:04.00)", RunTimeText(faster));
        Assert.Equal(better.Seconds, BestTimes.SecondsOf(faster.Runtime, Course.City, 1));
    }

    [Fact]
    public void RecordedRun_ReadsBackExactly()
    {
        // Neighbouring equal commands are stored as one run with a count, so the list mixes two
        // equal pairs with a single command. The negative zero and the repeating fraction would
        // show any loss of float bits.
        VehicleDriveInput[] commands = [new(1f, 0f, 0.1f), new(1f, 0f, 0.1f), new(0f, 0.5f, -1f, true), new(0.3333333f, 0f, -0f), new(0.3333333f, 0f, -0f)];
        var run = new RecordedRun(-5, 3, 5, new CarPose(new Vector3(1.5f, -2f, 1e-7f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)), commands, [0, 4]);

        var back = RecordedRun.Decode(run.Encode(), out var problem)!;

        Assert.Null(problem);
        Assert.Equal((run.Seed, run.Bike, run.Steps, run.Finish), (back.Seed, back.Bike, back.Steps, back.Finish));
        Assert.Equal(commands, back.Commands);
        Assert.Equal(-0f, back.Commands[4].Steer);
        // Equality treats 0 and -0 as the same, so the line above would pass even if the sign were
        // lost.
        Assert.True(float.IsNegative(back.Commands[4].Steer), "the sign of a zero survives: replays are bit for bit");
        // A reset is stored as the index of the step it comes before: 0 is before the first step
        // and 4 before the last of five.
        Assert.Equal([0, 4], back.Resets);
    }

    /// <summary>
    /// Byte 5 is the format and byte 14 the low byte of the step count. With 40 commands, raising
    /// or lowering that byte claims 41 or 39 steps, so each direction of the mismatch has its own
    /// row.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Malformed => new()
    {
        { "empty", _ => [], "not a recorded run" },
        { "another format", b => { b[5] = 9; return b; }, "format 9" },
        { "cut short", b => b[..^3], "length does not match" },
        { "a byte too many", b => [.. b, 0], "length does not match" },
        { "more steps than commands", b => { b[14]++; return b; }, "fewer commands than steps" },
        { "fewer steps than commands", b => { b[14]--; return b; }, "more commands than steps" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void RecordedRun_MalformedBytes_AreRefusedWithTheReason(string name, Func<byte[], byte[]> spoil, string reason)
    {
        var bytes = spoil(SomeRun(40).Encode());
        Assert.Null(RecordedRun.Decode(bytes, out var problem));
        Assert.True(problem?.Contains(reason) == true, $"{name}: {problem}");
    }

    /// <summary>A header that claims <paramref name="steps"/> in its one run of that many: a blob of 71 bytes.</summary>
    private static byte[] ClaimingSteps(int steps)
    {
        // Both counts are changed together. With only the header's count raised, the run would be
        // refused for having fewer commands than steps, and the bound on steps would go untested.
        var bytes = SomeRun(1).Encode();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), steps);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(50), steps); // the run's count
        return bytes;
    }

    /// <summary>
    /// Integers are little-endian, so the last byte of each holds the sign. Bytes 10 to 13 are the
    /// vehicle, 46 to 49 the count of command runs, and the final four the reset count. Setting
    /// byte 13 to 0x80 on vehicle 0 gives -2147483648, and FF FF FF 7F is the largest int. The rows
    /// that call ClaimingSteps ignore the array passed in and build their own.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Hostile => new()
    {
        { "the most steps an int holds", _ => ClaimingSteps(int.MaxValue), "claims 2147483647 steps" },
        { "one step past the bound", _ => ClaimingSteps(RecordedRun.MaxSteps + 1), "outside 1 to" },
        { "negative steps", _ => ClaimingSteps(-1), "claims -1 steps" },
        { "more runs than the blob holds", b => { b[46] = 0xFF; b[47] = 0xFF; b[48] = 0xFF; b[49] = 0x7F; return b; }, "length does not match" },
        { "negative run count", b => { b[49] = 0x80; return b; }, "length does not match" },
        { "reset count past the blob", b => { b[^1] = 0x7F; return b; }, "length does not match" },
        { "a vehicle the fleet lacks", b => { b[10] = 99; return b; }, "vehicle 99" },
        { "a negative vehicle", b => { b[13] = 0x80; return b; }, "vehicle -2147483648" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void RecordedRun_HeaderCountsBeyondTheBlobOrAnyLevel_AreRefusedBeforeAnythingIsSizedByThem(string name, Func<byte[], byte[]> spoil, string reason)
    {
        var bytes = spoil(SomeRun(1).Encode());
        // The rows write to fixed offsets, so a change of layout should fail here first instead of
        // spoiling the wrong field.
        Assert.Equal(71, SomeRun(1).Encode().Length);
        Assert.Null(RecordedRun.Decode(bytes, out var problem));
        Assert.True(problem?.Contains(reason) == true, $"{name}: {problem}");
    }

    [Fact]
    public void RecordedRun_TheLongestRunAllowed_ReadsBack()
    {
        // The bound is inclusive: this many steps are read, while the row above with one more is
        // refused.
        var run = SomeRun(RecordedRun.MaxSteps);
        var back = RecordedRun.Decode(run.Encode(), out var problem);
        Assert.True(back is not null, problem);
        Assert.Equal(RecordedRun.MaxSteps, back!.Commands.Count);
    }

    [Fact]
    public void SavedRunClaimingTwoBillionSteps_TheLevelPlaysOnWithoutAGhost_AndOneLogLine()
    {
        SaveBest(Course.City, 2, new BestRun(10, ClaimingSteps(int.MaxValue)));
        using var host = CourseRuns.Host(Course.City, 2, folder, autopilot: false);
        host.Step(30);

        Assert.Null(host.Scene.FindFirst<GhostCar>()!.Model);
        // The step count shows that dropping the ghost did not stop the level itself.
        Assert.True(host.Scene.FindFirst<RunRecorder>()!.Steps > 0, "the level runs on");
        var line = Assert.Single(host.Log.Lines, l => l.Contains("ghost"));
        Assert.Contains("ghost of City Course level 2 dropped: its saved run is unreadable (its header claims 2147483647 steps", line);
    }

    // City level 1 allows 65 s with the shipped configuration.
    [Theory]
    [InlineData(1e300)]
    [InlineData(9.2e13)]
    [InlineData(65.01)]
    [InlineData(0.0)] // (a negative time never leaves the store: it logs those rows itself)
    public void SavedBestTheLevelCannotHave_IsNotDrawn_LogsOneLine_AndTheNextFinishReplacesIt(double seconds)
    {
        // A usable time is above zero and at most the level's 65 seconds. 65.01 and 0 sit just
        // outside that range, and the next test takes 65 and 0.01 just inside it.
        SaveBest(Course.City, 1, new BestRun(seconds, SomeRun(90).Encode()));

        using (var menu = new HeadlessHost(GameSceneList.Create(), folder))
        {
            menu.Start(GameScenes.MainMenu);
            menu.Step(2);
            Assert.Equal("", BestLabel(menu.Scene, "City1"));
            menu.Scene.Objects.First(o => o.Name == "City1").GetComponent<GateRally.Game.Frontend.LevelBestTime>()!.Refresh(); // drawn again: still one line
            var line = Assert.Single(menu.Log.Lines, l => l.Contains("best time"));
            Assert.StartsWith("best time of City Course level 1 dropped: ", line);
        }

        using var next = CourseRuns.Host(Course.City, 1, folder);
        // The run saved with an impossible time is not used for a ghost either.
        Assert.Null(next.Scene.FindFirst<GhostCar>()!.Model);
        var run = CourseRuns.DriveToEnd(next, 1).Result!;
        var time = BestTimes.Format(run.Seconds);
        // The text has no "New best! (was ...)", so the dropped time does not count as an earlier
        // best.
        Assert.Equal($"Time {time}   Best {time}", RunTimeText(next));
        Assert.Equal(run.Seconds, BestTimes.SecondsOf(next.Runtime, Course.City, 1));
    }

    [Theory]
    [InlineData(65.0, "1:05.00")] // the level's whole countdown
    [InlineData(0.01, "0:00.01")]
    public void SavedBestWithinTheLevelsTime_IsDrawn(double seconds, string shown)
    {
        SaveBest(Course.City, 1, new BestRun(seconds, SomeRun(90).Encode()));
        using var menu = new HeadlessHost(GameSceneList.Create(), folder);
        menu.Start(GameScenes.MainMenu);
        menu.Step(2);
        Assert.Equal(shown, BestLabel(menu.Scene, "City1"));
        Assert.DoesNotContain(menu.Log.Lines, l => l.Contains("best time"));
    }

    /// <summary>
    /// Hundredths are cut, not rounded: 30.7666 shows as 30.76, and 59.999 stays 0:59.99 where
    /// rounding would reach a full minute. Minutes do not roll over into hours, so 3600 seconds
    /// read 60:00.00.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0:00.00")]
    [InlineData(30.766666666, "0:30.76")]
    [InlineData(59.999, "0:59.99")]
    [InlineData(61.5, "1:01.50")]
    [InlineData(3600.0, "60:00.00")]
    public void Format_CutsToHundredths(double seconds, string expected) => Assert.Equal(expected, BestTimes.Format(seconds));

    private void SaveBest(Course course, int level, BestRun best)
    {
        // Call this before creating the host that should see the best; the store is disposed on
        // return, so the folder is free for it.
        using var store = PreferenceStore.Open(folder, new GameLog());
        store.SetBest(BestTimes.CourseKey(course), level, best);
    }

    /// <summary>
    /// All commands are equal and there are no resets, so a one-step run encodes to the 71 bytes
    /// the offset tests rely on.
    /// </summary>
    private static RecordedRun SomeRun(int steps) =>
        new(7, 0, steps, new CarPose(Vector3.Zero, Quaternion.Identity), Enumerable.Repeat(new VehicleDriveInput(1f, 0f, 0.2f), steps).ToList(), []);

    /// <summary>
    /// The result appears on the Complete panel, so this is meant for a host whose level has been
    /// completed.
    /// </summary>
    private static string RunTimeText(HeadlessHost host) =>
        LevelOutcome.Panel(host.Scene, "Complete")!.FindChild("RunTime")!.GetComponent<Text>()!.Value;

    private static string BestLabel(Scene menu, string button) =>
        menu.Objects.First(o => o.Name == button).FindChild("Best")!.GetComponent<Text>()!.Value;
}

/// <summary>
/// The player's resets between steps are kept with the run and replayed before the same steps. A class of its own
/// (a whole drive), because the runner runs classes side by side and the cases of one class one after another.
/// </summary>
public sealed class RunWithResetsTests
{
    [Fact]
    public void RunWithResetsBetweenSteps_ReplaysToTheSamePoses()
    {
        // The autopilot keeps driving between the resets, so the run can still finish.
        using var host = CourseRuns.Host(Course.City, 3);
        var car = host.Scene.FindWithTag("Car")!.GetComponent<VehicleController>()!;
        // The player's reset key, twice in one frame and once more later, between fixed steps.
        host.Step(200);
        car.ResetUpright();
        car.ResetUpright();
        host.Step(400);
        car.ResetUpright();
        var recorder = CourseRuns.DriveToEnd(host, 3);
        var run = recorder.Result!;
        // Each reset is stored with the number of steps already done. Two resets after 200 steps
        // give 200 twice, since repeats are not merged, and the one after 400 more gives 600.
        Assert.Equal([200, 200, 600], run.Resets);

        var saved = RecordedRun.Decode(run.Encode(), out _)!;
        Assert.Equal([200, 200, 600], saved.Resets);
        // The replay uses the decoded copy, so the resets have to survive encoding to be applied.
        var replay = GhostReplay.Simulate(saved, ReplayContext.Of(host.Runtime));
        Assert.True(replay.Matched, replay.Problem);
        Assert.Equal(recorder.Poses, replay.Poses);
    }
}

/// <summary>
/// A run driven at another frame rate replays as driven. The desktop's frames carry 0 to 5 fixed steps; the hidden
/// replay runs one a frame. One class per rate below (each a whole drive), because the runner runs classes side
/// by side and the cases of one class one after another.
/// </summary>
public abstract class RunAtAnotherFrameRate(Course course, int level, float framesPerSecond)
{
    [Fact]
    public void RunDrivenAtAnotherFrameRate_ReplaysToTheSamePoses()
    {
        using var host = CourseRuns.Host(course, level);
        // Set before the drive, because DriveToEnd divides its time limit by the frame time: a
        // limit of 65 seconds plus 5 at 30 frames a second allows 2100 frames.
        host.FrameTime = 1f / framesPerSecond;
        var recorder = CourseRuns.DriveToEnd(host, level);
        Assert.True(recorder.Result is not null, $"{course} level {level} at {framesPerSecond} fps: the autopilot completes it");

        // The recorder's result is replayed directly, so a failure here points to the simulation
        // and not to the encoding.
        var replay = GhostReplay.Simulate(recorder.Result!, ReplayContext.Of(host.Runtime));
        Assert.True(replay.Matched, replay.Problem);
        Assert.Equal(recorder.Poses, replay.Poses);
    }
}

/// <summary>
/// Two steps in each frame.
/// </summary>
public sealed class RunAt30FramesASecond() : RunAtAnotherFrameRate(Course.City, 5, 30f);
/// <summary>
/// Four steps for every three frames, so frames carry one or two.
/// </summary>
public sealed class RunAt45FramesASecond() : RunAtAnotherFrameRate(Course.Stunt, 8, 45f);
/// <summary>
/// Frames are shorter than a step, so many carry none: on average five steps for every twelve
/// frames.
/// </summary>
public sealed class RunAt144FramesASecond() : RunAtAnotherFrameRate(Course.City, 9, 144f);
