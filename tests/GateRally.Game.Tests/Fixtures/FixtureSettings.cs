using GateRally.Game.Core;

namespace GateRally.Game.Tests.Fixtures;

/// <summary>A configuration with level times that are easy to tell apart: level n gets 100 + n seconds.</summary>
public static class FixtureSettings
{
    public static int TimeOfLevel(int level) => 100 + level;

    public static Settings Create() => new()
    {
        UseCarSelection = true,
        UseModeSelection = true,
        LockLevels = true,
        TotalLevels = 15,
        LevelsTime = Enumerable.Range(1, 15).Select(TimeOfLevel).ToList(),
        UseTime = true,
        StartLocation = true,
        TestingMode = false,
        LevelToLoad = 1,
    };
}
