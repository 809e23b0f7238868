using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.World;

namespace GateRally.Game.Courses;

/// <summary>
/// Scenery along one level's route, under the level object so it shows only with its level: town blocks
/// and trees beside the City routes, rocks, cacti and distant mesas beside the Stunt routes. Nothing stands
/// on the road, on a traffic lane or on any course object's ground; the same level always looks the same.
/// </summary>
internal static class CourseScenery
{
    /// <summary>Route length each batch of scenery covers, metres, and how far to either side it may spread.</summary>
    private const float ChunkLength = 180f;
    private const float Reach = 55f;

    /// <summary>Buildings stay this far from the route's centre line, metres, plus their own half size (trees 60 % of it).</summary>
    private const float CityClearance = 18f;

    /// <summary>
    /// Shapes a level may show in all, with the vehicle and the ground (the software renderer pays per
    /// shape), and what the vehicle and ground take of it. Town scenery gets what the level leaves.
    /// </summary>
    public const int LevelShapeBudget = 1400;

    private const int VehicleAndGround = 60;

    /// <summary>Shapes a scattered building and tree cost on average (walls, window bands, roof; trunk, crowns).</summary>
    private const float BuildingShapes = 7.5f;
    private const float TreeShapes = 3f;

    private const float RockClearance = 17f;
    private const float MesaClearance = 70f;

    private static readonly Colour Rock = new(158, 112, 78);
    private static readonly Colour Cactus = new(78, 122, 64);
    private static readonly Colour Mesa = new(186, 122, 82);
    private static readonly Colour MesaBand = new(150, 92, 64);

