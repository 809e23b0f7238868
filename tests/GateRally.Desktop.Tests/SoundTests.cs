/*
 * Checks generated sound as plain 16-bit samples, without an audio device. The named one-shot
 * sounds from the tone library are judged by length, peak and quiet ends, and must come out the
 * same each time. The engine tone is given target values, fills a buffer and is then measured for
 * silence, pitch, brightness and its handling of values that are not finite.
 */
using GateRally.Desktop.Sound;

namespace GateRally.Desktop.Tests;

public class SoundTests
{
    [Theory]
    [InlineData("impact")]
    [InlineData("coin")]
    [InlineData("click")]
    [InlineData("fail")]
    [InlineData("complete")]
    public void EveryNamedSound_IsShortAudibleAndStartsAndEndsQuiet(string name)
    {
        var s = ToneLibrary.Make(name);
        Assert.NotNull(s);
        // One array element per sample makes the limits a hundredth of a second and two seconds.
        Assert.InRange(s!.Length, ToneLibrary.SampleRate / 100, ToneLibrary.SampleRate * 2);
        // Widening to int comes first because Math.Abs on a short of -32768 throws.
        var peak = s.Max(v => Math.Abs((int)v));
        Assert.True(peak > 3000, $"{name} peaks at {peak} of 32767: too quiet to hear");
        // A jump from silence to a large first sample, or from a large last one back to silence,
        // is heard as a click.
        Assert.True(Math.Abs((int)s[0]) < 200 && Math.Abs((int)s[^1]) < 200, $"{name} would click at its ends");
    }

    [Fact]
    public void UnknownName_MakesNothing() => Assert.Null(ToneLibrary.Make("engine"));

    [Fact]
    public void Sounds_AreTheSameEveryRun() => Assert.Equal(ToneLibrary.Make("impact"), ToneLibrary.Make("impact"));

    [Fact]
    public void EngineTone_AtZeroVolume_IsSilent()
    {
        var tone = new EngineTone(ToneLibrary.SampleRate) { TargetVolume = 0f, TargetPitch = 2f };
        var buffer = new short[2048];
        tone.Fill(buffer);
        Assert.All(buffer, v => Assert.Equal(0, v));
    }

    [Fact]
    public void EngineTone_HigherPitch_CrossesZeroMoreOften()
    {
        // Fills a buffer of SampleRate samples and counts in its second half, so the count follows
        // the settled frequency and not the start.
        int Crossings(float pitch)
        {
            var tone = new EngineTone(ToneLibrary.SampleRate) { TargetVolume = 1f, TargetPitch = pitch };
            var buffer = new short[ToneLibrary.SampleRate];
            tone.Fill(buffer);
            // Skip the glide in; count rising crossings over the settled part.
            var count = 0;
            for (var i = ToneLibrary.SampleRate / 2; i < buffer.Length; i++)
                if (buffer[i - 1] < 0 && buffer[i] >= 0)
                    count++;
            return count;
        }

        var idle = Crossings(1f);
        var revving = Crossings(3f);
        // Three times the pitch should give about three times the crossings; asking for more than
        // twice leaves room for overtones and rounding.
        Assert.True(revving > idle * 2, $"pitch 3 gave {revving} crossings against {idle} at idle");
    }

    [Fact]
    public void EngineTone_UnderLoad_IsBrighter_AtTheSameLoudness()
    {
        // Brightness: how much the signal changes from sample to sample against how loud it is.
        float Brightness(float load)
        {
            var tone = new EngineTone(ToneLibrary.SampleRate) { TargetVolume = 0.5f, TargetPitch = 1.2f, TargetLoad = load };
            var buffer = new short[ToneLibrary.SampleRate];
            tone.Fill(buffer);
            double energy = 0, change = 0;
            for (var i = buffer.Length / 2; i < buffer.Length; i++)
            {
                energy += (double)buffer[i] * buffer[i];
                var d = (double)buffer[i] - buffer[i - 1];
                change += d * d;
            }

            return (float)Math.Sqrt(change / energy);
        }

        var idle = Brightness(0f);
        var pulling = Brightness(1f);
        Assert.True(pulling > idle * 1.05f, $"brightness under load {pulling:0.0000}, idle {idle:0.0000}");
    }

    [Fact]
    public void EngineTone_BadTargets_DoNotBreakTheStream()
    {
        var tone = new EngineTone(ToneLibrary.SampleRate) { TargetVolume = float.NaN, TargetPitch = float.PositiveInfinity, TargetLoad = float.NaN };
        var buffer = new short[512];
        tone.Fill(buffer);
        // The level must stay at 0 after a fill with a NaN volume; a NaN that reached it would
        // fail this comparison.
        Assert.Equal(0f, tone.Level);
    }
}
