using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Content.Courses;

/// <summary>
/// Builds one level object from its checked file: first child the waypoint "Target" at the finish, then the
/// road, the gates "0", "1", … in order, the finish and the props. The object is left inactive; the level
/// controller activates the chosen one.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>Height of gate and finish trigger zones, metres: tall enough for a car in the air off a ramp.</summary>
    public const float ZoneHeight = 14f;

    private static readonly Colour GateColour = new(255, 200, 40);
    private static readonly Colour FinishColour = new(235, 235, 240);

    public static SceneObject Build(SceneObject levels, CourseLevel level)
    {
        var root = levels.CreateChild("Level " + level.Number);
        var route = level.Route;

        var target = root.CreateChild("Target");
        target.Transform.LocalPosition = route.PointAt(level.Finish);

        var zones = new List<SpeedZone>();
        var gaps = new List<(float From, float To)>();
        foreach (var p in level.Props)
            CollectRoadGaps(p, gaps);
        BuildRoad(root, level, gaps);

        for (var i = 0; i < level.Gates.Count; i++)
            BuildGate(root, level, i);
        BuildFinish(root, level);

        var propsRoot = root.CreateChild("Props");
        var context = new PropContext(propsRoot, level, zones);
        for (var i = 0; i < level.Props.Count; i++)
            BuildProp(context, level.Props[i], i);

        root.AddComponent(new LevelRoute
        {
            Path = route,
            Gates = level.Gates,
            Finish = level.Finish,
            RoadWidth = level.RoadWidth,
            FinishByCollision = level.Course == Course.City,
            SpeedZones = zones,
        });
        root.SetActive(false);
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

    private static void BuildRoad(SceneObject root, CourseLevel level, List<(float From, float To)> gaps)
    {
        var road = root.CreateChild("Road");
        var route = level.Route;
        // Pieces run from route point to route point, cut where a jump leaves open water.
        var cuts = new List<float> { 0f };
        for (var i = 1; i < route.Points.Count - 1; i++)
            cuts.Add(route.DistanceOf(i));
        foreach (var (from, to) in gaps)
        {
            cuts.Add(from);
            cuts.Add(to);
        }

        cuts.Add(route.Length + 8f); // a little road beyond the finish to stop on
        cuts.Sort();
        for (var i = 0; i + 1 < cuts.Count; i++)
        {
            var a = cuts[i];
            var b = cuts[i + 1];
            if (b - a < 0.05f)
                continue;
            var mid = (a + b) * 0.5f;
            if (gaps.Any(g => mid > g.From && mid < g.To))
                continue;
            CourseWorld.Road(road, route.PointAt(a), route.PointAt(b), level.RoadWidth);
        }
    }

    private static void BuildGate(SceneObject root, CourseLevel level, int index)
    {
        var route = level.Route;
        var s = level.Gates[index];
        var gate = CourseParts.Place(root, index.ToString(System.Globalization.CultureInfo.InvariantCulture), route.PointAt(s), route.YawAt(s));
        CourseWorld.Arch(gate, level.RoadWidth + 2f, 6f, GateColour);
        var trigger = CourseParts.Place(gate, "Trigger", Vector3.Zero, 0f, "CheckPoint");
        CourseParts.Box(trigger, new Vector3(level.RoadWidth + 4f, ZoneHeight, 3f), trigger: true, lift: -1f);
    }

    private static void BuildFinish(SceneObject root, CourseLevel level)
    {
        var route = level.Route;
        var s = level.Finish;
        var hasGates = level.Gates.Count > 0;
        var finish = CourseParts.Place(root, "Finish", route.PointAt(s), route.YawAt(s), "Finish");
        if (level.Course == Course.City)
        {
            // A barrier across the road that the car drives into; solid once every gate is passed.
            CourseParts.Shape(finish, ShapeKind.Box, new Vector3(level.RoadWidth + 2f, 2.2f, 1f), FinishColour);
            CourseParts.Box(finish, new Vector3(level.RoadWidth + 2f, 2.2f, 1f), trigger: false, enabled: !hasGates);
        }
        else
        {
            // A finish zone between two posts; the car drives (or lands) into it.
            CourseParts.Box(finish, new Vector3(level.RoadWidth + 4f, ZoneHeight, 4f), trigger: true, enabled: !hasGates, lift: -1f);
        }

        CourseWorld.Arch(finish, level.RoadWidth + 3f, 7f, FinishColour);
    }
}
