using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;
using GateRally.Game.World;

namespace GateRally.Game.Courses;

/// <summary>
/// The furniture of a level's road, looks only: in the City pavements with kerbs on both sides, street lamps,
/// zebra crossings on straights and turn arrows before the bends; on the Stunt Course wooden ranch rails now and
/// then. Nothing is laid over another stretch of the road, over water, a drop or a jump, or where a traffic car
/// or a course object stands; the same level always gets the same.
/// </summary>
internal static class StreetDressing
{
    /// <summary>Width of the pavement (kerb included) beyond the road's edge, metres.</summary>
    private const float PavementWidth = 3.2f;

    /// <summary>How far the line a pavement follows may stray from the road's, metres: under the verge's width.</summary>
    private const float PavementTolerance = 0.45f;

    /// <summary>Metres along the route between lamps on alternate sides, and between crossings.</summary>
    private const float LampPitch = 34f;

    private const float CrossingPitch = 240f;

    /// <summary>A bend gets an arrow when the road turns more than this many degrees over the next stretch.</summary>
    private const float BendDegrees = 30f;

    /// <param name="furniture">False lays the road paint only: no pavements, lamps or rails.</param>
    public static void Build(SceneObject levelRoot, CourseLevel level, IReadOnlyList<List<Vector3>> roads, bool furniture = true)
    {
        var root = levelRoot.CreateChild("Street");
        var index = new RoadIndex(roads);
        var blocked = Blocked(level, levelRoot);
        var half = level.RoadWidth * 0.5f;
        if (level.Course == Course.City)
        {
            if (furniture)
            {
                Pavements(root, level, roads, index, OpenGround(level));
                Lamps(root, level, index, blocked, half);
            }

            Paint(root, level, roads, blocked, half);
        }
        else if (furniture)
        {
            Ranch(root, level, index, blocked, half);
        }
    }

    private static void Pavements(SceneObject root, CourseLevel level, IReadOnlyList<List<Vector3>> roads, RoadIndex index, List<(Vector2 Centre, float Radius)> blocked)
    {
        var half = level.RoadWidth * 0.5f;
        foreach (var road in roads)
        {
            // Laid along a coarser line than the asphalt's, set out by as much as it strays: fewer pieces round
            // the bends, and the kerb still never reaches the asphalt (it may cover the gravel verge).
            var line = LevelBuilder.Simplify(road, PavementTolerance);
            var inner = half + PavementTolerance;
            for (var i = 0; i + 1 < line.Count; i++)
            {
                foreach (var side in new[] { 1f, -1f })
                {
                    // Stretched a little at both ends so the outside of a bend has no gap.
                    var a = line[i];
                    var b = line[i + 1];
                    var dir = Vector3.Normalize(Flat(b - a));
                    foreach (var (from, to) in FreeSpans(a - dir * 1.2f, b + dir * 1.2f, side, inner, half + PavementWidth, half, index, blocked))
                        WorldKit.Pavement(root.Scene, root, from, to, side, inner, half + PavementWidth);
                }
            }
        }
    }

    /// <summary>
    /// The parts of the strip beside a - b (on <paramref name="side"/>, from <paramref name="inner"/> to
    /// <paramref name="outer"/> metres off it) that keep off every road's asphalt (<paramref name="half"/> metres
    /// either side of its centre line) and out of every blocked circle: the whole when it is clear, else pieces of about 6 m.
    /// </summary>
    private static IEnumerable<(Vector3 From, Vector3 To)> FreeSpans(Vector3 a, Vector3 b, float side, float inner, float outer, float half,
        RoadIndex roads, List<(Vector2 Centre, float Radius)> blocked)
    {
        var length = Flat(b - a).Length();
        if (length < 0.5f)
            yield break;
        if (StripFree(a, b, side, inner, outer, half, roads, blocked))
        {
            yield return (a, b);
            yield break;
        }

        var pieces = Math.Max(1, (int)MathF.Ceiling(length / 6f));
        for (var k = 0; k < pieces; k++)
        {
            var p0 = Vector3.Lerp(a, b, (float)k / pieces);
            var p1 = Vector3.Lerp(a, b, (float)(k + 1) / pieces);
            if (StripFree(p0, p1, side, inner, outer, half, roads, blocked))
                yield return (p0, p1);
        }
    }

