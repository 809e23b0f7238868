using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Rewards;

/// <summary>
/// Makes the coin text's animator visible: while its "Start" clip plays the text beats larger and golden
/// in time with the clip, and after "End" it settles back. Widgets are laid out by their rectangles, not by
/// the transform the clips move, so the beat is shown through the text's size and colour.
/// </summary>
public sealed class CoinPulse : Component
{
    /// <summary>Length of one beat of the "Start" clip, seconds.</summary>
    public const float BeatSeconds = 0.3f;

    /// <summary>Largest growth of the text during a beat (fraction of its size).</summary>
    public const float Growth = 0.22f;

    public static readonly Colour Glow = new(255, 214, 64);

    private Text? text;
    private Animator? animator;
    private int restSize;
    private Colour restColour;

    /// <summary>The clips the count-up triggers: a resting pose, a looping beat, and the settle after it.</summary>
    public static Animator AddAnimator(SceneObject coinText)
    {
        var animator = coinText.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("Idle", false, [Keyframe.At(0f, Vector3.Zero)]));
        animator.AddClip(new AnimationClip("Start", true,
            [Keyframe.At(0f, Vector3.Zero), Keyframe.At(BeatSeconds / 2, new Vector3(0f, 0.04f, 0f)), Keyframe.At(BeatSeconds, Vector3.Zero)]));
        animator.AddClip(new AnimationClip("End", false, [Keyframe.At(0f, Vector3.Zero), Keyframe.At(0.2f, Vector3.Zero)]));
        return animator;
    }

    protected override void Created()
    {
        text = GetComponent<Text>();
        animator = GetComponent<Animator>();
        if (text is not null)
        {
            restSize = text.FontSize;
            restColour = text.Colour;
        }
    }

    /// <summary>True while the beat plays.</summary>
    public bool Beating => animator is { IsActiveAndEnabled: true, PlayingClip: "Start" };

    protected override void LateTick()
    {
        if (text is null)
            return;
        if (!Beating)
        {
            text.FontSize = restSize;
            text.Colour = restColour;
            return;
        }

        var phase = animator!.PlayTime % BeatSeconds / BeatSeconds;
        var beat = MathF.Sin(phase * MathF.PI);
        text.FontSize = (int)MathF.Round(restSize * (1f + Growth * beat * beat));
        text.Colour = Glow;
    }
}
