using System.Collections.Immutable;
using System.Globalization;

namespace GateRally.Game.Courses;

/// <summary>
/// The minimap's distance line ("Next gate 48 m", "Finish 1250 m"), made once: the distance changes several
/// times a second while driving, and a new text each time would be the level's only allocation per frame.
/// Metres are exact up to 100 and in steps of 10 beyond, as far as <see cref="MaxMetres"/>.
/// </summary>
public static class DistanceTexts
{
    public const int ExactUpTo = 100;
    public const int Step = 10;
    public const int MaxMetres = 5000;

    private static readonly ImmutableArray<string> ToGate = Make("Next gate ");
    private static readonly ImmutableArray<string> ToFinish = Make("Finish ");

    /// <summary>The metres as shown: exact up to 100, then to the nearest 10.</summary>
    public static int Shown(int metres) =>
        metres <= ExactUpTo ? metres : (metres + Step / 2) / Step * Step;

    public static string For(bool toGate, int metres)
    {
        var shown = Shown(Math.Max(0, metres));
        if (shown > MaxMetres)
            return (toGate ? "Next gate " : "Finish ") + shown.ToString(CultureInfo.InvariantCulture) + " m";
        var index = shown <= ExactUpTo ? shown : ExactUpTo + (shown - ExactUpTo) / Step;
        return (toGate ? ToGate : ToFinish)[index];
    }

    private static ImmutableArray<string> Make(string prefix)
    {
        var texts = ImmutableArray.CreateBuilder<string>();
        for (var m = 0; m <= ExactUpTo; m++)
            texts.Add(prefix + m.ToString(CultureInfo.InvariantCulture) + " m");
        for (var m = ExactUpTo + Step; m <= MaxMetres; m += Step)
            texts.Add(prefix + m.ToString(CultureInfo.InvariantCulture) + " m");
        return texts.ToImmutable();
    }
}
