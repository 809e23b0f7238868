using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Ui;
using GateRally.Game.World;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>
/// Builds one level object from its checked file: first child the waypoint "Target" at the finish, then the
/// road, the gates "0", "1", … in order, the finish, the props and the scenery beside the route. The object is left inactive; the level
/// controller activates the chosen one.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>Height of gate and finish trigger zones, metres: tall enough for a car in the air off a ramp.</summary>
    public const float ZoneHeight = 14f;

    private static readonly Colour FinishColour = new(235, 235, 240);

    /// <summary>How far the drawn road may stray from the route's centre line, metres: straights and gentle
    /// bends collapse into few segments, which the renderer pays for one by one.</summary>
    private const float RoadTolerance = 0.5f;

    public static SceneObject Build(SceneObject levels, CourseLevel level)
    {
        var root = BuildUnplayed(levels, level);
        var route = level.Route;

        var zones = new List<SpeedZone>();
        var gaps = new List<(float From, float To)>();
        foreach (var p in level.Props)
            CollectRoadGaps(p, gaps);
        var roads = BuildRoad(root, level, gaps);

        for (var i = 0; i < level.Gates.Count; i++)
            BuildGate(root, level, i);
        BuildFinish(root, level);

        var propsRoot = root.CreateChild("Props");
        var context = new PropContext(propsRoot, level, zones);
        for (var i = 0; i < level.Props.Count; i++)
            BuildProp(context, level.Props[i], i);
        var shapes = new List<ShapeView>();
        root.GetComponentsInChildren(shapes, includeInactive: true);
        CourseScenery.Build(root, level, shapes.Count);
        CourseSurroundings.Build(root, level, roads);

        root.AddComponent(new LevelRoute
        {
            Path = route,
            Gates = level.Gates,
            Finish = level.Finish,
            RoadWidth = level.RoadWidth,
            FinishByCollision = level.Course == Course.City,
            SpeedZones = zones,
        });
        root.AddComponent(LevelLook.For(level.Course, level.Number));
        return root;
    }

    /// <summary>
    /// A level that is not played in this load: the inactive level object with only its first child, the
    /// waypoint "Target" at the finish. <see cref="Build"/> fills in the rest on top of it.
    /// </summary>
    public static SceneObject BuildUnplayed(SceneObject levels, CourseLevel level)
    {
        var root = levels.CreateChild("Level " + level.Number);
        root.SetActive(false);
        var target = root.CreateChild("Target");
        target.Transform.LocalPosition = level.Route.PointAt(level.Finish);
        return root;
    }

    /// <summary>Start marker of a level: on the road, facing along it.</summary>
    public static SceneObject BuildStartMarker(SceneObject starts, CourseLevel level)
    {
        var marker = starts.CreateChild("Start " + level.Number);
        marker.Transform.LocalPosition = level.StartPosition + new Vector3(0f, 0.6f, 0f);
        marker.Transform.LocalRotation = Transform.Yaw(level.StartYaw);
        return marker;
    }

    /// <summary>The drawn road; returns the centre lines of its pieces, as laid.</summary>
    private static List<List<Vector3>> BuildRoad(SceneObject root, CourseLevel level, List<(float From, float To)> gaps)
    {
        var road = root.CreateChild("Road");
        var laid = new List<List<Vector3>>();
        foreach (var piece in RoadPieces(level.Route, gaps))
        {
            var line = Simplify(piece, RoadTolerance);
            WorldKit.Road(root.Scene, road, line, level.RoadWidth);
            laid.Add(line);
        }

        return laid;
    }

    /// <summary>
    /// The route's centre line as polylines, from the start to a little beyond the finish (road to stop on),
    /// cut where a jump leaves open water.
    /// </summary>
    internal static List<List<Vector3>> RoadPieces(RoutePath route, IReadOnlyList<(float From, float To)> gaps)
    {
        var open = new List<(float From, float To)>();
        var sorted = gaps.OrderBy(g => g.From).ToList();
        var s = 0f;
        foreach (var (from, to) in sorted)
        {
            if (from > s)
                open.Add((s, from));
            s = MathF.Max(s, to);
        }

        open.Add((s, route.Length + 8f));
        var pieces = new List<List<Vector3>>();
        foreach (var (from, to) in open)
        {
            if (to - from < 0.05f)
                continue;
            var piece = new List<Vector3> { route.PointAt(from) };
            for (var i = 1; i < route.Points.Count - 1; i++)
            {
                var d = route.DistanceOf(i);
                if (d > from + 0.05f && d < to - 0.05f)
                    piece.Add(route.Points[i]);
            }

            piece.Add(route.PointAt(to));
            pieces.Add(piece);
        }

        return pieces;
    }

    /// <summary>The polyline with every point dropped that lies within <paramref name="tolerance"/> metres of the line kept in its place.</summary>
    internal static List<Vector3> Simplify(IReadOnlyList<Vector3> points, float tolerance)
    {
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        var spans = new Stack<(int A, int B)>();
        spans.Push((0, points.Count - 1));
        while (spans.Count > 0)
        {
            var (a, b) = spans.Pop();
            var worst = -1;
            var worstDistance = tolerance;
            for (var i = a + 1; i < b; i++)
            {
                var d = Decor.DistanceToPolyline(new Vector2(points[i].X, points[i].Z), [points[a], points[b]]);
                if (d > worstDistance)
                {
                    worstDistance = d;
                    worst = i;
                }
            }

            if (worst < 0)
                continue;
            keep[worst] = true;
            spans.Push((a, worst));
            spans.Push((worst, b));
        }

        return points.Where((_, i) => keep[i]).ToList();
    }

    private static void BuildGate(SceneObject root, CourseLevel level, int index)
    {
        var route = level.Route;
        var s = level.Gates[index];
        var gate = Place(root, index.ToString(System.Globalization.CultureInfo.InvariantCulture), route.PointAt(s), route.YawAt(s));
        WorldKit.Arch(root.Scene, gate, Vector3.Zero, 0f, level.RoadWidth + 2f, Palette.Of(root.Scene.Runtime).Pick(static p => p.Gate, WorldKit.GateGreen));
        var trigger = Place(gate, "Trigger", Vector3.Zero, 0f, Tags.CheckPoint);
        Box(trigger, new Vector3(level.RoadWidth + 4f, ZoneHeight, 3f), trigger: true, lift: -1f);
    }

    private static void BuildFinish(SceneObject root, CourseLevel level)
    {
        var route = level.Route;
        var s = level.Finish;
        var hasGates = level.Gates.Count > 0;
        var finish = Place(root, "Finish", route.PointAt(s), route.YawAt(s), Tags.Finish);
        var span = level.RoadWidth + 2f;
        if (level.Course == Course.City)
        {
            // A barrier across the road that the car drives into; solid once every gate is passed. The
            // chequered band on both faces says "finish" from as far as the road can be seen.
            var barrier = new Vector3(span, 2.2f, 1f);
            Shape(finish, ShapeKind.Box, barrier, FinishColour);
            Box(finish, barrier, trigger: false, enabled: !hasGates);
            Checkers(finish, span, rows: 2, square: 0.9f, baseY: 0.3f, face: -barrier.Z * 0.5f - 0.02f, upright: true);
            Checkers(finish, span, rows: 2, square: 0.9f, baseY: 0.3f, face: barrier.Z * 0.5f + 0.02f, upright: true);
        }
        else
        {
            // A finish zone between two posts; the car drives (or lands) into it over a chequered line.
            Box(finish, new Vector3(level.RoadWidth + 4f, ZoneHeight, 4f), trigger: true, enabled: !hasGates, lift: -1f);
            Checkers(finish, level.RoadWidth, rows: 2, square: 1f, baseY: 0.04f, face: 0f, upright: false);
        }

        var arch = WorldKit.Arch(root.Scene, finish, Vector3.Zero, 0f, span + 1f, FinishColour, height: 6.5f);
        // A chequered banner under the bar, readable head-on.
        Checkers(arch, span + 1f, rows: 2, square: 0.75f, baseY: 6.5f - 1.5f, face: -0.33f, upright: true);
    }
}
