using System.Globalization;

namespace GateRally.Game.Core;

/// <summary>Level numbers travel through the store as decimal text; this is the one place that reads them.</summary>
public static class LevelNumber
{
    /// <summary>Decimal integer with optional sign and surrounding blanks, as the menus write it.</summary>
    public static bool TryParse(string? text, out int level) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out level);

    public static string Format(int level) => level.ToString(CultureInfo.InvariantCulture);
}
