using System.Collections;
using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Audio;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Rewards;

/// <summary>
/// The coin balance of a menu, the outcome of a rewarded video in a result panel, and 100 coins counted into
/// the balance one per frame after a video was watched. Every coin is saved the moment it is shown, so
/// leaving the scene mid-count keeps what was counted.
/// </summary>
public sealed class RewardSystem : Component
{
    /// <summary>Every reader here falls back to this balance when "Coins" is missing.</summary>
    public const int DefaultCoins = 50;

    /// <summary>Coins one watched video grants.</summary>
    public const int VideoReward = 100;

    public const string SuccessfulMessage = "Congratulation \r\n You Have Earned Reward";
    public const string FailedMessage = "Failed \r\n Try Again Later";
    public const string SkipMessage = "Failed \r\n Don't Skip The Video";
    public const string NoInternetMessage = "No Internet \r\n Connect To Internet & Try Again";
    public const string NotAvailableMessage = "No Video Available \r\n Try Again Later";

    /// <summary>Result panel; the first text on it or below it carries the message.</summary>
    public SceneObject? Result;

    /// <summary>The balance; its object carries the animator ("Start", "End") and the counting sound.</summary>
    public Text? CoinsValue;

    /// <summary>Panel telling the player the coins do not suffice.</summary>
    public SceneObject? NotEnoughCoins;

    protected override void Started() => UpdateCoins();

    // ---- outcome handlers ----

    public void VideoCoins()
    {
        Successful();
        RunRoutine(AddCoins(VideoReward));
    }

    public void Successful() => ShowResult(SuccessfulMessage);

    public void Failed() => ShowResult(FailedMessage);

    public void Skip() => ShowResult(SkipMessage);

    public void NoInternet() => ShowResult(NoInternetMessage);

    public void NotAvailable() => ShowResult(NotAvailableMessage);

    public void NotEnoughCoinsCallBack() => NotEnoughCoins!.SetActive(true);

    public void UpdateCoins() => CoinsValue!.Value = LevelNumber.Format(Prefs.GetInt(PrefKeys.Coins, DefaultCoins));

    // ---- the button ----

    /// <summary>The "watch a video" button: asks the platform's video service and takes its one outcome.</summary>
    public void WatchVideo() => Runtime.Platform.RewardedVideos.Show(Scene, Report);

    /// <summary>Calls the handler of an outcome; outcomes that arrive after the scene was left are dropped.</summary>
    public void Report(RewardedVideoOutcome outcome)
    {
        if (!IsAlive)
            return;
        switch (outcome)
        {
            case RewardedVideoOutcome.VideoCoins:
                VideoCoins();
                break;
            case RewardedVideoOutcome.Skip:
                Skip();
                break;
            case RewardedVideoOutcome.NoInternet:
                NoInternet();
                break;
            case RewardedVideoOutcome.NotAvailable:
                NotAvailable();
                break;
            default:
                Failed();
                break;
        }
    }

    private void ShowResult(string message)
    {
        Result!.SetActive(true);
        Result.GetComponentInChildren<Text>()!.Value = message;
    }

    // Shorter than any frame: the count resumes on the next frame, and stands still while paused.
    private static readonly Wait CountStep = Wait.Seconds(0.0005f);

    /// <summary>Counts <paramref name="amount"/> coins into the balance, one per frame, saving each.</summary>
    private IEnumerator AddCoins(int amount)
    {
        var coinObject = CoinsValue!.SceneObject;
        var animator = coinObject.GetComponent<Animator>();
        var sound = coinObject.GetComponent<AudioSource>();
        animator?.SetTrigger("Start");
        if (sound is not null)
        {
            sound.Enabled = true;
            sound.Play();
        }

        // As many coins as fit below the largest balance; each goes into the balance as it stands at that
        // moment, so coins spent or won elsewhere during the count are kept.
        var balance = Prefs.GetInt(PrefKeys.Coins, DefaultCoins);
        var count = CoinPurse.Sum(balance, amount) - balance;
        for (var counted = 0; counted < count; counted++)
        {
            CoinPurse.Add(Prefs, PrefKeys.Coins, 1, DefaultCoins);
            UpdateCoins();
            yield return CountStep;
        }

        animator?.SetTrigger("End");
        if (sound is not null)
            sound.Enabled = false;
        UpdateCoins();
    }
}