    /// <summary>Scenery for <paramref name="level"/>, whose own objects already show <paramref name="levelShapes"/> shapes.</summary>
    public static void Build(SceneObject levelRoot, CourseLevel level, int levelShapes)
    {
        var scene = levelRoot.Scene;
        var root = scene.CreateObject("Scenery", levelRoot);
        IReadOnlyList<IReadOnlyList<Vector3>> roads = [level.Route.Points];
        var keepClear = KeepClear(level);
        var seed = (level.Course == Course.City ? 7100 : 9300) + level.Number * 131;
        var chunks = Math.Max(1, (int)MathF.Ceiling(level.Route.Length / ChunkLength));
        // Short levels get a denser town; long ones spread what the budget leaves, a little in every stretch.
        var perChunk = MathF.Max(0f, LevelShapeBudget - VehicleAndGround - levelShapes) / chunks;
        var buildings = Math.Clamp((int)(perChunk * 0.65f / BuildingShapes), 1, 6);
        var trees = Math.Clamp((int)(perChunk * 0.35f / TreeShapes), 1, 8);
        for (var k = 0; k < chunks; k++)
        {
            var (min, max) = ChunkBounds(level.Route, k * ChunkLength, (k + 1) * ChunkLength);
            if (level.Course == Course.City)
            {
                var decor = Decor.Scatter(scene, root, min, max, roads, seed + k, trees, buildings, CityClearance, keepClear);
                // What this batch placed stays clear for the next, whose area overlaps it.
                foreach (var o in decor.Children)
                    if (o.GetComponent<BoxCollider>() is { } box)
                        keepClear.Add((new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Z), new Vector2(box.Size.X, box.Size.Z).Length() * 0.5f + 3f));
            }
            else
            {
                Desert(root, roads, keepClear, new Random(seed + k), min, max, mesa: k % 3 == 1);
            }
        }
    }

    /// <summary>Rectangle (world X, Z) round the route between two distances, widened by <see cref="Reach"/>.</summary>
    private static (Vector2 Min, Vector2 Max) ChunkBounds(RoutePath route, float from, float to)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var s = from; s <= MathF.Min(to, route.Length) + 0.01f; s += 10f)
        {
            var p = route.PointAt(MathF.Min(s, route.Length));
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        return (min - new Vector2(Reach), max + new Vector2(Reach));
    }

    /// <summary>
    /// Ground that must stay empty besides the road: traffic lanes, roadside course objects, water and
    /// drops, the start and the finish. Circles in world X, Z.
    /// </summary>
    internal static List<(Vector2 Centre, float Radius)> KeepClear(CourseLevel level)
    {
        var route = level.Route;
        var half = level.RoadWidth * 0.5f;
        var zones = new List<(Vector2, float)>();
        void At(float s, float offset, float radius)
        {
            var p = route.OffsetPoint(s, offset);
            zones.Add((new Vector2(p.X, p.Z), radius));
        }

        void Along(float from, float to, float offset, float radius)
        {
            var step = MathF.Max(radius, 3f);
            for (var s = from; s < to; s += step)
                At(s, offset, radius);
            At(to, offset, radius);
        }

        zones.Add((new Vector2(level.StartPosition.X, level.StartPosition.Z), 20f));
        At(level.Finish, 0f, 16f);
        foreach (var p in level.Props)
        {
            var s = p.At ?? 0f;
            switch (p.Kind)
            {
                case "hurdle": At(s, p.Offset, 3f); break;
                case "water": Along(s, s + p.Length!.Value, p.Offset, p.Width!.Value * 0.5f + 3f); break;
                case "cliff": Along(s, s + p.Length!.Value, (p.Offset < 0f ? -1f : 1f) * (half + 6f), 7f); break;
                case "jump": Along(s, s + p.Length!.Value + (p.Gap ?? 0f) + 2f, 0f, half + 7f); break;
                case "hazard": At(s, p.Offset, (p.Sweep ?? 2f) + 4f); break;
                case "tollPlaza":
                    At(s, half + 2.5f, 5f);
                    At(s, -half - 2.5f, 5f);
                    break;
                case "arrivals":
                    Along(s + 20f, s + 66f, half + 5f, 5f);
                    Along(s + 20f, s + 66f, -half - 5f, 5f);
                    break;
                case "endScreen":
                    At(s, p.Offset, 7f);
                    At(level.Finish, -(half + 6f), 5f);
                    break;
                case "effect": At(s, p.Offset, 7f); break;
                case "traffic":
                    foreach (var car in p.Cars ?? [])
                        Along(car.From!.Value - 4f, car.To!.Value + 4f, car.Offset!.Value, 4.5f);
                    if (p.BoxAt is { } boxAt)
                        At(boxAt, p.BoxOffset ?? half + 6f, 5f);
                    break;
            }
        }

        return zones;
    }

    /// <summary>A few rocks and cacti near the road and, now and then, a mesa further out.</summary>
    private static void Desert(SceneObject root, IReadOnlyList<IReadOnlyList<Vector3>> roads, List<(Vector2 Centre, float Radius)> keepClear,
        Random random, Vector2 min, Vector2 max, bool mesa)
    {
        if (mesa && TryPick(random, min - new Vector2(60f), max + new Vector2(60f), 16f, MesaClearance, roads, keepClear, out var m))
        {
            var size = new Vector3(Between(random, 28f, 48f), Between(random, 12f, 22f), Between(random, 20f, 36f));
            var o = Stand(root, "Mesa", m, Between(random, 0f, 90f));
            o.AddComponent(new ShapeView { Size = size, Centre = new Vector3(0f, size.Y * 0.5f, 0f), Colour = Mesa });
            o.AddComponent(new ShapeView { Size = size * new Vector3(1.02f, 0.12f, 1.02f), Centre = new Vector3(0f, size.Y * 0.62f, 0f), Colour = MesaBand });
            o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = size, Centre = new Vector3(0f, size.Y * 0.5f, 0f) });
        }

        for (var i = 0; i < 3; i++)
        {
            if (!TryPick(random, min, max, 2.5f, RockClearance, roads, keepClear, out var at))
                continue;
            var size = new Vector3(Between(random, 1.5f, 4.5f), Between(random, 0.8f, 2.6f), Between(random, 1.5f, 4f));
            var o = Stand(root, "Rock", at, Between(random, 0f, 360f));
            o.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = size, Centre = new Vector3(0f, size.Y * 0.35f, 0f), Colour = Colour.Lerp(Rock, Colour.Black, Between(random, 0f, 0.25f)) });
            o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = size * 0.7f, Centre = new Vector3(0f, size.Y * 0.35f, 0f) });
        }

        for (var i = 0; i < 2; i++)
        {
            if (!TryPick(random, min, max, 1.5f, RockClearance, roads, keepClear, out var at))
                continue;
            var height = Between(random, 2.5f, 5f);
            var o = Stand(root, "Cactus", at, Between(random, 0f, 360f));
            o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(0.55f, height, 0.55f), Centre = new Vector3(0f, height * 0.5f, 0f), Colour = Cactus });
            // One arm out and up on each side, at different heights.
            foreach (var (side, y) in new[] { (1f, 0.45f), (-1f, 0.6f) })
            {
                o.AddComponent(new ShapeView { Size = new Vector3(0.8f, 0.32f, 0.32f), Centre = new Vector3(side * 0.5f, height * y, 0f), Colour = Cactus });
                o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(0.34f, height * 0.3f, 0.34f), Centre = new Vector3(side * 0.85f, height * (y + 0.15f), 0f), Colour = Cactus });
            }

            o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(0.55f, height, 0.55f), Centre = new Vector3(0f, height * 0.5f, 0f) });
        }
    }

    private static SceneObject Stand(SceneObject root, string name, Vector2 at, float yaw)
    {
        var o = root.CreateChild(name);
        o.Transform.LocalPosition = new Vector3(at.X, 0f, at.Y);
        o.Transform.LocalRotation = Transform.Yaw(yaw);
        return o;
    }

    /// <summary>A free spot for a thing of <paramref name="radius"/>, also kept clear from then on; false after a few misses.</summary>
    private static bool TryPick(Random random, Vector2 min, Vector2 max, float radius, float clearance,
        IReadOnlyList<IReadOnlyList<Vector3>> roads, List<(Vector2 Centre, float Radius)> keepClear, out Vector2 at)
    {
        for (var attempt = 0; attempt < 30; attempt++)
        {
            at = new Vector2(Between(random, min.X, max.X), Between(random, min.Y, max.Y));
            var free = true;
            foreach (var road in roads)
                free &= Decor.DistanceToPolyline(at, road) >= clearance + radius;
            foreach (var (c, r) in keepClear)
                free &= Vector2.Distance(at, c) >= r + radius;
            if (!free)
                continue;
            keepClear.Add((at, radius + 2f));
            return true;
        }

        at = default;
        return false;
    }

    private static float Between(Random random, float a, float b) => a + (float)random.NextDouble() * (b - a);
}
