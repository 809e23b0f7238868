using GateRally.Vehicles;

namespace GateRally.Desktop.Sound;

/// <summary>What the car's noises should sound like now, 0..1 each; <see cref="Of"/> reads them from the car.</summary>
public readonly record struct CarNoiseLevels(float Squeal, float Scrub, SurfaceKind ScrubSurface, float Rumble, SurfaceKind RumbleSurface, float Wind, float WindSpeed)
{
    /// <summary>Wind is heard from this speed, m/s, and is at its loudest at <see cref="WindFullSpeed"/>.</summary>
    public const float WindFromSpeed = 6f;
    public const float WindFullSpeed = 45f;

    /// <summary>A slide on road squeals; on loose ground the tyres scrub (hiss and crunch) instead.</summary>
    public static CarNoiseLevels Of(VehicleSoundState car)
    {
        var onRoad = car.SlideSurface == SurfaceKind.Road;
        var wind = Math.Clamp((car.Speed - WindFromSpeed) / (WindFullSpeed - WindFromSpeed), 0f, 1f);
        var rumble = car.Rough * Math.Clamp(car.Speed / 12f, 0f, 1f);
        return new CarNoiseLevels(onRoad ? car.Slide : 0f, onRoad ? 0f : car.Slide, car.SlideSurface,
            rumble, car.Ground, wind * wind, car.Speed);
    }
}

/// <summary>
/// The car's noises besides the engine, synthesised from filtered noise: tyre squeal on road (a wavering
/// whistle), scrub on dirt, grass and sand (a hiss whose colour and crunch depend on the ground), rumble over
/// loose ground, and wind whose level and pitch rise with speed. Levels glide, so nothing clicks.
/// </summary>
public sealed class CarNoises
{
    private const float Glide = 0.002f;

    private readonly int sampleRate;
    private uint seed = 0x9E3779B9u;
    private float squeal, scrub, rumble, wind, windSpeed;
    private float squealPhase, wobblePhase;
    private Svf squealBand, scrubBand, rumbleLow, windBand;
    private float crunch;

    public CarNoises(int sampleRate) => this.sampleRate = sampleRate;

    public CarNoiseLevels Target { get; set; }

    /// <summary>Current (glided) levels, for the mix's report of what is playing.</summary>
    public float Squeal => squeal;
    public float Scrub => scrub;
    public float Rumble => rumble;
    public float Wind => wind;

    public void Mix(Span<float> output, float gain)
    {
        var t = Target;
        var sr = (float)sampleRate;
        // Colour by ground: dirt is a mid crunch, grass a soft high swish, sand a bright hiss with a dull crunch.
        var (scrubHz, scrubQ, crunchRate) = t.ScrubSurface switch
        {
            SurfaceKind.Grass => (3200f, 0.9f, 0f),
            SurfaceKind.Sand => (4800f, 0.6f, 25f),
            _ => (1400f, 0.5f, 60f),
        };
        var rumbleHz = t.RumbleSurface switch { SurfaceKind.Sand => 60f, SurfaceKind.Grass => 75f, _ => 110f };
        squealBand.Tune(2600f, 0.25f, sr);
        scrubBand.Tune(scrubHz, scrubQ, sr);
        rumbleLow.Tune(rumbleHz, 0.7f, sr);
        var crunchChance = crunchRate / sr;
        for (var i = 0; i < output.Length; i++)
        {
            squeal += (Clean(t.Squeal) - squeal) * Glide;
            scrub += (Clean(t.Scrub) - scrub) * Glide;
            rumble += (Clean(t.Rumble) - rumble) * Glide;
            wind += (Clean(t.Wind) - wind) * Glide;
            windSpeed += (t.WindSpeed - windSpeed) * Glide;
            if (squeal + scrub + rumble + wind < 1e-5f)
                continue;

            var white = Noise();
            var s = 0f;
            if (squeal > 1e-5f)
            {
                // A whistle near 1.1 kHz that wavers as the tyre stutters, over a little band noise.
                wobblePhase += 7.5f / sr;
                if (wobblePhase >= 1f)
                    wobblePhase -= 1f;
                var f = 1050f + 60f * MathF.Sin(2f * MathF.PI * wobblePhase) + 30f * white;
                squealPhase += f / sr;
                if (squealPhase >= 1f)
                    squealPhase -= 1f;
                var tone = MathF.Sin(2f * MathF.PI * squealPhase) + 0.3f * MathF.Sin(4f * MathF.PI * squealPhase);
                s += (tone * 0.5f + squealBand.Band(white) * 0.6f) * squeal;
            }

            if (scrub > 1e-5f)
            {
                // Grains of grit: random clicks that decay fast, over the hiss.
                if (crunchChance > 0f && (Noise() * 0.5f + 0.5f) < crunchChance)
                    crunch = 1f;
                crunch *= 0.994f;
                s += (scrubBand.Band(white) * 1.1f + white * crunch * 0.5f) * scrub;
            }

            if (rumble > 1e-5f)
                s += rumbleLow.Low(white) * 1.6f * rumble;

            if (wind > 1e-5f)
            {
                windBand.Tune(250f + 30f * windSpeed, 0.8f, sr);
                s += windBand.Band(white) * 0.9f * wind;
            }

            output[i] += s * 0.5f * gain;
        }
    }

    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private float Noise() => ToneLibrary.White(ref seed);
}

/// <summary>A state-variable filter: band and low pass from one cheap update per sample.</summary>
internal struct Svf
{
    private float f, q, low, band;

    public void Tune(float hz, float damping, float sampleRate)
    {
        f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, sampleRate * 0.2f) / sampleRate);
        q = damping;
    }

    public float Band(float input)
    {
        Step(input);
        return band;
    }

    public float Low(float input)
    {
        Step(input);
        return low;
    }

    private void Step(float input)
    {
        low += f * band;
        var high = input - low - q * band;
        band += f * high;
    }
}
