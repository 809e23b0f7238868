/*
 * Plays the game's own sponsor clips through the reward system and checks how each request ends:
 * watched, skipped, refused or abandoned. Open installs a SponsorVideos and a network probe on the
 * platform, then starts the corner scene. A request comes from a click on the watch button or
 * straight from WatchVideo; Showing tells whether a clip is up, and the result panel's message
 * tells how the request ended. Coins follow only after a clip watched to the end.
 */
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Rewards;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Rewards;

/// <summary>The game's own rewarded videos, asked for with the corner's watch button.</summary>
public class SponsorVideoTests
{
    private const int ClipFrames = 300; // 5 s at 60 frames a second

    /// <summary>
    /// The caller may pass its own SponsorVideos, such as one with a forced outcome; otherwise a
    /// new one is made, so no waiting time carries over between tests.
    /// </summary>
    private static (HeadlessHost Host, RewardSystem Rewards, SponsorVideos Videos) Open(SponsorVideos? videos = null, bool online = true)
    {
        var host = new HeadlessHost(RewardCornerScene.List());
        videos ??= new SponsorVideos();
        host.Runtime.Platform.RewardedVideos = videos;
        host.Runtime.Platform.NetworkProbe = online ? static () => NetworkReachability.ReachableViaLocalArea : static () => NetworkReachability.NotReachable;
        host.Start(RewardCornerScene.Index);
        return (host, host.Scene.FindFirst<RewardSystem>()!, videos);
    }

    /// <summary>
    /// Text on a closed panel is not reported, so a message left from an earlier request cannot
    /// pass for a new one.
    /// </summary>
    private static string Message(RewardSystem r) => r.Result!.ActiveSelf ? r.Result.GetComponentInChildren<Text>()!.Value : "(no message)";

    private static int? Coins(HeadlessHost host) => host.Store.HasKey(PrefKeys.Coins) ? host.Store.GetInt(PrefKeys.Coins) : null;

    [Fact]
    public void WatchedToTheEnd_TheClipCloses_AndThe100CoinsAreCounted()
    {
        var (host, rewards, videos) = Open();
        using var _ = host;
        host.ClickAt(RewardCornerScene.WatchButton);
        Assert.NotNull(videos.Showing);
        Assert.NotNull(host.Scene.Find(SponsorClip.ObjectName));
        Assert.False(rewards.Result!.ActiveSelf, "nothing is reported while the clip plays");

        // Stops 10 frames short of the end, at 290 of 300; the 20 frames after that carry it past
        // the end, to 310.
        host.Step(ClipFrames - 10);
        Assert.NotNull(videos.Showing);
        Assert.Null(Coins(host));

        host.Step(20);
        Assert.Null(videos.Showing);
        Assert.Null(host.Scene.Find(SponsorClip.ObjectName));
        Assert.Equal(RewardSystem.SuccessfulMessage, Message(rewards));
        // Time for the count to finish. The store had no coins key, so the 100 coins go on top of
        // the default 50.
        host.Step(110);
        Assert.Equal(150, Coins(host));
    }

    [Fact]
    public void SkipButton_EndsTheClip_WithTheSkipMessage_AndNoCoins()
    {
        var (host, rewards, videos) = Open();
        using var _ = host;
        host.ClickAt(RewardCornerScene.WatchButton);
        host.Step(60);
        host.ClickAt(RewardCornerScene.SkipButton);

        Assert.Null(videos.Showing);
        Assert.Equal(RewardSystem.SkipMessage, Message(rewards));
        // Long enough for a whole count, so a reward given in spite of the skip would have reached
        // the store.
        host.Step(120);
        Assert.Null(Coins(host));
        Assert.Equal("50", rewards.CoinsValue!.Value);
    }

    [Fact]
    public void Offline_TheRequestEndsAtOnceAsNoInternet()
    {
        var (host, rewards, videos) = Open(online: false);
        using var _ = host;
        host.ClickAt(RewardCornerScene.WatchButton);
        Assert.Null(videos.Showing);
        Assert.Equal(RewardSystem.NoInternetMessage, Message(rewards));
    }

