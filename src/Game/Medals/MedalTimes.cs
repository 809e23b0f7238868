using System.Globalization;

namespace GateRally.Game.Medals;

/// <summary>The three medal times of a level in tenths of a second: finishing at or under one wins that medal.</summary>
public readonly record struct MedalTimes(int GoldTenths, int SilverTenths, int BronzeTenths)
{
    /// <summary>The time <paramref name="medal"/> asks for, tenths of a second; 0 for none.</summary>
    public int TenthsOf(Medal medal) => medal switch
    {
        Medal.Gold => GoldTenths,
        Medal.Silver => SilverTenths,
        Medal.Bronze => BronzeTenths,
        _ => 0,
    };

    /// <summary>"m:ss.t", as the Complete panel shows a medal time.</summary>
    public static string Format(int tenths)
    {
        var minutes = tenths / 600;
        var rest = tenths % 600;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 10:00}.{rest % 10}");
    }
}
