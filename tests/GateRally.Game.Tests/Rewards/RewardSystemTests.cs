/*
 * Drives the reward system in a small fixture scene and compares three things: the coin text, the
 * stored balance, and the animator triggers and sound that go with a count. Corner sets the
 * balance, starts the host and gives short access to these. VideoCoins counts the first coin
 * during the call itself, and each later unpaused frame counts one more, so after n frames n + 1
 * coins are in, up to 100. Most frame counts in the tests rest on that rule.
 */
using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Rewards;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Rewards;

/// <summary>The rewarded coins in the fixture corner: messages, the count-up, and what a scene change keeps.</summary>
public class RewardSystemTests
{
    private sealed class Corner : IDisposable
    {
        /// <summary>
        /// With no balance given the coins key stays unset, which differs from a stored 0. A given
        /// balance is written before Start, so the scene opens with it.
        /// </summary>
        public Corner(int? coins = null)
        {
            Host = new HeadlessHost(RewardCornerScene.List());
            if (coins is int c)
                Host.Store.SetInt(PrefKeys.Coins, c);
            Host.Start(RewardCornerScene.Index);
            Rewards = Host.Scene.FindFirst<RewardSystem>()!;
        }

        public HeadlessHost Host { get; }
        /// <summary>
        /// Looked up once, so after a scene change it still refers to the component of the scene
        /// that was left.
        /// </summary>
        public RewardSystem Rewards { get; }
        public Text CoinText => Rewards.CoinsValue!;
        public Animator Animator => CoinText.SceneObject.GetComponent<Animator>()!;
        public AudioSource Tick => CoinText.SceneObject.GetComponent<AudioSource>()!;
        public string Message => Rewards.Result!.GetComponentInChildren<Text>()!.Value;
        /// <summary>
        /// Null means the key was not written at all, so a test can tell a balance that is merely
        /// displayed from one that is saved.
        /// </summary>
        public int? StoredCoins => Host.Store.HasKey(PrefKeys.Coins) ? Host.Store.GetInt(PrefKeys.Coins) : null;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(RewardedVideoOutcome.Skip, "Failed \r\n Don't Skip The Video")]
    [InlineData(RewardedVideoOutcome.NoInternet, "No Internet \r\n Connect To Internet & Try Again")]
    [InlineData(RewardedVideoOutcome.NotAvailable, "No Video Available \r\n Try Again Later")]
    [InlineData(RewardedVideoOutcome.Failed, "Failed \r\n Try Again Later")]
    public void FailureOutcome_ShowsItsMessage_AndGrantsNothing(RewardedVideoOutcome outcome, string message)
    {
        using var c = new Corner(coins: 1000);
        Assert.False(c.Rewards.Result!.ActiveSelf);

        c.Rewards.Report(outcome);
        // Longer than a full count of 100 coins, so a reward granted by mistake would show in the
        // store and the text.
        c.Host.Step(120);

        Assert.True(c.Rewards.Result.ActiveSelf, "each message handler activates the result panel");
        Assert.Equal(message, c.Message);
        Assert.Equal(1000, c.StoredCoins);
        Assert.Equal("1000", c.CoinText.Value);
        Assert.Empty(c.Animator.TriggersSet);
    }

    /// <summary>
    /// The 50 shown without a key is a default for display: the store stays empty until the first
    /// coin is counted, and that one is saved as 51.
    /// </summary>
    [Fact]
    public void NoCoinsKey_ShowsFifty_AndAVideoCountsEveryCoinFrom51To150_EachSavedAsShown()
    {
        using var c = new Corner();
        Assert.Equal("50", c.CoinText.Value);
        Assert.Null(c.StoredCoins);

        c.Rewards.VideoCoins();
        Assert.Equal("Congratulation \r\n You Have Earned Reward", c.Message);
        // The list starts with the value shown before any frame has run, because the call has
        // already counted a coin.
        var seen = new List<int> { int.Parse(c.CoinText.Value) };
        Assert.Equal(seen[0], c.StoredCoins);
        for (var frame = 0; frame < 110; frame++)
        {
            c.Host.Step();
            var shown = int.Parse(c.CoinText.Value);
            Assert.True(shown == c.StoredCoins, $"frame {frame}: the text shows {shown} but the store holds {c.StoredCoins}");
            // Only changes are recorded, so the idle frames after the count add nothing. A skipped
            // number would still break the match with 51 to 150.
            if (shown != seen[^1])
                seen.Add(shown);
        }

        Assert.Equal(Enumerable.Range(51, 100), seen);
        Assert.Equal(150, c.StoredCoins);
    }

    [Fact]
    public void From1000_TheSuccessShowsAtOnce_StartThenHundredStepsThenEnd_At1100()
    {
        using var c = new Corner(coins: 1000);
        c.Rewards.VideoCoins();

        Assert.True(c.Rewards.Result!.ActiveSelf);
        Assert.Equal("Congratulation \r\n You Have Earned Reward", c.Message);
        Assert.Equal(["Start"], c.Animator.TriggersSet);
        Assert.True(c.Tick.Enabled && c.Tick.IsPlaying, "the counting sound runs while coins are counted");
        Assert.Equal(1001, c.StoredCoins);

        // One coin came with the call and 99 come with these frames, making 1100. The end trigger
        // is not set yet: it takes one more frame.
        c.Host.Step(99);
        Assert.Equal(1100, c.StoredCoins);
        Assert.Equal(["Start"], c.Animator.TriggersSet);

        c.Host.Step();
        Assert.Equal(["Start", "End"], c.Animator.TriggersSet);
        Assert.False(c.Tick.Enabled || c.Tick.IsPlaying, "the sound stops with the count");
        Assert.Equal("1100", c.CoinText.Value);

        c.Host.Step(30);
        Assert.Equal(1100, c.StoredCoins);
    }

