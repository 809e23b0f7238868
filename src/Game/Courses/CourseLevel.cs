using System.Numerics;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>A level file that passed every check, with its route ready for measuring.</summary>
public sealed class CourseLevel
{
    public required Course Course { get; init; }
    public required int Number { get; init; }
    public required string Title { get; init; }
    public required string SourcePath { get; init; }
    public required float RoadWidth { get; init; }
    public required Vector3 StartPosition { get; init; }
    public required float StartYaw { get; init; }
    public required RoutePath Route { get; init; }

    /// <summary>Distances along the route, in the order the gates are passed.</summary>
    public required IReadOnlyList<float> Gates { get; init; }

    public required float Finish { get; init; }
    public required IReadOnlyList<PropEntry> Props { get; init; }

    /// <summary>The level's author time in seconds, from which its medal times are made; null when the file has none.</summary>
    public double? AuthorTime { get; init; }

    /// <summary>A player's level: its own countdown in seconds (null: its slot's countdown).</summary>
    public int? TimeLimit { get; init; }

    /// <summary>Read as a player's level (<see cref="LevelLoader.ReadPlayerLevel"/>), not a shipped one.</summary>
    public bool IsPlayerLevel { get; init; }
}
