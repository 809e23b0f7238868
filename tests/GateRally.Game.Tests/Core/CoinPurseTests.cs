/*
 * Checks CoinPurse.Add against an in-memory preference store: the sum it returns, the balance it
 * leaves under the key, and its refusal of negative amounts. Each test builds its own
 * DictionaryStore, seeds at most one key, calls Add, then compares the returned sum, the stored
 * value or both, so no state passes between tests.
 */
using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Tests.Core;

/// <summary>Coin counts only grow: adding stops at the largest integer instead of wrapping negative.</summary>
public sealed class CoinPurseTests
{
    /// <summary>
    /// Values are kept as objects, and a getter only sees an entry of its own type: a string saved
    /// under a key makes GetInt return the default, while HasKey still reports the key.
    /// </summary>
    private sealed class DictionaryStore : IPreferenceStore
    {
        public readonly Dictionary<string, object> Values = new();

        public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
        public void SetInt(string key, int value) => Values[key] = value;
        public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
        public void SetString(string key, string value) => Values[key] = value;
        public bool HasKey(string key) => Values.ContainsKey(key);
        public void DeleteKey(string key) => Values.Remove(key);
    }

    /// <summary>
    /// With int.MaxValue - 5 stored, adding 5 lands exactly on the limit; with int.MaxValue - 4 the
    /// true sum is one past it and must be clamped. A negative balance is not raised to zero first:
    /// -10 plus 5 gives -5.
    /// </summary>
    [Theory]
    [InlineData(null, 5, 5)]
    [InlineData(500, 5, 505)]
    [InlineData(int.MaxValue - 5, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 4, 5, int.MaxValue)]
    [InlineData(int.MaxValue, 5, int.MaxValue)]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(2_000_000_000, int.MaxValue, int.MaxValue)]
    [InlineData(-10, 5, -5)]
    [InlineData(7, 0, 7)]
    public void Add_SaturatesAtTheLargestValue(int? stored, int amount, int expected)
    {
        var prefs = new DictionaryStore();
        // A null case leaves the key absent, so Add has to start from its own default of 0.
        if (stored is int s)
            prefs.SetInt(PrefKeys.Coins, s);

        Assert.Equal(expected, CoinPurse.Add(prefs, PrefKeys.Coins, amount));
        Assert.Equal(expected, prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void Add_OnePerFrameAtTheTop_StaysAtTheTop()
    {
        var prefs = new DictionaryStore();
        prefs.SetInt(PrefKeys.CoinsLevel, int.MaxValue - 2);

        // The second addition reaches the limit and the other 598 must leave it there; a wrap
        // would end on a negative number.
        for (var frame = 0; frame < 600; frame++)
            CoinPurse.Add(prefs, PrefKeys.CoinsLevel, 1);

        Assert.Equal(int.MaxValue, prefs.GetInt(PrefKeys.CoinsLevel));
    }

    [Fact]
    public void Add_MissingKey_StartsFromTheReadersDefault()
    {
        var prefs = new DictionaryStore();

        Assert.Equal(150, CoinPurse.Add(prefs, PrefKeys.Coins, 100, defaultValue: 50));
    }

    [Fact]
    public void Add_NegativeAmount_IsRefused()
    {
        var prefs = new DictionaryStore();
        prefs.SetInt(PrefKeys.Coins, 10);

        Assert.Throws<ArgumentOutOfRangeException>(() => CoinPurse.Add(prefs, PrefKeys.Coins, -5));
        // The refusal must come before any write, so the balance is still 10.
        Assert.Equal(10, prefs.GetInt(PrefKeys.Coins));
    }
}