    /// <summary>
    /// Each coin is saved as it is counted, so leaving halfway loses only those still to come: 1 +
    /// 39 gives 1040.
    /// </summary>
    [Fact]
    public void LeavingTheSceneDuringTheCount_KeepsTheCoinsCountedSoFar_AndGrantsNoMore()
    {
        using var c = new Corner(coins: 1000);
        c.Rewards.VideoCoins();
        c.Host.Step(39);
        Assert.Equal(1040, c.StoredCoins);

        // 200 frames in the other scene are more than the 60 coins left would need, so a count
        // that outlived its scene would show.
        c.Host.Runtime.LoadScene(RewardCornerScene.Index + 1);
        c.Host.Step(200);

        Assert.Equal("Elsewhere", c.Host.Scene.Name);
        Assert.Equal(1040, c.StoredCoins);
    }

    [Fact]
    public void CoinsSpentDuringTheCount_StaySpent_AndTheRewardStillAddsAllItsCoins()
    {
        using var c = new Corner(coins: 1000);
        c.Rewards.VideoCoins();
        c.Host.Step(39);
        Assert.Equal(1040, c.StoredCoins);

        // A purchase elsewhere takes 1000 while the count runs.
        c.Host.Store.SetInt(PrefKeys.Coins, 40);
        // The count adds to whatever the store holds at that moment, not to a total worked out at
        // the start: 40 left plus the 60 coins still to come make 100. A fixed target would have
        // undone the purchase.
        c.Host.Step(200);

        Assert.Equal(100, c.StoredCoins);
        Assert.Equal("100", c.CoinText.Value);
    }

    [Fact]
    public void WhilePaused_TheCountStandsStill()
    {
        using var c = new Corner(coins: 0);
        c.Rewards.VideoCoins();
        c.Host.Step(9);
        c.Host.Runtime.Clock.Scale = 0f;
        c.Host.Step(50);
        // The first coin and nine frames make 10; the 50 paused frames add none. The last 100
        // frames then have room for the 90 that remain.
        Assert.Equal(10, c.StoredCoins);
        c.Host.Runtime.Clock.Scale = 1f;
        c.Host.Step(100);
        Assert.Equal(100, c.StoredCoins);
    }

    /// <summary>
    /// Ten coins fit in the first row and none in the second. A plain int addition beyond that
    /// would wrap to a large negative balance. The end trigger must still come, so that the
    /// animation does not stay in its counting state.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void NearTheLargestBalance_TheCountStopsThere_NeverWrapsNegative(int start, int end)
    {
        using var c = new Corner(coins: start);
        c.Rewards.VideoCoins();
        c.Host.Step(120);
        Assert.Equal(end, c.StoredCoins);
        Assert.Equal(end.ToString(), c.CoinText.Value);
        Assert.Equal(["Start", "End"], c.Animator.TriggersSet);
    }

    [Fact]
    public void TheCoinText_BeatsWhileCounting_AndRestsAfterTheEndTrigger()
    {
        using var c = new Corner(coins: 0);
        var rest = c.CoinText.FontSize;
        c.Rewards.VideoCoins();
        var largest = 0;
        // Sixty frames lie well inside the count, so the text is still beating when size and
        // colour are checked. The largest size is kept because the beat may be at any point on the
        // last frame.
        for (var i = 0; i < 60; i++)
        {
            c.Host.Step();
            largest = Math.Max(largest, c.CoinText.FontSize);
        }

        Assert.True(largest > rest * 1.1f, $"the text grows during the beat (rest {rest}, largest {largest})");
        Assert.Equal(CoinPulse.Glow, c.CoinText.Colour);

        // 120 frames in all, past the end trigger, so the text must be back at its resting size
        // and colour.
        c.Host.Step(60);
        Assert.Equal(rest, c.CoinText.FontSize);
        Assert.Equal(Colour.White, c.CoinText.Colour);
    }

    [Fact]
    public void UpdateCoins_ShowsABalanceChangedElsewhere_AndNotEnoughCoinsOpensItsPanel()
    {
        using var c = new Corner(coins: 700);
        c.Host.Store.SetInt(PrefKeys.Coins, 200);
        // Reads the store again on request; no frame is run between the write and the check.
        c.Rewards.UpdateCoins();
        Assert.Equal("200", c.CoinText.Value);

        Assert.False(c.Rewards.NotEnoughCoins!.ActiveSelf);
        c.Rewards.NotEnoughCoinsCallBack();
        Assert.True(c.Rewards.NotEnoughCoins.ActiveSelf);
        Assert.False(c.Rewards.Result!.ActiveSelf, "only the coins panel opens");
    }

    [Fact]
    public void ResultPanel_ClosesWithItsButton_AndTheNextOutcomeOpensItAgain()
    {
        using var c = new Corner(coins: 5);
        c.Rewards.Skip();
        // The click goes through the pointer to the panel's own button, so the button's wiring is
        // tested along with the closing.
        c.Host.ClickAt(RewardCornerScene.CloseButton);
        Assert.False(c.Rewards.Result!.ActiveSelf);

        c.Rewards.NotAvailable();
        Assert.True(c.Rewards.Result.ActiveSelf);
        Assert.Equal(RewardSystem.NotAvailableMessage, c.Message);
    }
}
