using GateRally.Engine;
using GateRally.Engine.Platform;

namespace GateRally.Game.Rewards;

/// <summary>
/// The game's rewarded videos: there is no advertising network, so a request plays the game's own sponsor
/// clip. No network: <see cref="RewardedVideoOutcome.NoInternet"/>. A new clip is ready
/// <see cref="CooldownSeconds"/> after the last one ended; before that: NotAvailable. A clip already on
/// screen, or a scene that is not the running one, cannot show another: Failed. Watched to the end:
/// VideoCoins; skipped: Skip. Time is the runtime's unscaled clock, so a paused game still counts.
/// </summary>
public sealed class SponsorVideos : IRewardedVideos
{
    public const float ClipSeconds = 5f;
    public const double CooldownSeconds = 30.0;

    private double readyAt = double.NegativeInfinity;
    private SponsorClip? showing;

    /// <summary>
    /// Every request ends in this outcome (trying outcomes out, tests). NoInternet, NotAvailable and Failed
    /// are reported at once; VideoCoins and Skip play the clip and report the forced outcome however it ends.
    /// </summary>
    public RewardedVideoOutcome? Forced { get; init; }

    /// <summary>Seconds the clip runs.</summary>
    public float Seconds { get; init; } = ClipSeconds;

    /// <summary>The clip on screen, if any.</summary>
    public SponsorClip? Showing => showing is { IsAlive: true, HasEnded: false } ? showing : null;

    public void Show(Scene scene, Action<RewardedVideoOutcome> done)
    {
        var runtime = scene.Runtime;
        if (Forced is RewardedVideoOutcome.NoInternet or RewardedVideoOutcome.NotAvailable or RewardedVideoOutcome.Failed)
        {
            done(Forced.Value);
            return;
        }

        if (Forced is null)
        {
            if (runtime.Platform.Reachability == NetworkReachability.NotReachable)
            {
                done(RewardedVideoOutcome.NoInternet);
                return;
            }

            if (runtime.Clock.UnscaledTime < readyAt)
            {
                done(RewardedVideoOutcome.NotAvailable);
                return;
            }
        }

        if (Showing is not null || !ReferenceEquals(runtime.Scene, scene) || scene.IsUnloaded)
        {
            done(RewardedVideoOutcome.Failed);
            return;
        }

        showing = SponsorClip.Build(scene, Seconds, watched =>
        {
            showing = null;
            readyAt = runtime.Clock.UnscaledTime + CooldownSeconds;
            done(Forced ?? (watched ? RewardedVideoOutcome.VideoCoins : RewardedVideoOutcome.Skip));
        });
    }
}
