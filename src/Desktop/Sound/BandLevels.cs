using System.Collections.Immutable;

namespace GateRally.Desktop.Sound;

/// <summary>
/// How loud a stretch of sound is in four bands (below 200 Hz, 200 Hz–1 kHz, 1–4 kHz, above 4 kHz): RMS of each
/// band, from the power spectrum of Hann-windowed blocks, so the four add up (in power) to the whole.
/// </summary>
public static class BandLevels
{
    public static readonly ImmutableArray<float> Edges = [200f, 1000f, 4000f];
    public const int Bands = 4;
    private const int Block = 2048;

    /// <summary>RMS per band of <paramref name="samples"/> (-1..1); zeros for a stretch shorter than one block.</summary>
    public static float[] Measure(ReadOnlySpan<float> samples, int sampleRate)
    {
        var power = new double[Bands];
        var re = new double[Block];
        var im = new double[Block];
        var blocks = 0;
        double windowPower = 0;
        for (var i = 0; i < Block; i++)
            windowPower += Hann(i) * Hann(i);
        for (var start = 0; start + Block <= samples.Length; start += Block / 2)
        {
            for (var i = 0; i < Block; i++)
            {
                re[i] = samples[start + i] * Hann(i);
                im[i] = 0;
            }

            Fft(re, im);
            for (var k = 0; k <= Block / 2; k++)
            {
                var hz = (float)k * sampleRate / Block;
                var band = hz < Edges[0] ? 0 : hz < Edges[1] ? 1 : hz < Edges[2] ? 2 : 3;
                // One-sided spectrum: every bin but DC and Nyquist stands for its mirror too.
                var twice = k == 0 || k == Block / 2 ? 1.0 : 2.0;
                power[band] += twice * (re[k] * re[k] + im[k] * im[k]);
            }

            blocks++;
        }

        var rms = new float[Bands];
        if (blocks == 0)
            return rms;
        for (var b = 0; b < Bands; b++)
            rms[b] = (float)Math.Sqrt(power[b] / (blocks * Block * windowPower));
        return rms;
    }

    /// <summary>Decibels of full scale for an RMS (a full-scale sine is -3 dB).</summary>
    public static float Dbfs(float rms) => rms <= 1e-6f ? -120f : 20f * MathF.Log10(rms);

    private static double Hann(int i) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Block - 1));

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var wr = Math.Cos(angle * k);
                    var wi = Math.Sin(angle * k);
                    var ar = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    var ai = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k + len / 2] = re[i + k] - ar;
                    im[i + k + len / 2] = im[i + k] - ai;
                    re[i + k] += ar;
                    im[i + k] += ai;
                }
            }
        }
    }
}
