namespace GateRally.Game.Core;

/// <summary>Names of the saved-progress keys, so a typo cannot split one key into two.</summary>
public static class PrefKeys
{
    public const string Coins = "Coins";
    public const string CoinsLevel = "CoinsLevel";
    public const string CheckPoint = "CheckPoint";
    public const string Level = "Level";
    public const string Lock = "lock";
    public const string Lock1 = "lock1";

    /// <summary>Lower-case "mode": which course a level scene runs ("gameplays", "gameplay", "stunt", "freemode").</summary>
    public const string RunMode = "mode";

    /// <summary>Capital "Mode": the career menu's chosen mode; a themed one ("Desert", "Snow", "Forest") dresses the stunt course.</summary>
    public const string Mode = "Mode";

    /// <summary>The menu's sound switch, "On" or "Off" as the switch writes it.</summary>
    public const string Audio = "Audio";

    public const string ControlType = "ControlType";

    /// <summary>Set once the player has rated the game: the menu stops asking.</summary>
    public const string Rate = "Rate";

    /// <summary>Set after the first start of the menu: the rate-us dialog waits for a later one.</summary>
    public const string NotFirst = "NotFirst";
    public const string Vehicle = "Vehicle";
    public const string BikeIndex = "bikeindex";

    /// <summary>What finishing a level, or buying the next one, writes under <see cref="LevelOpen"/>.</summary>
    public const string Unlocked = "unlocked";

    /// <summary>"Level" + n: level n is open when it holds any text.</summary>
    public static string LevelOpen(int level) => Level + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Vehicle" + n: vehicle n is owned when it holds any text.</summary>
    public static string VehicleOwned(int index) => Vehicle + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
