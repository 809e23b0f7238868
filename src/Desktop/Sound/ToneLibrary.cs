using System.Collections.Immutable;
using GateRally.Engine.Audio;

namespace GateRally.Desktop.Sound;

/// <summary>
/// The game's short sounds, generated as 16-bit mono samples (no sound files to ship): "impact", "coin",
/// "click", "fail" and "complete".
/// </summary>
public static class ToneLibrary
{
    public const int SampleRate = 22050;

    public static readonly ImmutableArray<string> Names = [SoundClips.Impact, SoundClips.Coin, SoundClips.Click, SoundClips.Fail, SoundClips.Complete, SoundClips.Tick];

    /// <summary>Samples of a named sound, or null for a name the library does not make.</summary>
    public static short[]? Make(string name) => name switch
    {
        SoundClips.Impact => Impact(),
        SoundClips.Coin => Coin(),
        SoundClips.Click => Click(),
        SoundClips.Fail => Fail(),
        SoundClips.Complete => Complete(),
        SoundClips.Tick => Tick(),
        _ => null,
    };

    // A thud: low-passed noise over a falling 70 Hz body, 0.3 s.
    private static short[] Impact()
    {
        var samples = new float[(int)(SampleRate * 0.3f)];
        var noise = 0x1234567u;
        var smooth = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var white = ToneLibrary.White(ref noise);
            smooth += (white - smooth) * 0.18f;
            var body = MathF.Sin(2f * MathF.PI * (70f - 40f * t) * t);
            samples[i] = (smooth * 0.8f + body * 0.6f) * MathF.Exp(-t * 14f);
        }

        return ToPcm(samples, 0.9f);
    }

    /// <summary>The layer a hard crash adds under the thud: a crunch of bright noise and a metallic ring, 0.6 s.</summary>
    public static short[] Crash()
    {
        var samples = new float[(int)(SampleRate * 0.6f)];
        var noise = 0x7654321u;
        var last = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var white = ToneLibrary.White(ref noise);
            var bright = white - last * 0.6f;
            last = white;
            var ring = MathF.Sin(2f * MathF.PI * 730f * t) * 0.5f + MathF.Sin(2f * MathF.PI * 1190f * t) * 0.35f;
            samples[i] = bright * MathF.Exp(-t * 9f) * 0.8f + ring * MathF.Exp(-t * 6f) * 0.4f;
        }

        return ToPcm(samples, 0.8f);
    }

    // Two bright notes (B5 then E6), 0.28 s.
    private static short[] Coin()
    {
        var samples = new float[(int)(SampleRate * 0.28f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var f = t < 0.07f ? 987.8f : 1318.5f;
            var env = t < 0.07f ? 1f : MathF.Exp(-(t - 0.07f) * 12f);
            samples[i] = Square(f * t, 0.3f) * env;
        }

        return ToPcm(samples, 0.45f);
    }

    // The coin counter's tick: a bright 12 ms blip, then silence to 70 ms, so repeating it ticks 14 times a second.
    private static short[] Tick()
    {
        var samples = new float[(int)(SampleRate * 0.07f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            samples[i] = t < 0.012f ? Square(2637f * t, 0.5f) * (1f - t / 0.012f) : 0f;
        }

        return ToPcm(samples, 0.35f);
    }

    // A short tick, 30 ms.
    private static short[] Click()
    {
        var samples = new float[(int)(SampleRate * 0.03f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            samples[i] = MathF.Sin(2f * MathF.PI * 1800f * t) * MathF.Exp(-t * 160f);
        }

        return ToPcm(samples, 0.6f);
    }

    // A falling buzz from 420 Hz to 110 Hz, 0.7 s.
    private static short[] Fail()
    {
        var samples = new float[(int)(SampleRate * 0.7f)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            phase += (420f - 310f * t / 0.7f) / SampleRate;
            samples[i] = Saw(phase) * MathF.Min(1f, (0.7f - t) * 8f);
        }

        return ToPcm(samples, 0.4f);
    }

    // A rising major arpeggio (C5 E5 G5 C6), 0.8 s.
    private static short[] Complete()
    {
        float[] notes = [523.3f, 659.3f, 784f, 1046.5f];
        var samples = new float[(int)(SampleRate * 0.8f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var k = Math.Min(notes.Length - 1, (int)(t / 0.12f));
            var local = t - k * 0.12f;
            var env = k == notes.Length - 1 ? MathF.Exp(-local * 4f) : MathF.Exp(-local * 10f);
            samples[i] = (Square(notes[k] * t, 0.5f) * 0.6f + MathF.Sin(2f * MathF.PI * notes[k] * t) * 0.4f) * env;
        }

        return ToPcm(samples, 0.45f);
    }

    /// <summary>The next white-noise sample -1..1 of a small generator's state: the same sequence every run.</summary>
    public static float White(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / (float)(1 << 24) * 2f - 1f;
    }

    /// <summary>Square wave of a phase in cycles, with duty cycle 0..1.</summary>
    public static float Square(float cycles, float duty) => cycles - MathF.Floor(cycles) < duty ? 1f : -1f;

    /// <summary>Saw wave -1..1 of a phase in cycles.</summary>
    public static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles)) - 1f;

    private static short[] ToPcm(float[] samples, float gain)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // A 2 ms fade in and out: no clicks at the ends.
            var edge = MathF.Min(1f, MathF.Min(i, samples.Length - 1 - i) / (SampleRate * 0.002f));
            pcm[i] = (short)(Math.Clamp(samples[i] * gain * edge, -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }
}
