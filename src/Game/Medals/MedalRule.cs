namespace GateRally.Game.Medals;

/// <summary>
/// The one rule that makes a level's medal times from its author time: gold at 105 %, silver at 125 % and
/// bronze at 150 % of it, each rounded up to a tenth of a second, and none beyond the level's countdown (a
/// medal must be winnable: a finish after the countdown is no finish). A run wins the best medal whose time it
/// matches or beats, judged on the time the panel shows (cut to hundredths), so a shown time never disagrees
/// with its medal.
/// </summary>
public static class MedalRule
{
    public const decimal GoldFactor = 1.05m;
    public const decimal SilverFactor = 1.25m;
    public const decimal BronzeFactor = 1.5m;

    /// <summary>The medal times of a level whose author time is <paramref name="authorSeconds"/> and countdown <paramref name="limitSeconds"/>.</summary>
    public static MedalTimes TimesFor(double authorSeconds, double limitSeconds)
    {
        // Decimal, so 40 s × 1.05 is 42.0 and not the 42.1 a binary 42.000000001 would round up to.
        var author = (decimal)authorSeconds;
        var limit = (int)Math.Floor((decimal)limitSeconds * 10m);
        int Tenths(decimal factor) => (int)Math.Min(Math.Ceiling(author * factor * 10m), limit);
        return new MedalTimes(Tenths(GoldFactor), Tenths(SilverFactor), Tenths(BronzeFactor));
    }

    /// <summary>The medal a finish in <paramref name="seconds"/> wins.</summary>
    public static Medal Earned(double seconds, MedalTimes times)
    {
        // The hundredths the panel shows, cut as BestTimes.Format cuts them.
        var hundredths = (long)Math.Floor(Math.Max(0, seconds) * 100 + 1e-6);
        return hundredths <= times.GoldTenths * 10L ? Medal.Gold
            : hundredths <= times.SilverTenths * 10L ? Medal.Silver
            : hundredths <= times.BronzeTenths * 10L ? Medal.Bronze
            : Medal.None;
    }

    /// <summary>The Complete panel's medal line: the medal won and the time of the next one.</summary>
    public static string PanelText(Medal won, MedalTimes times) => won switch
    {
        Medal.Gold => "Gold!",
        Medal.Silver => $"Silver — gold at {MedalTimes.Format(times.GoldTenths)}",
        Medal.Bronze => $"Bronze — silver at {MedalTimes.Format(times.SilverTenths)}",
        _ => $"No medal — bronze at {MedalTimes.Format(times.BronzeTenths)}",
    };
}
