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
        var total = (int)Math.Min((long)prefs.GetInt(key, defaultValue) + amount, int.MaxValue);
        prefs.SetInt(key, total);
        return total;
    }
}
