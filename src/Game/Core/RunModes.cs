namespace GateRally.Game.Core;

/// <summary>
/// The values of the lower-case "mode" key, each written once here. The finish rules raise a course's
/// open-level counter only for <see cref="City"/> and <see cref="Stunt"/>.
/// </summary>
public static class RunModes
{
    /// <summary>What the level-select menu writes for a city level; the level's label then writes <see cref="City"/>.</summary>
    public const string CityFromMenu = "gameplays";

    /// <summary>A city-course level is running.</summary>
    public const string City = "gameplay";

    /// <summary>A stunt-course level is running (the menu writes it too).</summary>
    public const string Stunt = "stunt";

    /// <summary>One of the free-driving maps.</summary>
    public const string Free = "freemode";

    /// <summary>The endless highway, whose finishes open no course level.</summary>
    public const string Endless = "endless";
}
