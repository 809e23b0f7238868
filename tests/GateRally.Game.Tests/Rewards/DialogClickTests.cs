/*
 * Clicks at points on the real main menu where a dialog or a sponsor clip overlaps a menu button,
 * and checks which buttons received the click. Menu starts the scene with its own video source and
 * an online network probe, and returns a list that collects the name of each clicked button from
 * then on. The tests work out the click points from the computed screen rectangles, so they follow
 * the layout instead of fixed coordinates.
 */
using System.Numerics;
using GateRally.Game.Scenes;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Rewards;
using GateRally.Game.Ui;

namespace GateRally.Game.Tests.Rewards;

/// <summary>On the main menu: a click on a message or at the clip's Skip never reaches the menu button beneath,
/// and the top bar's balance follows a rewarded video's coins.</summary>
public sealed class DialogClickTests
{
    private static (HeadlessHost Host, RewardSystem Rewards, SponsorVideos Videos, List<string> Clicked) Menu()
    {
        var host = new HeadlessHost(GameSceneList.Create());
        var videos = new SponsorVideos();
        // The video source and the probe are in place before Start, so the menu comes up with
        // them.
        host.Runtime.Platform.RewardedVideos = videos;
        host.Runtime.Platform.NetworkProbe = static () => NetworkReachability.ReachableViaLocalArea;
        host.Start(GameScenes.MainMenu);
        host.Step(2);
        var clicked = new List<string>();
        host.Runtime.Pointer.Clicked += b => clicked.Add(b.SceneObject.Name);
        return (host, host.Scene.FindFirst<RewardSystem>()!, videos, clicked);
    }

    /// <summary>
    /// Only an object active in the hierarchy is accepted, and First throws if there is none, so a
    /// position has to be taken while the object is on screen.
    /// </summary>
    private static Vector2 Centre(HeadlessHost host, string name) => UiRect.Compute(host.Scene.Objects.First(o => o.Name == name && o.ActiveInHierarchy)).Centre;

    [Fact]
    public void NoVideoMessage_AClickOnItWhereTheWatchButtonLiesBeneath_PressesNothingBelow()
    {
        var (host, rewards, videos, clicked) = Menu();
        using var _ = host;
        rewards.NotAvailable();
        host.Step();
        var watch = UiRect.Compute(host.Scene.Objects.First(o => o.Name == "WatchVideo"));
        var message = UiRect.Compute(rewards.Result!);
        // The middle of the overlap: the larger of the two near edges and the smaller of the two
        // far edges, averaged on each axis. Spans 100 to 300 and 250 to 550 give (250 + 300) / 2 =
        // 275. Without an overlap the point falls in the gap between them, and the check below
        // fails.
        var inBoth = new Vector2((MathF.Max(watch.X, message.X) + MathF.Min(watch.X + watch.Width, message.X + message.Width)) / 2,
            (MathF.Max(watch.Y, message.Y) + MathF.Min(watch.Y + watch.Height, message.Y + message.Height)) / 2);
        Assert.True(message.Contains(inBoth) && watch.Contains(inBoth), "the message covers part of the watch button");

        host.ClickAt(inBoth);

        Assert.Empty(clicked);
        Assert.Null(videos.Showing);
        Assert.True(rewards.Result!.ActiveSelf, "the message stays until its OK");
    }

    [Fact]
    public void ClipEndingAsTheSkipIsClicked_TheClickDoesNotReachQuitBeneath_AndQuitWorksAMomentLater()
    {
        var (host, rewards, videos, clicked) = Menu();
        using var _ = host;
        var quit = Centre(host, "QuitGame");
        host.ClickAt(Centre(host, "WatchVideo"));
        Assert.NotNull(videos.Showing);
        // Measured while the clip is up, because the button goes with the clip and the point is
        // still needed afterwards.
        var skip = Centre(host, "Skip");
        Assert.True(UiRect.Compute(host.Scene.Objects.First(o => o.Name == "QuitGame")).Contains(skip), "Quit lies under Skip");

        // Stops on the frame the clip closes, so the click lands right after it, as from a player
        // who pressed Skip a moment too late. The limit of 400 frames leaves room for the whole
        // clip.
        host.StepUntil(() => videos.Showing is null, 400);
        host.ClickAt(skip);

        // The list may already hold the click that opened the clip, so only Quit's name is ruled
        // out.
        Assert.DoesNotContain("QuitGame", clicked);
        Assert.False(host.Scene.Objects.First(o => o.Name == "QuitConfirm").ActiveSelf, "no quit question after the clip");
        Assert.Equal(RewardSystem.SuccessfulMessage, rewards.Result!.GetComponentInChildren<Text>()!.Value);

        // The guard holds clicks back for a limited time only; once that has passed, the same
        // button must work.
        host.StepSeconds(PointerGuard.Seconds);
        host.ClickAt(quit);
        Assert.True(host.Scene.Objects.First(o => o.Name == "QuitConfirm").ActiveSelf, "Quit asks again once the clip is well gone");
    }

    [Fact]
    public void WatchedVideo_TheTopBarCountsTheCoinsInWithTheCorner()
    {
        var (host, rewards, _, _) = Menu();
        using var _h = host;
        var top = host.Scene.Objects.First(o => o.Name == "TopBar").FindPath("Coins/coinsText")!.GetComponent<Text>()!;
        Assert.Equal("500", top.Value);

        rewards.VideoCoins();
        // The reward is counted in one coin at a time, so 150 frames leave room for all 100.
        host.Step(150);

        Assert.Equal("600", rewards.CoinsValue!.Value);
        Assert.Equal("600", top.Value);
    }
}
