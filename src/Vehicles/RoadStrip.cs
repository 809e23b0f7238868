using System.Numerics;
using GateRally.Engine;

namespace GateRally.Vehicles;

/// <summary>
/// The footprint of a road drawn on a ground: a chain of segments of one width (and paved rectangles), in the
/// object's own space.
/// Roads have no collider of their own (the car drives on the flat ground beneath, so joints can never be
/// bumps); a wheel on a <see cref="GroundSurface"/> asks the strips whether it stands on one. Roads are
/// scenery that never moves, so the world footprint is worked out once, at the first question.
/// </summary>
public sealed class RoadStrip : Component
{
    // A piece: centre line A..B, half width, and whether its ends are square (a paved area) or round (a road).
    private readonly List<(Vector2 A, Vector2 B, float Half, bool Square)> local = new();
    private (Vector2 A, Vector2 B, float Half, bool Square)[]? world;
    private Vector2 min;
    private Vector2 max;

    /// <summary>What the strip is paved with: road, or a dirt or grass patch laid on another ground.</summary>
    public SurfaceKind Surface { get; set; } = SurfaceKind.Road;

    /// <summary>Half the road's width, metres.</summary>
    public float HalfWidth { get; set; } = 4f;

    /// <summary>Adds a segment between two points in the object's space (their heights are ignored).</summary>
    public void AddSegment(Vector3 a, Vector3 b)
    {
        local.Add((new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), HalfWidth, false));
        world = null;
    }

    /// <summary>Adds a paved rectangle of <paramref name="size"/> metres (across X, along Z) centred on
    /// <paramref name="centre"/> in the object's space.</summary>
    public void AddArea(Vector3 centre, Vector2 size)
    {
        local.Add((new Vector2(centre.X, centre.Z - size.Y * 0.5f), new Vector2(centre.X, centre.Z + size.Y * 0.5f), size.X * 0.5f, true));
        world = null;
    }

    public int SegmentCount => local.Count;

    /// <summary>True when the world point lies on the road: within half the width of a segment's centre line
    /// (a road segment has round ends, which also covers the round joint pieces; an area square ones).</summary>
    public bool Contains(Vector3 point)
    {
        var w = world ?? Place();
        var p = new Vector2(point.X, point.Z);
        if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y)
            return false;
        for (var i = 0; i < w.Length; i++)
        {
            var (a, b, half, square) = w[i];
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 1e-6f ? Vector2.Dot(p - a, ab) / len2 : 0f;
            if (square && (t < 0f || t > 1f))
                continue;
            t = Math.Clamp(t, 0f, 1f);
            if (Vector2.DistanceSquared(p, a + ab * t) <= half * half)
                return true;
        }

        return false;
    }

    private (Vector2 A, Vector2 B, float Half, bool Square)[] Place()
    {
        var m = Transform.WorldMatrix;
        var w = new (Vector2 A, Vector2 B, float Half, bool Square)[local.Count];
        var widest = 0f;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var i = 0; i < local.Count; i++)
        {
            var a = Vector3.Transform(new Vector3(local[i].A.X, 0f, local[i].A.Y), m);
            var b = Vector3.Transform(new Vector3(local[i].B.X, 0f, local[i].B.Y), m);
            w[i] = (new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), local[i].Half, local[i].Square);
            widest = MathF.Max(widest, local[i].Half);
            min = Vector2.Min(min, Vector2.Min(w[i].A, w[i].B));
            max = Vector2.Max(max, Vector2.Max(w[i].A, w[i].B));
        }

        min -= new Vector2(widest);
        max += new Vector2(widest);
        world = w;
        return w;
    }
}
