/*
 * Reduces samples to a mean or a nearest-rank percentile, returning 0 for an empty span.
 */
namespace GateRally.Bench;

/// <summary>Mean and percentiles of per-frame samples (milliseconds).</summary>
internal static class Stats
{
    public static double Mean(ReadOnlySpan<double> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
            sum += s;
        return samples.Length > 0 ? sum / samples.Length : 0;
    }

    /// <summary>Nearest-rank percentile, 0 &lt; p ≤ 100.</summary>
    public static double Percentile(ReadOnlySpan<double> samples, double p)
    {
        if (samples.Length == 0)
            return 0;
        // Sorts a copy, leaving the caller's samples in order; with 10 samples, p = 95 gives
        // ceil(9.5) - 1 = index 9, the largest.
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
