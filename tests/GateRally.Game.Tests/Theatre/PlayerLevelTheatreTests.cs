/*
 * Lets the autopilot race a player-made level in a headless game, then opens the finished run in
 * the theatre of that same game and compares the two step by step. The race must come first,
 * because it yields the run, its poses and the saved best time that the later checks use. Sharing
 * one host is what lets the end of the test show that watching left that best time alone.
 */
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play.Runs;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.MyLevels;
using GateRally.Game.Theatre;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.Theatre;

/// <summary>A player's own level is watched as it was raced: its own route and gates, on the stage of its course.</summary>
public sealed class PlayerLevelTheatreTests : IDisposable
{
    private readonly PlayerLevelFiles files = new();

    public void Dispose() => files.Dispose();

    [Theory]
    [InlineData(Course.City, 1)]
    [InlineData(Course.Stunt, 1)]
    public void PlayerLevelRun_ReplaysBitForBit_WithItsOwnGates_AndWritesNothing(Course course, int slot)
    {
        // Fewer gates than the shipped level of its slot: a replay of the slot's own level would not finish where this did.
        var path = files.Write("mine", course, slot, json => json["gates"] = new System.Text.Json.Nodes.JsonArray(60, 200));
        var level = PlayerLevelFiles.Read(path);
        var id = PlayerLevels.IdOf(File.ReadAllBytes(path));
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.MainMenu);
        PlayerLevelRun.Start(host.Runtime, level, id);
        host.Step();
        var recorder = host.Scene.FindFirst<RunRecorder>()!;
        // At most 12000 steps; if the run isn't done by then, Result is null and the next line
        // throws.
        host.StepUntil(() => recorder.IsDone, 60 * 200);
        var run = recorder.Result ?? throw new InvalidOperationException("the autopilot did not finish the player's level");
        // Copied out before the theatre's scene takes the place of the race.
        var poses = recorder.Poses.ToArray();
        var entry = PlayerLevelRun.EntryFor(host.Runtime, level, id);
        // The two gates written into the file above, 60 and 200, not the count of the shipped
        // level.
        Assert.Equal(2, entry.Gates);
        Assert.True(PlayerTimes.Of(host.Runtime).TryGetPlayerBest(id, out var best));

        ReplayTheatre.Open(host.Runtime, entry, run, "mine: best run");
        host.Step(2);
        var player = host.Scene.FindFirst<TheatrePlayer>()!;
        Assert.True(player.IsReady, player.Refusal);
        var recorded = player.Stage!.Recording!;
        Assert.Equal(poses.Length, recorded.CarPoses.Count);
        for (var k = 0; k < poses.Length; k++)
            Assert.True(Bits.Same(poses[k], recorded.CarPoses[k]), $"after step {k}");
        // A seek past the end stops at the last step, where both gates are passed: "Gates 2/2".
        player.SeekStep(int.MaxValue);
        Assert.Equal($"Gates {entry.Gates}/{entry.Gates}", player.GatesText!.Value);

        player.SetSpeed(TheatrePlayer.Speeds.Count - 1);
        player.SeekStep(0);
        player.SetPaused(false);
        // The player pauses itself at the finish, so a pause here means the whole run was played.
        Assert.True(host.StepUntil(() => player.IsPaused, 60 * 60));
        Assert.True(PlayerTimes.Of(host.Runtime).TryGetPlayerBest(id, out var after));
        Assert.Equal(best.Replay, after.Replay);
        Assert.Null(PlayerLevelPlay.Of(host.Runtime).Current);
    }
}
