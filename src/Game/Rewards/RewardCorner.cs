using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Widgets;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Rewards;

/// <summary>
/// Puts the rewarded coins into a menu: give it the corner object that holds the coin text and it adds the
/// "watch a video" button below that text, the result panel and the not-enough-coins panel (centred on the
/// corner's canvas, hidden, each with a close button), the coin text's animator, beat and counting sound, and
/// the <see cref="RewardSystem"/> that ties them together.
/// </summary>
public static class RewardCorner
{
    public const string ObjectName = "RewardCorner";
    public const string WatchCaption = "watch a video for 100 coins";

    /// <summary>Nearly opaque: the message must read clearly over a busy menu.</summary>
    private static readonly Colour PopupBack = new(16, 22, 36, 245);

    /// <summary>
    /// Builds the rewards into <paramref name="corner"/>. The coin text is <paramref name="coinText"/>, else the
    /// first text under the corner, else a new one. <paramref name="buttonOffset"/> places the watch button's
    /// centre relative to the corner's bottom centre (default: just below it); <paramref name="buttonSize"/> its size.
    /// </summary>
    public static RewardSystem Build(SceneObject corner, Text? coinText = null, Vector2? buttonOffset = null, Vector2? buttonSize = null)
    {
        coinText ??= corner.GetComponentInChildren<Text>(includeInactive: true)
            ?? Label(corner, "CoinsValue", "", 34, Centre, Vector2.Zero, new Vector2(200, 48), TitleColour);
        var rewards = Attach(corner, coinText, CanvasOf(corner));
        Button(corner, "WatchVideo", WatchCaption, BottomCentre, buttonOffset ?? new Vector2(0, 34), buttonSize ?? new Vector2(360, 52), Good, rewards.WatchVideo);
        return rewards;
    }

    /// <summary>
    /// The rewarded coins without a watch button of their own (a menu that offers the video from its own
    /// buttons): the component on <paramref name="owner"/>, the pulse and counting sound on
    /// <paramref name="coinText"/>, and the two hidden panels centred on <paramref name="popupCanvas"/>.
    /// </summary>
    public static RewardSystem Attach(SceneObject owner, Text coinText, SceneObject popupCanvas)
    {
        var coins = coinText.SceneObject;
        CoinPulse.AddAnimator(coins);
        // The counting sound: a short tick the desktop repeats while it plays.
        coins.AddComponent(new AudioSource { Clip = SoundClips.Tick, Loop = true, Volume = 0.5f, Enabled = false });
        coins.AddComponent<CoinPulse>();

        var rewards = owner.AddComponent<RewardSystem>();
        rewards.CoinsValue = coinText;
        rewards.Result = Popup(popupCanvas, "Result", "");
        rewards.NotEnoughCoins = Popup(popupCanvas, "NotEnoughCoins", "Not Enough Coins \r\n Earn More Coins First");
        return rewards;
    }

    /// <summary>A hidden centred panel with a message and a close button that hides it again.</summary>
    private static SceneObject Popup(SceneObject canvas, string name, string message)
    {
        var panel = Panel(canvas, name, Centre, Vector2.Zero, new Vector2(620, 280), PopupBack, 0.1f);
        Label(panel, "Message", message, 34, TopCentre, new Vector2(0, 100), new Vector2(580, 130));
        Button(panel, "Close", "OK", BottomCentre, new Vector2(0, -50), new Vector2(180, 56), Neutral, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The nearest canvas at or above the object (the panels centre on the screen, not the corner).</summary>
    private static SceneObject CanvasOf(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is not null)
                return p;
        return o.Root;
    }
}
