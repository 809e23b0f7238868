/*
 * Checks the composed loops as plain sample arrays, then the mixer that plays them for a headless
 * runtime. The mixer gets the wanted piece and the volumes through Take and writes samples through
 * Render, so a test sets the runtime first, then calls Take, then Render. Loudness is compared as
 * a root mean square, which Heard computes.
 */
using GateRally.Desktop.Sound;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;

namespace GateRally.Desktop.Tests;

/// <summary>The composed music, and the mixer playing the piece the game asks for at the music volume.</summary>
public class MusicMixTests
{
    private const int Rate = ToneLibrary.SampleRate;

    [Fact]
    public void EveryPiece_IsALoopOfWholeBars_AudibleAndWithinRange()
    {
        foreach (var name in MusicComposer.Names)
        {
            var loop = MusicComposer.Render(name, Rate)!;
            Assert.InRange(loop.Length, Rate * 8, Rate * 30);
            var peak = loop.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 0.8f);
            // Seamless: the last sample runs into the first with no jump bigger than the music's own steps.
            var largestStep = 0f;
            // The steps inside the loop set the limit for the step from the last sample back to
            // the first, so a lively piece may have a larger one than a calm piece.
            for (var i = 1; i < loop.Length; i++)
                largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
            Assert.True(MathF.Abs(loop[0] - loop[^1]) <= largestStep, $"{name} jumps at its loop point");
        }
    }

    [Fact]
    public void Pieces_AreTheirOwn_AndTheSameEveryRun()
    {
        var loops = MusicComposer.Names.Select(n => MusicComposer.Render(n, Rate)!).ToList();
        // This relies on the menu piece being the first of the composer's names.
        Assert.Equal(loops[0], MusicComposer.Render(MusicComposer.Menu, Rate));
        // Comparing the first four seconds makes sure that pieces differ from the start, not just
        // in length or ending.
        var opening = Rate * 4;
        for (var a = 0; a < loops.Count; a++)
            for (var b = a + 1; b < loops.Count; b++)
                Assert.NotEqual(loops[a].Take(opening), loops[b].Take(opening));
        Assert.Null(MusicComposer.Render("nonesuch", Rate));
    }

    /// <summary>
    /// Returns the root mean square of the last two thirds of the buffer. The first Rate samples
    /// are left out so that the start of playback does not colour the result, which leaves the 2 *
    /// Rate samples in the divisor.
    /// </summary>
    private static float Heard(string? piece, float volume, float master = 1f)
    {
        using var host = new HeadlessHost(new SceneList().Add(0, "Empty", _ => { }));
        host.Start(0);
        host.Runtime.Audio.Music = piece;
        host.Runtime.Audio.SetVolume(AudioCategory.Music, volume);
        host.Runtime.Platform.MasterVolume = master;
        var mixer = new SoundMixer();
        mixer.Take(host.Runtime);
        var buffer = new float[Rate * 3];
        mixer.Render(buffer);
        double sum = 0;
        foreach (var v in buffer.AsSpan(Rate))
            sum += v * v;
        return (float)Math.Sqrt(sum / (2 * Rate));
    }

    [Fact]
    public void Mixer_PlaysTheWantedPiece_AtTheMusicVolume()
    {
        var full = Heard(MusicPieces.Menu, 1f);
        var half = Heard(MusicPieces.Menu, 0.5f);
        Assert.True(full > 0.02f, $"the menu theme plays at {full:0.000}");
        // Root mean square grows in step with the gain, so half the volume should give a ratio of
        // 0.5; the range allows a tenth either way.
        Assert.InRange(half / full, 0.45f, 0.55f);
        Assert.Equal(0f, Heard(MusicPieces.Menu, 0f));
        Assert.Equal(0f, Heard(MusicPieces.Menu, 1f, master: 0f));
        Assert.Equal(0f, Heard(null, 1f));
    }

    [Fact]
    public void Mixer_FadesThePieceOut_WhenTheGameWantsNone()
    {
        using var host = new HeadlessHost(new SceneList().Add(0, "Empty", _ => { }));
        host.Start(0);
        host.Runtime.Audio.Music = MusicPieces.RaceCity;
        var mixer = new SoundMixer();
        mixer.Take(host.Runtime);
        var buffer = new float[Rate];
        mixer.Render(buffer);
        Assert.Equal(SoundKinds.Music, mixer.TakeHeard());

        host.Runtime.Audio.Music = null;
        // The change to no music reaches the mixer with this second Take, and the fade then runs
        // out within the next render.
        mixer.Take(host.Runtime);
        mixer.Render(buffer);
        // The buffer still holds the fading tail, so it is cleared to make sure that what is
        // checked comes from the last render.
        Array.Clear(buffer);
        mixer.Render(buffer);
        Assert.All(buffer, v => Assert.Equal(0f, v));
        Assert.Null(mixer.MusicPlaying);
        Assert.Equal(SoundKinds.None, mixer.TakeHeard() & SoundKinds.Music);
    }
}
