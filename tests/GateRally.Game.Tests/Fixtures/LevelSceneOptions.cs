using GateRally.Engine;

namespace GateRally.Game.Tests.Fixtures;

/// <summary>What a fixture level scene holds; the defaults make a plain normal-course level scene.</summary>
public sealed class LevelSceneOptions
{
    public string SceneName { get; init; } = "City Course";
    public int BuildIndex { get; init; } = 3;
    public bool Stunt { get; init; }

    /// <summary>Children of "Levels"; -1 leaves the "Levels" object out.</summary>
    public int LevelCount { get; init; } = 16;

    /// <summary>Children of "StartLocations"; marker k sits at (100 k, 0, 0) turned 10 k degrees.</summary>
    public int StartCount { get; init; } = 16;

    public int CarCount { get; init; } = 2;

    /// <summary>The controller's time for levels outside 1..15; null keeps the builder's value.</summary>
    public int? EditorLevelTime { get; init; }

    /// <summary>Course content added after the levels and before the camera (gates, props).</summary>
    public Action<Scene, LevelScene>? Course { get; init; }
}
