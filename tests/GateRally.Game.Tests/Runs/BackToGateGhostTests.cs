using System.Numerics;
using GateRally.Game.Core;
using GateRally.Engine.Storage;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using GateRally.Vehicles;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Runs;

/// <summary>
/// A best run that went back to the last gate, was paused and was put upright replays in its hidden game to the
/// very same poses, bit for bit, on every level of both courses (each level's class in the course drives runs it).
/// The drive is scripted on top of the autopilot: back to the gate a second after the first one, a pause, then a
/// reset where the car stands.
/// </summary>
public static class BackToGateGhost
{
    public static void DriveAndReplay(Course course, int level, ITestOutputHelper output)
    {
        using var host = CourseRuns.Host(course, level);
        var car = host.Scene.FindWithTag("Car")!.GetComponent<VehicleController>()!;
        var gamePlay = host.Scene.FindFirst<GamePlay>()!;
        var recorder = host.Scene.FindFirst<RunRecorder>()!;

        Assert.True(host.StepUntil(() => car.currentlyPassed >= 1 || recorder.IsDone, 60 * 60), $"{course} {level}: the first gate is passed");
        host.Step(60);
        Assert.True(car.ReturnToLastGate(), "after a gate there is one to go back to");
        host.Step(20);
        gamePlay.Pause();
        host.Step(30);
        gamePlay.Resume();
        host.Step(90);
        car.ResetUpright();

        CourseRuns.DriveToEnd(host, level);
        Assert.True(recorder.Result is not null, $"{course} level {level}: the autopilot must still complete the level");
        var driven = recorder.Result!;
        Assert.Equal([Placement.LastGate, Placement.Upright], driven.Placements);
        output.WriteLine($"{course} level {level}: {driven.Steps} steps, resets before steps {string.Join(", ", driven.Resets)}");

        Assert.True(BestTimes.Of(host.Runtime).TryGetBest(BestTimes.CourseKey(course), level, out var best), "a first finish is the level's best");
        var saved = RecordedRun.Decode(best.Replay, out var problem);
        Assert.True(saved is not null, $"the saved run must read back: {problem}");
        Assert.Equal(driven.Resets, saved!.Resets);
        Assert.Equal(driven.Placements, saved.Placements);

        CourseRuns.AssertReplaysBitForBit(host, recorder, saved, $"{course} level {level}");
    }
}

/// <summary>The ways a run puts the car back read back in order.</summary>
public sealed class BackToGateGhostTests
{
    [Fact]
    public void PutBackKinds_ReadBackInOrder_AndAnOlderRunReadsAsUprightResets()
    {
        var commands = Enumerable.Repeat(new VehicleDriveInput(1f, 0f, 0f), 10).ToList();
        var run = new RecordedRun(3, 0, 10, new CarPose(Vector3.One, Quaternion.Identity), commands, [2, 2, 7],
            [Placement.Upright, Placement.LastGate, Placement.LastGate]);
        var bytes = run.Encode();

        var back = RecordedRun.Decode(bytes, out var problem)!;
        Assert.Null(problem);
        Assert.Equal([2, 2, 7], back.Resets);
        Assert.Equal([Placement.Upright, Placement.LastGate, Placement.LastGate], back.Placements);

        // The first format kept the steps only (4 bytes each) and knew one way to put the car back.
        var older = bytes[..^(3 * 5)].Concat(new[] { 2, 2, 7 }.SelectMany(BitConverter.GetBytes)).ToArray();
        older[5] = 1;
        var old = RecordedRun.Decode(older, out problem)!;
        Assert.Null(problem);
        Assert.Equal([2, 2, 7], old.Resets);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(Placement.Upright, old.PlacementOf(i)));

        bytes[^1] = 9;
        Assert.Null(RecordedRun.Decode(bytes, out problem));
        Assert.Contains("unknown way", problem);
    }
}
