/*
 * Plays the sound models into plain buffers and judges them by level, by frequency band and by the
 * figures they expose. Bands, Total and Rms do the measuring; Engine and Noises build a fresh
 * model for each call, so no state leaks between the sounds compared. The tyre and wind tests go
 * from a vehicle state through CarNoiseLevels to CarNoises, so a failure may lie in the levels or
 * in the sound made from them. Most limits are ratios between two sounds, which leaves room to
 * retune the overall loudness.
 */
using GateRally.Desktop.Sound;
using GateRally.Engine.Audio;
using GateRally.Vehicles;

namespace GateRally.Desktop.Tests;

/// <summary>The car's sound models, heard through their output buffers: engine, tyres, rumble, wind, impacts.</summary>
public class CarSoundTests
{
    private const int Rate = ToneLibrary.SampleRate;

    /// <summary>Band RMS of the settled second half of <paramref name="seconds"/> of sound from <paramref name="fill"/>.</summary>
    private static float[] Bands(Action<Span<float>> fill, float seconds = 1f)
    {
        // Filled in blocks of 512 with a shorter last one. Only the second half is measured, so
        // the ramp from silence to the target values does not pull the level down.
        var buffer = new float[(int)(Rate * seconds)];
        for (var i = 0; i < buffer.Length; i += 512)
            fill(buffer.AsSpan(i, Math.Min(512, buffer.Length - i)));
        return BandLevels.Measure(buffer.AsSpan(buffer.Length / 2), Rate);
    }

    /// <summary>
    /// Band levels add as powers, not as amplitudes: bands of 0.3 and 0.4 make 0.5.
    /// </summary>
    private static float Total(float[] bands) => MathF.Sqrt(bands.Sum(b => b * b));

    private static float[] Engine(float volume, float load, float pitch = 1.2f)
    {
        var tone = new EngineTone(Rate) { TargetVolume = volume, TargetLoad = load, TargetPitch = pitch };
        return Bands(s => tone.Mix(s, 1f));
    }

