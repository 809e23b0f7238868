using System.Collections.Immutable;
using GateRally.Engine.Audio;

namespace GateRally.Desktop.Sound;

/// <summary>
/// The game's own music: a small step sequencer with a pad, a bass, a lead and a drum kit, all synthesised,
/// rendered once into a seamless loop (a note that rings past the end wraps round to the start). One theme
/// for the menus and three race loops, each written here as chords, a bass line, a lead figure and drums.
/// </summary>
public static class MusicComposer
{
    public const string Menu = MusicPieces.Menu;
    public const string RaceCity = MusicPieces.RaceCity;
    public const string RaceStunt = MusicPieces.RaceStunt;
    public const string RaceOpen = MusicPieces.RaceOpen;

    public static readonly ImmutableArray<string> Names = [Menu, RaceCity, RaceStunt, RaceOpen];

    /// <summary>One piece: tempo, the key's root (MIDI), a chord per bar (semitones above the root, minor or
    /// major), a bass line and lead figure as 16 steps a bar ('.' rest; digits pick chord tones, '+' an octave up),
    /// drums as 16-step rows (kick, snare, hat; 'x' hit, 'o' soft hit).</summary>
    private sealed record Piece(float Bpm, int Root, (int Step, bool Minor)[] Chords, string Bass, string[] Lead,
        string Kick, string Snare, string Hat, float PadLevel, float LeadLevel);

    private static Piece? Score(string name) => name switch
    {
        // Slow and warm: a minor key, a pad that breathes, a sparse lead and brushed drums.
        Menu => new Piece(92f, 50, [(0, true), (5, true), (8, false), (7, false), (0, true), (3, false), (10, false), (7, false)],
            "0...0.....2.1...",
            ["2...1...0...1.2.", "....3...2...1...", "0.1.2...+0..2...", "3...2...1.......",
             "2...1...0...3.2.", "....+0..3...2...", "1.2.3...2...0...", "1...0...........",],
            "x.......x.......", "....o.......o...", "..o...o...o...o.", 0.5f, 0.35f),
        // Driving: quick eighths in the bass, a busy hat and a lead that climbs.
        RaceCity => new Piece(132f, 52, [(0, true), (3, false), (5, false), (8, false), (0, true), (3, false), (10, false), (7, false)],
            "0.0.0.0.2.2.1.0.",
            ["0.1.2.1.3.2.1...", "2.2.3...2.1.0...", "+0..3.2.1.2.3...", "2.1.0.1.2.......",
             "0.1.2.1.3.2.+0..", "3.3.2...1.2.3...", "+0.3.2.1.0.1.2..", "1.0.............",],
            "x...x...x...x.x.", "....x.......x...", "o.x.o.x.o.x.o.xx", 0.3f, 0.4f),
        // Bouncy: a syncopated bass and off-beat stabs.
        RaceStunt => new Piece(140f, 45, [(0, true), (8, false), (10, false), (7, false), (0, true), (5, true), (8, false), (7, false)],
            "0..0..2.0..1..0.",
            ["..2...2...3.2...", "..1...1...2.1...", "..3...+0..3.2...", "..2.1.0.........",
             "..2...3...+0.3..", "..1...2...1.0...", "..3...2...1...2.", "..+0..3.2.1.0...",],
            "x..x..x.x..x..x.", "....x.......x..o", "xxoxxxoxxxoxxxox", 0.25f, 0.35f),
        // Open road: a major key, long chords and a steady four on the floor.
        RaceOpen => new Piece(124f, 48, [(0, false), (9, true), (5, false), (7, false), (0, false), (4, true), (5, false), (7, false)],
            "0...0.2.0...1.2.",
            ["2.......1...0...", "3...2...1.......", "+0......3...2...", "1...2...3.......",
             "2.......3...+0..", "3...2...1...0...", "1...2...3...2...", "0...............",],
            "x...x...x...x...", "....x.......x...", "..x...x...x...x.", 0.45f, 0.3f),
        _ => null,
    };

