namespace GateRally.Engine.Platform;

/// <summary>How a rewarded video request ended; each names the game handler it leads to.</summary>
public enum RewardedVideoOutcome
{
    /// <summary>Watched to the end: the reward is due.</summary>
    VideoCoins,

    /// <summary>The player skipped it.</summary>
    Skip,

    /// <summary>No network connection.</summary>
    NoInternet,

    /// <summary>No video ready to show.</summary>
    NotAvailable,

    /// <summary>The video could not be shown or did not finish.</summary>
    Failed,
}

/// <summary>
/// A source of rewarded videos. <see cref="Show"/> plays one over the given scene and reports exactly one
/// outcome, later or at once; nothing is reported when the scene is left before the video ends.
/// </summary>
public interface IRewardedVideos
{
    void Show(Scene scene, Action<RewardedVideoOutcome> done);
}

/// <summary>The machine has no videos to show: every request ends as not available, at once.</summary>
public sealed class NoRewardedVideos : IRewardedVideos
{
    public void Show(Scene scene, Action<RewardedVideoOutcome> done) => done(RewardedVideoOutcome.NotAvailable);
}
