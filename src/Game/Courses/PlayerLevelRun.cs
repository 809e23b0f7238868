using GateRally.Engine;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>
/// Plays a player's level in the scene of its course (its look, rules, HUD and ghost) in a run that writes no
/// course progress: no level opened, no course best time or medal, no "Level", no endless stage. Its best time,
/// best run and medal are kept under its level id; coins picked up still count.
/// </summary>
public static class PlayerLevelRun
{
    /// <summary>
    /// Loads the level's course scene with <paramref name="level"/> in it, from the start or placed on gate
    /// <paramref name="fromGate"/> (1-based) facing along the route. The Complete and Fail panels' Menu and Next
    /// lead to <paramref name="returnScene"/> (the main menu when null).
    /// </summary>
    public static void Start(GameRuntime runtime, CourseLevel level, string levelId, int fromGate = 0, string? returnScene = null)
    {
        PlayerLevelPlay.Of(runtime).Begin(runtime, EntryFor(runtime, level, levelId, fromGate, returnScene));
        runtime.LoadScene(CourseInfo.SceneIndex(level.Course));
    }

    /// <summary>What the level rules are told of the level, without loading anything.</summary>
    public static PlayerLevelEntry EntryFor(GameRuntime runtime, CourseLevel level, string levelId, int fromGate = 0, string? returnScene = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentException.ThrowIfNullOrEmpty(levelId);
        var played = PlayerLevels.FromGate(level, fromGate);
        var time = level.TimeLimit ?? Settings.Instance(runtime).LevelsTime[level.Number - 1];
        return new PlayerLevelEntry(levelId, level.Course, level.Number, played.Gates.Count, time, level.AuthorTime, fromGate, level.Title,
            returnScene ?? GameScenes.Names.MainMenu, played);
    }
}
