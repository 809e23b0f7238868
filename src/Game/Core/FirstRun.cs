using GateRally.Engine;

namespace GateRally.Game.Core;

/// <summary>
/// The progress a new player starts with, as the main menu writes it: 500 coins and level 1 of each course open.
/// Values already saved are never touched.
/// </summary>
public static class FirstRun
{
    public const int StartingCoins = 500;

    public static void Ensure(IPreferenceStore prefs)
    {
        if (!prefs.HasKey(PrefKeys.Coins))
            prefs.SetInt(PrefKeys.Coins, StartingCoins);
        if (!prefs.HasKey(PrefKeys.Lock))
            prefs.SetInt(PrefKeys.Lock, 1);
        if (!prefs.HasKey(PrefKeys.Lock1))
            prefs.SetInt(PrefKeys.Lock1, 1);
    }
}
