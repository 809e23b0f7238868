/*
 * Lays one flat, solid ground under the routes of the given levels, then scatters solid boxes over
 * it as scenery. The routes' bounds set both the ground's size and the area the boxes are drawn
 * from. Each candidate spot comes from a hash of its try number and is dropped if it lies too near
 * a route, so changing the routes also moves the scenery.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Content.Courses;

/// <summary>
/// The ground every level of a course is driven on, and scenery kept well clear of all the course's roads
/// (placed by a fixed hash, so every load looks the same).
/// </summary>
internal static class CourseGround
{
    /// <summary>Scenery stays this far from any route's centre line, metres.</summary>
    public const float Clearance = 28f;

    public static void Build(Scene scene, IReadOnlyList<CourseLevel> levels, bool stunt)
    {
        // Inverted start values let the first point set both bounds; at least one route point is
        // needed for a usable size.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var l in levels)
            foreach (var p in l.Route.Points)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }

        var centre = (min + max) * 0.5f;
        // Adds 200 m of ground beyond the outermost route points on each side.
        var size = max - min + new Vector2(400f);
        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(centre.X, 0f, centre.Y);
        var colour = stunt ? new Colour(176, 150, 110) : new Colour(96, 150, 84);
        // One metre thick and centred at -0.5, so the top face lies at y = 0.
        ground.AddComponent(new ShapeView { Size = new Vector3(size.X, 1f, size.Y), Centre = new Vector3(0f, -0.5f, 0f), Colour = colour });
        ground.AddComponent(new BoxCollider { Size = new Vector3(size.X, 1f, size.Y), Centre = new Vector3(0f, -0.5f, 0f), Friction = 0.9f });

        var decor = scene.CreateObject("Scenery");
        var placed = 0;
        // The try limit ends the loop even when routes leave too little room for 260 objects.
        for (var i = 0; i < 2400 && placed < 260; i++)
        {
            // Spans min - 150 to max + 150, which keeps centres 50 m inside the ground's edge.
            var x = min.X - 150f + Hash(i, 1) * (size.X - 100f);
            var z = min.Y - 150f + Hash(i, 2) * (size.Y - 100f);
            var at = new Vector3(x, 0f, z);
            if (NearAnyRoute(levels, at))
                continue;
            placed++;
            var o = decor.CreateChild("Scenery " + placed);
            o.Transform.LocalPosition = at;
            o.Transform.LocalRotation = Transform.Yaw(Hash(i, 3) * 360f);
            var tall = stunt ? 2f + Hash(i, 4) * 6f : 6f + Hash(i, 4) * 30f;
            Vector3 box;
            Colour c;
            if (!stunt && Hash(i, 5) < 0.55f)
            {
                box = new Vector3(10f + Hash(i, 6) * 12f, tall, 10f + Hash(i, 7) * 12f);
                c = new Colour((byte)(150 + Hash(i, 8) * 80), (byte)(140 + Hash(i, 9) * 70), 150);
            }
            else
            {
                // Outside stunt courses the height is scaled down: 20 m becomes 7 m.
                box = new Vector3(2f + Hash(i, 6) * 3f, tall * (stunt ? 1f : 0.35f), 2f + Hash(i, 7) * 3f);
                c = stunt ? new Colour(150, 110, 80) : new Colour(50, (byte)(110 + Hash(i, 8) * 60), 50);
            }

            o.AddComponent(new ShapeView { Size = box, Centre = new Vector3(0f, box.Y * 0.5f, 0f), Colour = c });
            o.AddComponent(new BoxCollider { Size = box, Centre = new Vector3(0f, box.Y * 0.5f, 0f) });
        }
    }

    private static bool NearAnyRoute(IReadOnlyList<CourseLevel> levels, Vector3 p)
    {
        foreach (var l in levels)
        {
            var pts = l.Route.Points;
            // Measures to the object's centre, so the limit is 28 + 12 = 40 m.
            for (var i = 0; i + 1 < pts.Count; i++)
                if (DistanceToSegment(p, pts[i], pts[i + 1]) < Clearance + 12f)
                    return true;
        }

        return false;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment; the floor avoids dividing by zero when
        // both ends coincide.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for item <paramref name="i"/> and channel <paramref name="k"/>.</summary>
    private static float Hash(int i, int k)
    {
        // Relies on integer overflow wrapping around.
        var h = (uint)(i * 374761393 + k * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // 24 bits fit a float exactly, so the result never rounds up to 1.
        return (h & 0xFFFFFF) / 16777216f;
    }
}
