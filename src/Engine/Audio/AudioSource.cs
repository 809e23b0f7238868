namespace GateRally.Engine.Audio;

/// <summary>
/// A sound source. The desktop host turns clip names into generated sounds ("coin", "impact", "engine",
/// "click", "fail", "complete"); headless, plays are only counted.
/// </summary>
public sealed class AudioSource : Component
{
    public string Clip { get; set; } = "";

    /// <summary>Which of the player's volumes applies.</summary>
    public AudioCategory Category { get; set; } = AudioCategory.Effects;
    public float Volume { get; set; } = 1f;

    /// <summary>Playback rate; the engine tone follows it.</summary>
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }

    /// <summary>A looping source is "playing" until stopped; a one-shot only in the frame it was asked to.</summary>
    public bool IsPlaying { get; private set; }

    public int PlayCount { get; private set; }

    protected internal override void Started()
    {
        if (PlayOnStart)
            Play();
    }

    public void Play()
    {
        if (!IsActiveAndEnabled)
            return;
        PlayCount++;
        IsPlaying = Loop;
        Runtime.Audio.Request(this);
    }

    public void Stop() => IsPlaying = false;

    protected internal override void BecameDisabled() => IsPlaying = false;
}
