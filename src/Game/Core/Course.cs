using GateRally.Engine.Assets;
using GateRally.Game.Core;

namespace GateRally.Game.Core;

/// <summary>The two level sets: the normal city course and the stunt course.</summary>
public enum Course
{
    City,
    Stunt,
}

public static class CourseInfo
{
    /// <summary>Levels per course, numbered 1 to 15; every course-wide count (times, gates, start markers, buttons) follows it.</summary>
    public const int LevelCount = 15;

    /// <summary>Checkpoint gates per level (entry n - 1 is level n): what each level file holds and what the level controller writes.</summary>
    public static readonly IReadOnlyList<int> GateCounts = [3, 4, 5, 6, 6, 7, 5, 9, 16, 16, 3, 3, 3, 3, 3];

    public static int GatesOf(int level) => GateCounts[level - 1];

    /// <summary>File name stem under content/levels: city-01 … stunt-15.</summary>
    public static string FileStem(Course course, int level) =>
        $"{(course == Course.City ? "city" : "stunt")}-{level:00}";

    /// <summary>Where a level file lives in <paramref name="contentRoot"/> (a runtime's content folder; null: the program's own).</summary>
    public static string LevelFilePath(Course course, int level, string? contentRoot = null) =>
        Resources.PathIn(contentRoot ?? Resources.DefaultContentRoot, "levels/" + FileStem(course, level));

    public static string SceneName(Course course) => course == Course.City ? GameScenes.Names.CityCourse : GameScenes.Names.StuntCourse;

    public static int SceneIndex(Course course) => course == Course.City ? GameScenes.CityCourse : GameScenes.StuntCourse;

    /// <summary>The course a level scene plays, or null for a scene that is no course.</summary>
    public static Course? CourseOfScene(int buildIndex) => buildIndex switch
    {
        GameScenes.CityCourse => Course.City,
        GameScenes.StuntCourse => Course.Stunt,
        _ => null,
    };

    /// <summary>The "mode" value the level-select menu writes for the course.</summary>
    public static string ModeValue(Course course) => course == Course.City ? RunModes.CityFromMenu : RunModes.Stunt;
}
