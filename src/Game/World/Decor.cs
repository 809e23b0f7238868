using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine;

namespace GateRally.Game.World;

/// <summary>Scenery scattered over an area, kept off the roads; the same seed always gives the same layout.</summary>
public static class Decor
{
    /// <summary>Facade colours: warm plaster, brick, pale stone, painted fronts.</summary>
    public static readonly ImmutableArray<Colour> BuildingColours =
    [
        new(214, 196, 166), new(176, 96, 76), new(196, 204, 212), new(226, 214, 186),
        new(150, 168, 186), new(204, 148, 104), new(168, 186, 150), new(232, 224, 210),
    ];

    /// <summary>Spare room kept between two scattered things, metres.</summary>
    private const float Spacing = 3f;

    private const int TriesPerItem = 40;

    /// <summary>
    /// Scatters up to <paramref name="buildings"/> buildings, then up to <paramref name="trees"/> trees, over the
    /// rectangle <paramref name="min"/>..<paramref name="max"/> (world X and Z) under a "Decor" object. Nothing
    /// comes nearer than <paramref name="clearance"/> metres to the centre line of any of
    /// <paramref name="roads"/> (polylines; repeat the first point to close a loop), nor inside any circle of
    /// <paramref name="keepClear"/>, nor on top of another scattered thing. Fewer are placed when room runs out.
    /// </summary>
    public static SceneObject Scatter(Scene scene, SceneObject? parent, Vector2 min, Vector2 max,
        IReadOnlyList<IReadOnlyList<Vector3>> roads, int seed, int trees, int buildings, float clearance = 14f,
        IReadOnlyList<(Vector2 Centre, float Radius)>? keepClear = null)
    {
        var root = scene.CreateObject("Decor", parent);
        var random = new Random(seed);
        var placed = new List<(Vector2 Centre, float Radius)>();

        for (var n = 0; n < buildings; n++)
        {
            for (var attempt = 0; attempt < TriesPerItem; attempt++)
            {
                var size = new Vector3(Between(random, 8f, 20f), Between(random, 6f, 30f), Between(random, 8f, 20f));
                var at = Pick(random, min, max);
                var radius = new Vector2(size.X, size.Z).Length() * 0.5f;
                if (!IsFree(at, radius, roads, clearance, keepClear, placed))
                    continue;
                placed.Add((at, radius));
                var colour = BuildingColours[random.Next(BuildingColours.Length)];
                WorldKit.Building(scene, root, new Vector3(at.X, 0f, at.Y), size, colour, random.Next(4) * 90f);
                break;
            }
        }

        for (var n = 0; n < trees; n++)
        {
            for (var attempt = 0; attempt < TriesPerItem; attempt++)
            {
                var height = Between(random, 4f, 10f);
                var at = Pick(random, min, max);
                var radius = height * 0.32f;
                if (!IsFree(at, radius, roads, clearance * 0.6f, keepClear, placed))
                    continue;
                placed.Add((at, radius));
                WorldKit.Tree(scene, root, new Vector3(at.X, 0f, at.Y), height);
                break;
            }
        }

        return root;
    }

    /// <summary>Shortest distance in the ground plane from <paramref name="p"/> to a polyline, metres.</summary>
    public static float DistanceToPolyline(Vector2 p, IReadOnlyList<Vector3> line)
    {
        if (line.Count == 1)
            return Vector2.Distance(p, Flat(line[0]));
        var best = float.MaxValue;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = Flat(line[i]);
            var ab = Flat(line[i + 1]) - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }

        return best;
    }

    private static bool IsFree(Vector2 at, float radius, IReadOnlyList<IReadOnlyList<Vector3>> roads, float clearance,
        IReadOnlyList<(Vector2 Centre, float Radius)>? keepClear, List<(Vector2 Centre, float Radius)> placed)
    {
        foreach (var road in roads)
            if (road.Count > 0 && DistanceToPolyline(at, road) < clearance + radius)
                return false;
        if (keepClear is not null)
            foreach (var (c, r) in keepClear)
                if (Vector2.Distance(at, c) < r + radius)
                    return false;
        foreach (var (c, r) in placed)
            if (Vector2.Distance(at, c) < r + radius + Spacing)
                return false;
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 Pick(Random random, Vector2 min, Vector2 max) =>
        new(Between(random, min.X, max.X), Between(random, min.Y, max.Y));

    private static float Between(Random random, float a, float b) => a + (float)random.NextDouble() * (b - a);
}
