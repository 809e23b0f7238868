using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Medals;

/// <summary>The best medal of each course level: where it is kept, and the counts the main menu shows.</summary>
public static class LevelMedals
{
    /// <summary>The runtime's store when it keeps medals; otherwise (a stand-in store) a table for this run only.</summary>
    public static IMedalTable Of(GameRuntime runtime) => runtime.Prefs as IMedalTable ?? runtime.Services.Get<MemoryTable>();

    /// <summary>The best medal won on the level; a rank the game does not know (a tool's row) counts as none.</summary>
    public static Medal BestOf(GameRuntime runtime, Course course, int level) =>
        Of(runtime).TryGetMedal(BestTimes.CourseKey(course), level, out var rank) && rank is >= (int)Medal.Bronze and <= (int)Medal.Gold
            ? (Medal)rank
            : Medal.None;

    /// <summary>Keeps <paramref name="medal"/> as the level's best when it is better; the best is never lowered.</summary>
    public static void Keep(GameRuntime runtime, Course course, int level, Medal medal)
    {
        if (medal != Medal.None && medal > BestOf(runtime, course, level))
            Of(runtime).RaiseMedal(BestTimes.CourseKey(course), level, (int)medal);
    }

    /// <summary>The best medal won on a player's level, by its id; a rank the game does not know counts as none.</summary>
    public static Medal PlayerBestOf(GameRuntime runtime, string levelId) =>
        PlayerTimes.Of(runtime).TryGetPlayerMedal(levelId, out var rank) && rank is >= (int)Medal.Bronze and <= (int)Medal.Gold
            ? (Medal)rank
            : Medal.None;

    /// <summary>Keeps <paramref name="medal"/> as the player level's best when it is better; the best is never lowered.</summary>
    public static void KeepPlayer(GameRuntime runtime, string levelId, Medal medal)
    {
        if (medal != Medal.None && medal > PlayerBestOf(runtime, levelId))
            PlayerTimes.Of(runtime).RaisePlayerMedal(levelId, (int)medal);
    }

    /// <summary>Levels of the course whose best medal is gold, silver and bronze.</summary>
    public static (int Gold, int Silver, int Bronze) CountOf(GameRuntime runtime, Course course)
    {
        int gold = 0, silver = 0, bronze = 0;
        for (var n = 1; n <= CourseInfo.LevelCount; n++)
        {
            switch (BestOf(runtime, course, n))
            {
                case Medal.Gold: gold++; break;
                case Medal.Silver: silver++; break;
                case Medal.Bronze: bronze++; break;
            }
        }

        return (gold, silver, bronze);
    }

    /// <summary>A course's medal count, e.g. "City: 5 gold · 3 silver · 2 bronze" (without the name: "5 gold · 3 silver · 2 bronze").</summary>
    public static string CountText(GameRuntime runtime, Course course, bool withCourseName = true)
    {
        var (gold, silver, bronze) = CountOf(runtime, course);
        var count = $"{gold} gold · {silver} silver · {bronze} bronze";
        return withCourseName ? (course == Course.City ? "City: " : "Stunt: ") + count : count;
    }

    private sealed class MemoryTable : IMedalTable
    {
        private readonly Dictionary<(string, int), int> rows = new();

        public bool TryGetMedal(string course, int level, out int rank) => rows.TryGetValue((course, level), out rank);

        public void RaiseMedal(string course, int level, int rank)
        {
            if (!rows.TryGetValue((course, level), out var held) || rank > held)
                rows[(course, level)] = rank;
        }
    }
}
