using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.Runs;

/// <summary>Autopilot drives of the real course levels on the headless host, for the run and ghost tests.</summary>
internal static class CourseRuns
{
    /// <summary>A host with the real scenes, set to play the level with vehicle 0; started when <paramref name="start"/>.</summary>
    public static HeadlessHost Host(Course course, int level, string? dataFolder = null, bool autopilot = true, bool start = true)
    {
        var host = new HeadlessHost(GameSceneList.Create(), dataFolder);
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(level));
        host.Store.SetString("mode", CourseInfo.ModeValue(course));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        if (autopilot)
            Autopilot.Attach(host.Runtime);
        if (start)
            host.Start(CourseInfo.SceneIndex(course));
        return host;
    }

    /// <summary>Steps until the level's run is over (complete or failed) or its time and a margin have gone.</summary>
    public static RunRecorder DriveToEnd(HeadlessHost host, int level)
    {
        var recorder = host.Scene.FindFirst<RunRecorder>() ?? throw new InvalidOperationException("the level scene has no run recorder");
        var limit = Settings.Instance(host.Runtime).LevelsTime[level - 1];
        host.StepUntil(() => recorder.IsDone, (int)((limit + 5) / host.FrameTime));
        return recorder;
    }

    /// <summary>Replays <paramref name="saved"/> hidden and checks it drives to every pose the recorder kept, bit for bit.</summary>
    public static void AssertReplaysBitForBit(HeadlessHost host, RunRecorder recorder, RecordedRun saved, string what)
    {
        var replay = GhostReplay.Simulate(saved, ReplayContext.Of(host.Runtime));
        Assert.True(replay.Matched, $"{what}: {replay.Problem}");
        Assert.Equal(recorder.Poses.Count, replay.Poses.Count);
        for (var k = 0; k < recorder.Poses.Count; k++)
            Assert.True(SameBits(recorder.Poses[k], replay.Poses[k]), $"{what}, after step {k}: driven {recorder.Poses[k]}, replayed {replay.Poses[k]}");
    }

    private static bool SameBits(CarPose a, CarPose b) =>
        Bits(a.Position.X) == Bits(b.Position.X) && Bits(a.Position.Y) == Bits(b.Position.Y) && Bits(a.Position.Z) == Bits(b.Position.Z) &&
        Bits(a.Rotation.X) == Bits(b.Rotation.X) && Bits(a.Rotation.Y) == Bits(b.Rotation.Y) &&
        Bits(a.Rotation.Z) == Bits(b.Rotation.Z) && Bits(a.Rotation.W) == Bits(b.Rotation.W);

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
