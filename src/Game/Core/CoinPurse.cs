using GateRally.Engine;
using GateRally.Engine.Storage;

namespace GateRally.Game.Core;

/// <summary>
/// The one way to add to a coin count ("Coins", "CoinsLevel"): every pick-up, reward or bonus goes through
/// <see cref="Add"/>, so a balance can never wrap past the largest integer into a negative number.
/// </summary>
public static class CoinPurse
{
    /// <summary>
    /// Adds <paramref name="amount"/> (0 or more) to the integer under <paramref name="key"/>, read with
    /// <paramref name="defaultValue"/> when missing, stopping at <see cref="int.MaxValue"/>. Returns the new count.
    /// Spending is not adding: a purchase checks and writes its own balance.
    /// </summary>
    public static int Add(IPreferenceStore prefs, string key, int amount, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var total = Sum(prefs.GetInt(key, defaultValue), amount);
        prefs.SetInt(key, total);
        return total;
    }

    /// <summary>The count <paramref name="amount"/> more coins make, stopping at <see cref="int.MaxValue"/>.</summary>
    public static int Sum(int count, int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        return (int)Math.Min((long)count + amount, int.MaxValue);
    }
}
