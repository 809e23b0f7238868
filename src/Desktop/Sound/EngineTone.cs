namespace GateRally.Desktop.Sound;

/// <summary>
/// The continuous engine sound: a stack of harmonics over the firing frequency. The frequency follows the
/// engine's pitch; under load the upper harmonics come up (a brighter, harder note) and a little combustion
/// grit joins in, while a lifted foot leaves a round, quiet hum. A gear change dips the level for a moment and
/// steps the pitch down at once. All targets are applied gradually so nothing clicks.
/// </summary>
public sealed class EngineTone
{
    /// <summary>Fundamental at pitch 1, Hz (a low idle rumble).</summary>
    public const float BaseFrequency = 55f;

    /// <summary>Harmonics in the stack; the sine recurrence makes each one two multiplies a sample.</summary>
    public const int Harmonics = 8;

    /// <summary>Level during a gear change, as a share of the steady level.</summary>
    public const float ShiftDip = 0.4f;

    /// <summary>How long the gear-change dip takes to recover, seconds.</summary>
    public const float ShiftSeconds = 0.16f;

    /// <summary>Fraction of the way to the target per sample: about 20 ms to settle at 22 kHz.</summary>
    private const float Glide = 0.0025f;

    private readonly int sampleRate;
    private float phase;
    private float frequency = BaseFrequency;
    private float level;
    private float load;
    private float shift = 1f;
    private int gear;
    private uint noise = 0x2545F491u;
    private float grit;

    public EngineTone(int sampleRate) => this.sampleRate = sampleRate;

    /// <summary>Wanted pitch (1 = idle) and loudness 0..1; applied gradually over the next samples.</summary>
    public float TargetPitch { get; set; } = 1f;
    public float TargetVolume { get; set; }

    /// <summary>How hard the engine works, 0..1: under load the tone gets brighter. Applied gradually.</summary>
    public float TargetLoad { get; set; }

    /// <summary>The gear the car is in (0 = unknown). A change to a higher one is heard as a shift.</summary>
    public int TargetGear { get; set; }

    public float Level => level;

    /// <summary>Current firing frequency, Hz, and the share of the level the gear-change dip leaves.</summary>
    public float Frequency => frequency;
    public float ShiftLevel => shift;

    /// <summary>Number of gear changes heard so far.</summary>
    public int Shifts { get; private set; }

    /// <summary>The weight of harmonic <paramref name="k"/> (1-based) at a load: falls off steeply when idle, gently
    /// under load, so the stack gets brighter as the load rises.</summary>
    public static float HarmonicWeight(int k, float load) => 1f / MathF.Pow(k, 1.9f - 1.1f * Math.Clamp(load, 0f, 1f));

    public void Fill(Span<short> output)
    {
        Span<float> block = stackalloc float[256];
        for (var start = 0; start < output.Length; start += block.Length)
        {
            var n = Math.Min(block.Length, output.Length - start);
            var part = block[..n];
            part.Clear();
            Mix(part, 1f);
            for (var i = 0; i < n; i++)
                output[start + i] = (short)(Math.Clamp(part[i], -1f, 1f) * short.MaxValue);
        }
    }

    /// <summary>Adds the tone, times <paramref name="gain"/>, onto <paramref name="output"/>.</summary>
    public void Mix(Span<float> output, float gain)
    {
        var targetFrequency = BaseFrequency * Math.Clamp(float.IsFinite(TargetPitch) ? TargetPitch : 1f, 0.25f, 6f);
        var targetLevel = Math.Clamp(float.IsFinite(TargetVolume) ? TargetVolume : 0f, 0f, 1f);
        var targetLoad = Math.Clamp(float.IsFinite(TargetLoad) ? TargetLoad : 0f, 0f, 1f);
        if (TargetGear > 0 && gear > 0 && TargetGear != gear)
        {
            // Clutch in: the note drops at once and the level dips, then both come back through the glide.
            Shifts++;
            shift = ShiftDip;
            if (TargetGear > gear)
                frequency *= 0.78f;
        }

        if (TargetGear > 0)
            gear = TargetGear;
        var recover = 1f / (ShiftSeconds * sampleRate);

        Span<float> weights = stackalloc float[Harmonics];
        for (var i = 0; i < output.Length; i++)
        {
            // The load moves slowly: the weights are worked out every 64 samples, scaled to one RMS so the
            // timbre changes without the level.
            if ((i & 63) == 0)
            {
                var power = 0f;
                for (var k = 0; k < Harmonics; k++)
                {
                    weights[k] = HarmonicWeight(k + 1, load);
                    power += weights[k] * weights[k];
                }

                var norm = 1f / MathF.Sqrt(power);
                for (var k = 0; k < Harmonics; k++)
                    weights[k] *= norm;
            }

            frequency += (targetFrequency - frequency) * Glide;
            level += (targetLevel - level) * Glide;
            load += (targetLoad - load) * Glide;
            shift = MathF.Min(1f, shift + recover);
            phase += frequency / sampleRate;
            if (phase >= 1f)
                phase -= 1f;
            if (level < 1e-5f)
                continue;

            // sin(kx) by the recurrence sin(kx) = 2cos(x)sin((k-1)x) - sin((k-2)x).
            var x = 2f * MathF.PI * phase;
            var s1 = MathF.Sin(x);
            var c2 = 2f * MathF.Cos(x);
            float prev = 0f, cur = s1, tone = weights[0] * s1;
            for (var k = 1; k < Harmonics; k++)
            {
                var next = c2 * cur - prev;
                prev = cur;
                cur = next;
                tone += weights[k] * next;
            }

            // Combustion grit: noise pulsed at the firing rate, only under load.
            var white = ToneLibrary.White(ref noise);
            grit += (white - grit) * 0.35f;
            var pulse = phase < 0.3f ? 1f : 0.2f;
            var s = tone * 0.9f + grit * pulse * 0.35f * load;
            output[i] += s * level * shift * 0.42f * gain;
        }
    }
}
