namespace GateRally.Desktop.Sound;

/// <summary>
/// The continuous engine sound: a buzzy tone whose frequency follows the engine's pitch and whose level
/// follows its volume, both smoothed so changes do not click. Fills 16-bit mono buffers on request.
/// </summary>
public sealed class EngineTone
{
    /// <summary>Fundamental at pitch 1, Hz (a low idle rumble).</summary>
    public const float BaseFrequency = 55f;

    /// <summary>Fraction of the way to the target per sample: about 20 ms to settle at 22 kHz.</summary>
    private const float Glide = 0.0025f;

    private readonly int sampleRate;
    private float phase;
    private float subPhase;
    private float frequency = BaseFrequency;
    private float level;
    private float load;

    public EngineTone(int sampleRate) => this.sampleRate = sampleRate;

    /// <summary>Wanted pitch (1 = idle) and loudness 0..1; applied gradually over the next samples.</summary>
    public float TargetPitch { get; set; } = 1f;
    public float TargetVolume { get; set; }

    /// <summary>How hard the engine works, 0..1 (the engine source's own loudness): under load the buzz gets
    /// brighter (more of the saw, less of the round sub-octave). Applied gradually like the others.</summary>
    public float TargetLoad { get; set; }

    public float Level => level;

    public void Fill(Span<short> output)
    {
        var targetFrequency = BaseFrequency * Math.Clamp(float.IsFinite(TargetPitch) ? TargetPitch : 1f, 0.25f, 6f);
        var targetLevel = Math.Clamp(float.IsFinite(TargetVolume) ? TargetVolume : 0f, 0f, 1f);
        var targetLoad = Math.Clamp(float.IsFinite(TargetLoad) ? TargetLoad : 0f, 0f, 1f);
        for (var i = 0; i < output.Length; i++)
        {
            frequency += (targetFrequency - frequency) * Glide;
            level += (targetLevel - level) * Glide;
            load += (targetLoad - load) * Glide;
            phase += frequency / sampleRate;
            if (phase >= 1f)
                phase -= 1f;
            subPhase += frequency * 0.5f / sampleRate;
            if (subPhase >= 1f)
                subPhase -= 1f;
            // Saw plus a square an octave down: a rough four-stroke buzz, brighter under load.
            var saw = ToneLibrary.Saw(phase);
            var sub = ToneLibrary.Square(subPhase, 0.5f);
            var bright = 0.45f + 0.3f * load;
            var s = (saw * bright + sub * (1f - bright)) * level * 0.35f;
            output[i] = (short)(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
    }
}