    [Fact]
    public void ANewClip_IsReadyThirtySecondsAfterTheLast_NotBefore()
    {
        var (host, rewards, videos) = Open();
        using var _ = host;
        host.ClickAt(RewardCornerScene.WatchButton);
        host.ClickAt(RewardCornerScene.SkipButton);
        Assert.Equal(RewardSystem.SkipMessage, Message(rewards));

        host.StepSeconds(29f);
        // Asked for directly and not by a click, so the skip message still on screen cannot get in
        // the way.
        rewards.WatchVideo();
        Assert.Null(videos.Showing);
        Assert.Equal(RewardSystem.NotAvailableMessage, Message(rewards));

        // 29 + 1.1 s is just past 30. The refused request in between must not start the wait
        // again, or this one would be refused too.
        host.StepSeconds(1.1f);
        rewards.WatchVideo();
        Assert.NotNull(videos.Showing);
    }

    [Fact]
    public void WhileAClipPlays_ItTakesThePointer_AndASecondRequestFails()
    {
        var (host, rewards, videos) = Open();
        using var _ = host;
        host.ClickAt(RewardCornerScene.WatchButton);
        var first = videos.Showing;

        // The same spot as before, but the clip now lies over the button. No message appears, so
        // the click did not even make a request.
        host.ClickAt(RewardCornerScene.WatchButton);
        Assert.Same(first, videos.Showing);
        Assert.False(rewards.Result!.ActiveSelf, "the watch button under the clip cannot be pressed");

        // Going round the pointer does make a second request. It is refused with the failed
        // message, and the first clip plays on undisturbed.
        rewards.WatchVideo();
        Assert.Equal(RewardSystem.FailedMessage, Message(rewards));
        Assert.Same(first, videos.Showing);
    }

    [Fact]
    public void LeavingTheSceneDuringTheClip_ReportsNothing_AndTheNextSceneMayShowOne()
    {
        var (host, _, videos) = Open();
        using var __ = host;
        host.ClickAt(RewardCornerScene.WatchButton);
        host.Runtime.LoadScene(RewardCornerScene.Index);
        // Runs past the point where the abandoned clip would have ended, so a late report or
        // reward would have shown by now.
        host.Step(ClipFrames + 10);

        // Looked up again, because the one from Open belongs to the scene that was left.
        var rewards = host.Scene.FindFirst<RewardSystem>()!;
        Assert.False(rewards.Result!.ActiveSelf);
        Assert.Null(Coins(host));
        // Only about 5 s have passed, well short of the 30 s between clips, and yet a clip is
        // expected: one cut off by a scene change does not hold up the next.
        rewards.WatchVideo();
        Assert.NotNull(videos.Showing);
    }

    /// <summary>
    /// Forced skip and success still play the clip and report at its end, with no click on Skip;
    /// the other three report at once. The host is offline throughout, so without the forcing each
    /// request would end as no internet.
    /// </summary>
    [Theory]
    [InlineData(RewardedVideoOutcome.NoInternet, false, RewardSystem.NoInternetMessage)]
    [InlineData(RewardedVideoOutcome.NotAvailable, false, RewardSystem.NotAvailableMessage)]
    [InlineData(RewardedVideoOutcome.Failed, false, RewardSystem.FailedMessage)]
    [InlineData(RewardedVideoOutcome.Skip, true, RewardSystem.SkipMessage)]
    [InlineData(RewardedVideoOutcome.VideoCoins, true, RewardSystem.SuccessfulMessage)]
    public void ForcedOutcome_EndsEveryRequestThatWay_EvenOfflineAndOnCooldown(RewardedVideoOutcome forced, bool playsClip, string message)
    {
        var (host, rewards, videos) = Open(new SponsorVideos { Forced = forced }, online: false);
        using var _ = host;
        // The second round begins about 5 s after the first, inside the usual wait. The panel is
        // closed before each round so that the message read afterwards comes from that round's
        // request.
        for (var round = 0; round < 2; round++)
        {
            rewards.Result!.SetActive(false);
            rewards.WatchVideo();
            Assert.Equal(playsClip, videos.Showing is not null);
            host.Step(ClipFrames + 5);
            Assert.Equal(message, Message(rewards));
        }
    }
}
