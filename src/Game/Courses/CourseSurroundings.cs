using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.World;

namespace GateRally.Game.Courses;

/// <summary>
/// What a level shows round its route besides its scattered scenery: hills from beyond the last building to the
/// horizon, and in the City streets that look lived in (see <see cref="StreetDressing"/>). None of it has a
/// collider and none of it stands on the road, so the driving is the same with it as without. At low picture
/// quality only the road paint is laid: the hills and the pavements cost triangles and pixels.
/// </summary>
internal static class CourseSurroundings
{
    /// <summary>Land kept flat on either side of the route's centre line, metres: past every building and mesa.</summary>
    public const float FlatReach = 100f;

    /// <summary>How far the line the hills are measured from may stray from the route, metres.</summary>
    private const float LineTolerance = 6f;

    /// <summary>How far out past the route the hills go, metres: the fog has swallowed them by then.</summary>
    private const float HillReach = 650f;

    /// <summary>Ground colour of the stunt course's desert floor (the course scene lays it).</summary>
    public static readonly Colour DesertFloor = new(196, 164, 112);

    public static void Build(SceneObject levelRoot, CourseLevel level, IReadOnlyList<List<Vector3>> roads)
    {
        var full = QualitySetting.For(levelRoot.Scene) == RenderQuality.High;
        StreetDressing.Build(levelRoot, level, roads, full);
        // A coarse line is quick to measure from; the land keeps flat by as much more as it strays.
        var route = LevelBuilder.Simplify(level.Route.Points, LineTolerance);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in route)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        var colour = level.Course == Course.City ? WorldKit.Grass : DesertFloor;
        Hills.Build(levelRoot.Scene, levelRoot, $"{level.Course} {level.Number}", min, max, HillReach,
            p => Decor.DistanceToPolyline(p, route) - LineTolerance - FlatReach, colour, level.Course == Course.City ? 90f : 110f);
    }
}
