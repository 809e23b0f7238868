using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World.Bodywork;

/// <summary>Colour and shading of one face of a loft (see <see cref="ModelMesh"/>'s alpha constants).</summary>
public readonly record struct Finish(Colour Colour, byte Material)
{
    public Colour Vertex => Colour with { A = Material };
}

/// <summary>
/// Builds a mesh out of lofts: rings of points joined station to station into quads, closed at each end by a
/// flat cap. Normals are smoothed across neighbouring faces that meet at less than <see cref="SmoothAngle"/>
/// and split where they meet at more, so a curved roof reads round and a windscreen's base stays a crease.
/// </summary>
public sealed class LoftBuilder
{
    /// <summary>Faces meeting at more than this (degrees) keep a hard edge.</summary>
    public const float SmoothAngle = 42f;

    private static readonly float SmoothCos = MathF.Cos(SmoothAngle * MathF.PI / 180f);

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Colour> colours = new();
    private readonly List<int> indices = new();

    /// <summary>
    /// Joins the rings (each closed, all of the same count) in order. <paramref name="finish"/> gives the face
    /// between station s and s + 1, from ring point r to r + 1. Caps close the first and last ring when given.
    /// </summary>
    public LoftBuilder Loft(IReadOnlyList<Vector3[]> rings, Func<int, int, Finish> finish, Finish? startCap, Finish? endCap)
    {
        var stations = rings.Count;
        var count = rings[0].Length;
        var quadsAlong = stations - 1;
        // One winding for every quad; flipped as a whole if it turns out to face inwards.
        var volume = 0f;
        for (var s = 0; s < quadsAlong; s++)
        for (var r = 0; r < count; r++)
        {
            var (a, b, c, d) = Corners(rings, s, r);
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) + Vector3.Dot(a, Vector3.Cross(c, d));
        }

        if (startCap is not null)
            volume += CapVolume(rings[0], reverse: true);
        if (endCap is not null)
            volume += CapVolume(rings[^1], reverse: false);
        var flip = volume < 0f;

        var faceNormals = new Vector3[quadsAlong * count];
        for (var s = 0; s < quadsAlong; s++)
        for (var r = 0; r < count; r++)
        {
            var (a, b, c, d) = Corners(rings, s, r);
            var n = Vector3.Cross(c - a, d - b);
            if (flip)
                n = -n;
            faceNormals[s * count + r] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
        }

        for (var s = 0; s < quadsAlong; s++)
        for (var r = 0; r < count; r++)
        {
            var own = faceNormals[s * count + r];
            if (own == Vector3.Zero)
                continue;
            var (a, b, c, d) = Corners(rings, s, r);
            var f = finish(s, r).Vertex;
            var r1 = (r + 1) % count;
            var first = positions.Count;
            Add(a, Smooth(s, r, own), f);
            Add(b, Smooth(s, r1, own), f);
            Add(c, Smooth(s + 1, r1, own), f);
            Add(d, Smooth(s + 1, r, own), f);
            Triangle(first, first + 1, first + 2, flip);
            Triangle(first, first + 2, first + 3, flip);
        }

        if (startCap is { } sc)
            Cap(rings[0], sc, reverse: !flip);
        if (endCap is { } ec)
            Cap(rings[^1], ec, reverse: flip);
        return this;

        Vector3 Smooth(int station, int point, Vector3 own)
        {
            var sum = Vector3.Zero;
            for (var qs = station - 1; qs <= station; qs++)
            {
                if (qs < 0 || qs >= quadsAlong)
                    continue;
                for (var qr = point - 1; qr <= point; qr++)
                {
                    var n = faceNormals[qs * count + (qr + count) % count];
                    if (Vector3.Dot(n, own) >= SmoothCos)
                        sum += n;
                }
            }

            return sum.LengthSquared() > 1e-12f ? Vector3.Normalize(sum) : own;
        }
    }

    /// <summary>A bar with chamfered edges, <paramref name="size"/> metres, along X: bumpers, lamps, mirrors, wings.</summary>
    public LoftBuilder Bar(Vector3 centre, Vector3 size, Finish finish, float chamfer = 0.25f)
    {
        var hy = size.Y * 0.5f;
        var hz = size.Z * 0.5f;
        var c = MathF.Min(hy, hz) * Math.Clamp(chamfer, 0f, 0.95f);
        Vector2[] section = c > 0f
            ? [new(hz, hy - c), new(hz - c, hy), new(-hz + c, hy), new(-hz, hy - c), new(-hz, -hy + c), new(-hz + c, -hy), new(hz - c, -hy), new(hz, -hy + c)]
            : [new(hz, hy), new(-hz, hy), new(-hz, -hy), new(hz, -hy)];
        var rings = new Vector3[2][];
        for (var i = 0; i < 2; i++)
        {
            var x = centre.X + (i == 0 ? -0.5f : 0.5f) * size.X;
            rings[i] = section.Select(p => new Vector3(x, centre.Y + p.Y, centre.Z + p.X)).ToArray();
        }

        return Loft(rings, (_, _) => finish, finish, finish);
    }

    public int TriangleCount => indices.Count / 3;

    public ModelMesh Build() => new(positions.ToArray(), normals.ToArray(), colours.ToArray(), indices.ToArray());

    private static (Vector3 A, Vector3 B, Vector3 C, Vector3 D) Corners(IReadOnlyList<Vector3[]> rings, int s, int r)
    {
        var count = rings[s].Length;
        var r1 = (r + 1) % count;
        return (rings[s][r], rings[s][r1], rings[s + 1][r1], rings[s + 1][r]);
    }

    private static Vector3 Centroid(Vector3[] ring)
    {
        var c = Vector3.Zero;
        foreach (var p in ring)
            c += p;
        return c / ring.Length;
    }

    private static float CapVolume(Vector3[] ring, bool reverse)
    {
        var c = Centroid(ring);
        var v = 0f;
        for (var r = 0; r < ring.Length; r++)
        {
            var p = ring[r];
            var q = ring[(r + 1) % ring.Length];
            v += reverse ? Vector3.Dot(c, Vector3.Cross(q, p)) : Vector3.Dot(c, Vector3.Cross(p, q));
        }

        return v;
    }

    private void Cap(Vector3[] ring, Finish finish, bool reverse)
    {
        var c = Centroid(ring);
        var n = Vector3.Zero;
        for (var r = 0; r < ring.Length; r++)
            n += Vector3.Cross(ring[r] - c, ring[(r + 1) % ring.Length] - c);
        if (reverse)
            n = -n;
        if (n.LengthSquared() < 1e-20f)
            return;
        n = Vector3.Normalize(n);
        var f = finish.Vertex;
        var centre = positions.Count;
        Add(c, n, f);
        for (var r = 0; r < ring.Length; r++)
            Add(ring[r], n, f);
        for (var r = 0; r < ring.Length; r++)
        {
            var a = centre + 1 + r;
            var b = centre + 1 + (r + 1) % ring.Length;
            Triangle(centre, a, b, reverse);
        }
    }

    private void Add(Vector3 p, Vector3 n, Colour c)
    {
        positions.Add(p);
        normals.Add(n);
        colours.Add(c);
    }

    /// <summary>Adds a triangle unless it has no area (two corners on a lathe's axis fall together).</summary>
    private void Triangle(int a, int b, int c, bool flip)
    {
        var pa = positions[a];
        if (Vector3.Cross(positions[b] - pa, positions[c] - pa).LengthSquared() < 1e-14f)
            return;
        indices.Add(a);
        indices.Add(flip ? c : b);
        indices.Add(flip ? b : c);
    }
}