    [Fact]
    public void Engine_LouderAndBrighter_UnderLoad()
    {
        // Idle plays at about a third of full (the car's own loudness model), with no load.
        var idle = Engine(0.35f, 0f);
        var full = Engine(1f, 1f);

        Assert.True(Total(full) > 2.5f * Total(idle), $"full {Total(full):0.000} against idle {Total(idle):0.000}");
        // The middle bands against the lowest one. Dividing cancels the volume, so a sound that is
        // merely louder does not pass as brighter.
        var idleBright = (idle[1] + idle[2]) / idle[0];
        var fullBright = (full[1] + full[2]) / full[0];
        Assert.True(fullBright > 1.5f * idleBright, $"share above 200 Hz: full {fullBright:0.00}, idle {idleBright:0.00}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void HarmonicWeights_FallWithOrder_AndFallSlowerUnderLoad(float load)
    {
        // Starts at 2 because each harmonic is compared with the one below it.
        for (var k = 2; k <= EngineTone.Harmonics; k++)
        {
            Assert.True(EngineTone.HarmonicWeight(k, load) < EngineTone.HarmonicWeight(k - 1, load));
            // At full load both sides would be the same number and the strict comparison would
            // fail.
            if (load < 1f)
                Assert.True(EngineTone.HarmonicWeight(k, 1f) > EngineTone.HarmonicWeight(k, load));
        }
    }

    [Fact]
    public void GearChangeUp_StepsThePitchDown_AndDipsTheLevel()
    {
        var tone = new EngineTone(Rate) { TargetVolume = 1f, TargetLoad = 1f, TargetPitch = 1.6f, TargetGear = 2 };
        var buffer = new float[Rate];
        tone.Mix(buffer, 1f);
        // Only the end of the second is measured, once the tone has settled.
        var steady = Rms(buffer.AsSpan(Rate - 2205));
        var before = tone.Frequency;

        tone.TargetGear = 3;
        var shift = new float[Rate / 20];
        // A single sample is mixed first so that Frequency is read at the very start of the
        // change. TargetPitch stays at 1.6, so the fall comes from the gear alone.
        tone.Mix(shift.AsSpan(0, 1), 1f);
        Assert.True(tone.Frequency < 0.85f * before, $"the note fell only from {before:0} to {tone.Frequency:0} Hz at the change");
        tone.Mix(shift.AsSpan(1), 1f);

        Assert.Equal(1, tone.Shifts);
        Assert.True(Rms(shift) < 0.8f * steady, $"level in the change {Rms(shift):0.000}, steady {steady:0.000}");
        // The buffer still holds the first second; without clearing, the old sound could count
        // towards the new level.
        Array.Clear(buffer);
        tone.Mix(buffer, 1f);
        Assert.Equal(1f, tone.ShiftLevel);
        Assert.InRange(Rms(buffer.AsSpan(Rate - 2205)), 0.9f * steady, 1.1f * steady);
    }

    /// <summary>
    /// The first gear a tone is given must not count as a shift either, since gear 2 is already set
    /// before the first Mix.
    /// </summary>
    [Fact]
    public void SameGear_NoShift()
    {
        var tone = new EngineTone(Rate) { TargetVolume = 1f, TargetGear = 2 };
        var buffer = new float[4096];
        tone.Mix(buffer, 1f);
        tone.Mix(buffer, 1f);
        Assert.Equal(0, tone.Shifts);
        Assert.Equal(1f, tone.ShiftLevel);
    }

    /// <summary>
    /// Varies slide, surface, speed and roughness only. The same surface fills both surface places
    /// of the state, and the first three values stay fixed.
    /// </summary>
    private static CarNoiseLevels Noise(float slide, SurfaceKind surface, float speed = 15f, float rough = 0f) =>
        CarNoiseLevels.Of(new VehicleSoundState(0.5f, 0.5f, 3, speed, slide, surface, rough, surface));

    [Theory]
    [InlineData(SurfaceKind.Road)]
    [InlineData(SurfaceKind.Dirt)]
    [InlineData(SurfaceKind.Grass)]
    [InlineData(SurfaceKind.Sand)]
    public void NoSlide_NoTyreSound(SurfaceKind surface)
    {
        var l = Noise(0f, surface);
        Assert.Equal(0f, l.Squeal);
        Assert.Equal(0f, l.Scrub);
    }

    /// <summary>
    /// At 15 m/s the slide reaches exactly one of the two levels unscaled: 0.8 in gives 0.8 out,
    /// and 0 for the other.
    /// </summary>
    [Theory]
    [InlineData(SurfaceKind.Road, true)]
    [InlineData(SurfaceKind.Dirt, false)]
    [InlineData(SurfaceKind.Grass, false)]
    [InlineData(SurfaceKind.Sand, false)]
    public void Slide_SquealsOnRoad_ScrubsOnLooseGround(SurfaceKind surface, bool squeals)
    {
        var l = Noise(0.8f, surface);
        Assert.Equal(squeals ? 0.8f : 0f, l.Squeal);
        Assert.Equal(squeals ? 0f : 0.8f, l.Scrub);
    }

    /// <summary>
    /// Plays 1.5 s, of which Bands measures the last 0.75 s.
    /// </summary>
    private static float[] Noises(CarNoiseLevels levels)
    {
        var n = new CarNoises(Rate) { Target = levels };
        return Bands(s => n.Mix(s, 1f), 1.5f);
    }

    [Fact]
    public void TyreSound_SoundsOfItsSurface()
    {
        var road = Noises(Noise(1f, SurfaceKind.Road));
        var dirt = Noises(Noise(1f, SurfaceKind.Dirt));
        var sand = Noises(Noise(1f, SurfaceKind.Sand));
        // Speed is 0 here because wind would otherwise be able to break the exact zero.
        var silent = Noises(Noise(0f, SurfaceKind.Road, speed: 0f));

        Assert.Equal(0f, Total(silent));
        // The squeal is a whistle in the 1–4 kHz band; sand's scrub is mostly hiss above 4 kHz; dirt sits lower.
        Assert.True(road[2] > 2f * road[3] && road[2] > 2f * road[0], $"road squeal bands {string.Join(", ", road)}");
        Assert.True(sand[3] / Total(sand) > 2f * dirt[3] / Total(dirt), $"sand {string.Join(", ", sand)}, dirt {string.Join(", ", dirt)}");
    }

    [Theory]
    [InlineData(SurfaceKind.Dirt)]
    [InlineData(SurfaceKind.Grass)]
    [InlineData(SurfaceKind.Sand)]
    public void RoughGround_RumblesLow(SurfaceKind ground)
    {
        var b = Noises(Noise(0f, ground, speed: 15f, rough: 1f));
        Assert.True(b[0] > b[1] && b[0] > b[2] + b[3], $"rumble on {ground}: {string.Join(", ", b)}");
        Assert.True(Total(b) > 0.02f);
    }

    [Fact]
    public void Wind_RisesWithSpeed()
    {
        // Below any possible level, so silence at standstill passes as a rise.
        var last = -1f;
        foreach (var speed in new[] { 0f, 10f, 20f, 30f, 45f })
        {
            var levels = Noise(0f, SurfaceKind.Road, speed);
            var heard = Total(Noises(levels));
            // Each speed must be louder than the one before; equal silence is accepted only up to
            // WindFromSpeed.
            Assert.True(heard > last || (speed <= CarNoiseLevels.WindFromSpeed && heard == 0f), $"wind at {speed} m/s is {heard:0.0000}, below {last:0.0000}");
            last = heard;
        }

        Assert.Equal(1f, Noise(0f, SurfaceKind.Road, 60f).Wind);
    }

    [Fact]
    public void Impact_IsLouderTheHarderItIs_AndOnlyAHardOneCrashes()
    {
        (float Rms, SoundKinds Kinds) Hit(float strength)
        {
            // A new mixer for each hit keeps the level and the kinds heard to that hit alone.
            var mixer = new SoundMixer();
            mixer.Start(SoundClips.Impact, strength, 1f, null);
            var buffer = new float[Rate / 2];
            mixer.Render(buffer);
            return (Rms(buffer), mixer.TakeHeard());
        }

        var light = Hit(0.3f);
        var medium = Hit(0.6f);
        var hard = Hit(1f);
        // Strength doubles from 0.3 to 0.6 and grows 1.67 times from there to 1, so the limits of
        // 1.5 and 1.4 allow loudness to rise a little slower than strength.
        Assert.True(medium.Rms > 1.5f * light.Rms && hard.Rms > 1.4f * medium.Rms, $"impacts {light.Rms:0.000} {medium.Rms:0.000} {hard.Rms:0.000}");
        Assert.Equal(SoundKinds.Impact, light.Kinds);
        Assert.Equal(SoundKinds.Impact | SoundKinds.Crash, hard.Kinds);
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s)
            sum += v * v;
        // Dividing by at least 1 makes an empty span give 0 instead of NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }
}
