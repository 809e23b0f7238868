using System.Globalization;

namespace GateRally.Bench;

/// <summary>The figures the game aims for, and a list of measured figures checked against them.</summary>
internal sealed class Targets
{
    public const double HeadlessFps = 8000;
    public const double WindowedFps = 100;
    /// <summary>The game keeps at least this share of the floor's frame rate (the game adds at most a tenth).</summary>
    public const double GameOverFloor = 0.9;
    public const double FirstFrameSeconds = 1.5;
    public const double PeakMegabytes = 250;
    public const double BytesPerFrame = 0;

    /// <summary>The whole physics step against Jitter's own step for the same bodies.</summary>
    public const double PhysicsOverSolver = 1.5;

    /// <summary>Building a scene, beyond what the loading routine waits on purpose.</summary>
    public const double SceneLoadMs = 100;

    private readonly List<(string Figure, string Value, string Target, bool Met)> rows = new();

    public void AtLeast(string figure, double value, double target, string format, string unit = "") =>
        Add(figure, value, ">= " + Fmt(target, format) + unit, format, unit, value >= target);

    public void AtMost(string figure, double value, double target, string format, string unit = "") =>
        Add(figure, value, "<= " + Fmt(target, format) + unit, format, unit, value <= target);

    private void Add(string figure, double value, string target, string format, string unit, bool met) =>
        rows.Add((figure, double.IsFinite(value) ? Fmt(value, format) + unit : "n/a", target, met && double.IsFinite(value)));

    public void Print(TextWriter o)
    {
        o.WriteLine();
        o.WriteLine("== Targets ==");
        foreach (var (figure, value, target, met) in rows)
            o.WriteLine($"  {figure,-58} {value,12}   target {target,-12} {(met ? "met" : "NOT MET")}");
        o.WriteLine($"  {rows.Count(r => r.Met)} of {rows.Count} targets met");
    }

    public static string Fmt(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