    /// <summary>The loop of a named piece as samples -1..1, or null for a name that is no piece.</summary>
    public static float[]? Render(string name, int sampleRate)
    {
        if (Score(name) is not { } p)
            return null;
        var stepSamples = (int)MathF.Round(sampleRate * 60f / p.Bpm / 4f);
        var bars = p.Chords.Length;
        var buffer = new float[stepSamples * 16 * bars];
        var noise = 0x1F2E3D4Cu;
        for (var bar = 0; bar < bars; bar++)
        {
            var (step, minor) = p.Chords[bar];
            var root = p.Root + step;
            int[] tones = [0, minor ? 3 : 4, 7, 12];
            var barStart = bar * 16 * stepSamples;

            // Pad: the chord held for the bar, swelling in and out.
            foreach (var t in tones.AsSpan(0, 3))
                Note(buffer, barStart, 16 * stepSamples, Hz(root + 12 + t), sampleRate, Voice.Pad, p.PadLevel * 0.22f);

            for (var s = 0; s < 16; s++)
            {
                var at = barStart + s * stepSamples;
                if (Tone(p.Bass, s, tones) is { } b)
                    Note(buffer, at, 2 * stepSamples, Hz(root - 12 + b), sampleRate, Voice.Bass, 0.32f);
                if (Tone(p.Lead[bar % p.Lead.Length], s, tones) is { } l)
                    Note(buffer, at, 2 * stepSamples, Hz(root + 24 + l), sampleRate, Voice.Lead, p.LeadLevel * 0.2f);
                if (Hit(p.Kick, s) is { } k)
                    Drum(buffer, at, sampleRate, Voice.Kick, 0.55f * k, ref noise);
                if (Hit(p.Snare, s) is { } sn)
                    Drum(buffer, at, sampleRate, Voice.Snare, 0.3f * sn, ref noise);
                if (Hit(p.Hat, s) is { } h)
                    Drum(buffer, at, sampleRate, Voice.Hat, 0.12f * h, ref noise);
            }
        }

        // Keep headroom: the loop's peak at 0.8.
        var peak = 0f;
        foreach (var v in buffer)
            peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.8f)
        {
            var g = 0.8f / peak;
            for (var i = 0; i < buffer.Length; i++)
                buffer[i] *= g;
        }

        return buffer;
    }

    private enum Voice { Pad, Bass, Lead, Kick, Snare, Hat }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The chord tone a step of a line asks for, semitones, or null for a rest.</summary>
    private static int? Tone(string line, int step, int[] tones)
    {
        var c = line[step % line.Length];
        if (c == '+')
            return null;
        var up = step > 0 && line[(step - 1) % line.Length] == '+';
        return c is >= '0' and <= '3' ? tones[c - '0'] + (up ? 12 : 0) : null;
    }

    private static float? Hit(string row, int step) => row[step % row.Length] switch { 'x' => 1f, 'o' => 0.5f, _ => null };

    private static void Note(float[] buffer, int start, int length, float hz, int sampleRate, Voice voice, float gain)
    {
        var sr = (float)sampleRate;
        var ring = voice == Voice.Pad ? length : length + sampleRate / 5;
        var phaseA = 0f;
        var phaseB = 0f;
        var smooth = 0f;
        for (var i = 0; i < ring; i++)
        {
            var t = i / sr;
            float s;
            switch (voice)
            {
                case Voice.Pad:
                {
                    // Two saws a little apart, softened by a low pass; swells over the bar.
                    phaseA += hz / sr;
                    phaseB += hz * 1.004f / sr;
                    var raw = ToneLibrary.Saw(phaseA) + ToneLibrary.Saw(phaseB);
                    smooth += (raw - smooth) * 0.08f;
                    var x = (float)i / length;
                    s = smooth * MathF.Sin(MathF.PI * x);
                    break;
                }

                case Voice.Bass:
                {
                    phaseA += hz / sr;
                    var tri = 1f - 4f * MathF.Abs(phaseA - MathF.Floor(phaseA) - 0.5f);
                    var env = MathF.Min(1f, t * 400f) * MathF.Exp(-t * 5f);
                    s = (tri + 0.3f * ToneLibrary.Square(phaseA, 0.5f)) * env;
                    break;
                }

                default:
                {
                    // Lead: a soft pulse with a quick pluck.
                    phaseA += hz / sr;
                    var raw = ToneLibrary.Square(phaseA, 0.3f) * 0.6f + MathF.Sin(2f * MathF.PI * phaseA) * 0.6f;
                    smooth += (raw - smooth) * 0.3f;
                    var env = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 7f);
                    s = smooth * env;
                    break;
                }
            }

            buffer[(start + i) % buffer.Length] += s * gain;
        }
    }

    private static void Drum(float[] buffer, int start, int sampleRate, Voice voice, float gain, ref uint noise)
    {
        var sr = (float)sampleRate;
        var length = voice == Voice.Hat ? sampleRate / 25 : sampleRate / 5;
        var phase = 0f;
        var high = 0f;
        var last = 0f;
        for (var i = 0; i < length; i++)
        {
            var t = i / sr;
            var white = ToneLibrary.White(ref noise);
            float s;
            switch (voice)
            {
                case Voice.Kick:
                    // A sine that falls from 120 Hz to 45 Hz: the thump.
                    phase += (45f + 75f * MathF.Exp(-t * 30f)) / sr;
                    s = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t * 9f);
                    break;
                case Voice.Snare:
                    phase += 190f / sr;
                    s = (white * 0.8f + MathF.Sin(2f * MathF.PI * phase) * 0.4f) * MathF.Exp(-t * 18f);
                    break;
                default:
                    // Hat: the noise's change only (a crude high pass), very short.
                    high = white - last;
                    last = white;
                    s = high * 0.5f * MathF.Exp(-t * 90f);
                    break;
            }

            buffer[(start + i) % buffer.Length] += s * gain;
        }
    }
}