    private static bool StripFree(Vector3 a, Vector3 b, float side, float inner, float outer, float half,
        RoadIndex roads, List<(Vector2 Centre, float Radius)> blocked)
    {
        var d = Flat(b - a);
        var length = d.Length();
        var dir = d / length;
        var right = RoutePath.RightOf(dir);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / 2f));
        for (var k = 0; k <= steps; k++)
        {
            var along = a + dir * (length * k / steps);
            foreach (var off in new[] { inner, (inner + outer) * 0.5f, outer })
            {
                var p = along + right * (side * off);
                var flat = new Vector2(p.X, p.Z);
                if (roads.Distance(flat, half) < half - 0.05f)
                    return false;
                foreach (var (c, r) in blocked)
                    if (Vector2.Distance(flat, c) < r)
                        return false;
            }
        }

        return true;
    }

    private static void Lamps(SceneObject root, CourseLevel level, RoadIndex roads, List<(Vector2 Centre, float Radius)> blocked, float half)
    {
        var route = level.Route;
        var side = 1f;
        for (var s = 12f; s < level.Finish - 6f; s += LampPitch)
        {
            side = -side;
            if (NearGate(level, s, 7f))
                continue;
            var offset = half + PavementWidth - 0.7f;
            var at = route.OffsetPoint(s, side * offset);
            if (!Clear(at, half + PavementWidth - 1.4f, roads, blocked, 2.5f))
                continue;
            // The arm reaches back over the road.
            var towardRoad = -RoutePath.RightOf(route.DirectionAt(s)) * side;
            WorldKit.StreetLamp(root.Scene, root, at with { Y = 0f }, WorldKit.YawOf(towardRoad));
        }
    }

    private static void Paint(SceneObject root, CourseLevel level, IReadOnlyList<List<Vector3>> roads, List<(Vector2 Centre, float Radius)> blocked, float half)
    {
        var route = level.Route;
        // Crossings on straight stretches, clear of gates and of other stretches of road.
        var next = 45f;
        for (var s = next; s < level.Finish - 25f; s += 5f)
        {
            if (s < next || NearGate(level, s, 12f) || MathF.Abs(Turn(route, s - 10f, s + 10f)) > 4f)
                continue;
            var left = route.OffsetPoint(s, -half);
            var right = route.OffsetPoint(s, half);
            if (!OnlyOwnRoad(route, s, left, right, roads, half, blocked))
                continue;
            WorldKit.Zebra(root.Scene, root, route.PointAt(s), route.YawAt(s), level.RoadWidth);
            next = s + CrossingPitch;
        }

        // Turn arrows on both halves of the road some way before each bend.
        for (var s = 25f; s < level.Finish - 40f; s += 5f)
        {
            var turn = Turn(route, s + 12f, s + 45f);
            if (MathF.Abs(turn) < BendDegrees || MathF.Abs(Turn(route, s - 6f, s + 6f)) > 4f || NearGate(level, s, 6f))
                continue;
            var sign = turn > 0f ? 1f : -1f;
            foreach (var lane in new[] { -0.5f, 0.5f })
            {
                var at = route.OffsetPoint(s, lane * half);
                if (OnlyOwnRoad(route, s, at, at, roads, half, blocked))
                    WorldKit.TurnArrow(root.Scene, root, at, route.YawAt(s), sign);
            }

            s += 70f;
        }
    }

    /// <summary>Wooden rails beside the Stunt Course's straights, well off the road, now on one side, now on the other.</summary>
    private static void Ranch(SceneObject root, CourseLevel level, RoadIndex roads, List<(Vector2 Centre, float Radius)> blocked, float half)
    {
        var route = level.Route;
        var side = 1f;
        for (var s = 30f; s + 36f < level.Finish; s += 110f)
        {
            side = -side;
            var offset = half + 9f;
            var a = route.OffsetPoint(s, side * offset);
            var b = route.OffsetPoint(s + 36f, side * offset);
            var clear = true;
            for (var k = 0; k <= 6; k++)
                clear &= Clear(Vector3.Lerp(a, b, k / 6f), half + 6f, roads, blocked, 2f);
            if (clear)
                WorldKit.Railing(root.Scene, root, a with { Y = 0f }, b with { Y = 0f }, 1.2f, 3, wooden: true);
        }
    }

    /// <summary>The route's change of heading from one distance to another, degrees; positive to the route's right.</summary>
    private static float Turn(RoutePath route, float from, float to)
    {
        from = Math.Clamp(from, 0f, route.Length);
        to = Math.Clamp(to, 0f, route.Length);
        var d = route.YawAt(to) - route.YawAt(from);
        while (d > 180f)
            d -= 360f;
        while (d < -180f)
            d += 360f;
        // Yaw grows turning from +Z towards +X, which is the route's left.
        return -d;
    }

    private static bool NearGate(CourseLevel level, float s, float within)
    {
        foreach (var g in level.Gates)
            if (MathF.Abs(g - s) < within)
                return true;
        return MathF.Abs(level.Finish - s) < within + 6f || s < 8f;
    }

    /// <summary>True when nothing but the stretch of road at <paramref name="s"/> lies under the two points.</summary>
    private static bool OnlyOwnRoad(RoutePath route, float s, Vector3 p, Vector3 q, IReadOnlyList<List<Vector3>> roads, float half,
        List<(Vector2 Centre, float Radius)> blocked)
    {
        foreach (var point in new[] { p, q })
        {
            var flat = new Vector2(point.X, point.Z);
            foreach (var (c, r) in blocked)
                if (Vector2.Distance(flat, c) < r)
                    return false;
        }

        // Another stretch of the route (a loop coming back by) within a road's width and a half.
        for (var t = 0f; t < route.Length; t += 6f)
        {
            if (MathF.Abs(t - s) < 30f)
                continue;
            var o = route.PointAt(t);
            var flat = new Vector2(o.X, o.Z);
            if (Vector2.Distance(flat, new Vector2(p.X, p.Z)) < half * 3f || Vector2.Distance(flat, new Vector2(q.X, q.Z)) < half * 3f)
                return false;
        }

        return roads.Count > 0;
    }

    /// <summary>Whether a thing of <paramref name="radius"/> at <paramref name="at"/> stays <paramref name="fromRoad"/> metres off every road's centre line and out of every blocked circle.</summary>
    private static bool Clear(Vector3 at, float fromRoad, RoadIndex roads, List<(Vector2 Centre, float Radius)> blocked, float radius)
    {
        var flat = new Vector2(at.X, at.Z);
        if (roads.Distance(flat, fromRoad) < fromRoad)
            return false;
        foreach (var (c, r) in blocked)
            if (Vector2.Distance(flat, c) < r + radius)
                return false;
        return true;
    }

    /// <summary>Ground a pavement must not cover: water, drops and the landing beyond a jump, with their banks.</summary>
    private static List<(Vector2 Centre, float Radius)> OpenGround(CourseLevel level)
    {
        var route = level.Route;
        var half = level.RoadWidth * 0.5f;
        var zones = new List<(Vector2, float)>();
        void Along(float from, float to, float offset, float radius)
        {
            for (var s = from; s <= to + 0.01f; s += MathF.Max(radius, 3f))
            {
                var p = route.OffsetPoint(MathF.Min(s, to), offset);
                zones.Add((new Vector2(p.X, p.Z), radius));
            }
        }

        foreach (var p in level.Props)
        {
            var s = p.At ?? 0f;
            switch (p.Kind)
            {
                case "water": Along(s, s + p.Length!.Value, p.Offset, p.Width!.Value * 0.5f + 1f); break;
                case "cliff": Along(s, s + p.Length!.Value, (p.Offset < 0f ? -1f : 1f) * (half + 6f), 6f); break;
                case "jump": Along(s, s + p.Length!.Value + (p.Gap ?? 0f) + 2f, 0f, half + PavementWidth + 1f); break;
            }
        }

        return zones;
    }

    /// <summary>
    /// Ground the furniture keeps off: water, drops and jumps (with their banks), traffic lanes and the course's
    /// roadside objects, and every solid thing already standing, from the scenery's colliders.
    /// </summary>
    internal static List<(Vector2 Centre, float Radius)> Blocked(CourseLevel level, SceneObject levelRoot)
    {
        var zones = CourseScenery.KeepClear(level);
        // The start and the finish areas are kept clear of scenery, not of pavement: leave those two out.
        var start = new Vector2(level.StartPosition.X, level.StartPosition.Z);
        var finishPoint = level.Route.PointAt(level.Finish);
        var finish = new Vector2(finishPoint.X, finishPoint.Z);
        zones.RemoveAll(z => (z.Centre == start && z.Radius == 20f) || (z.Centre == finish && z.Radius == 16f));
        var colliders = new List<BoxCollider>();
        levelRoot.FindChild("Scenery")?.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var box in colliders)
        {
            var p = box.Transform.Position;
            zones.Add((new Vector2(p.X, p.Z), new Vector2(box.Size.X, box.Size.Z).Length() * 0.5f + 0.5f));
        }

        return zones;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
