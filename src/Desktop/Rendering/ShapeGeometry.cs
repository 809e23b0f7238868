using System.Numerics;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// One shape kind's unit mesh on the CPU, indexed, filling -0.5..0.5 on every axis: what static batches copy
/// into world space. Kept free of GPU calls so baking can be checked without a window.
/// </summary>
public sealed class ShapeGeometry
{
    public ShapeGeometry(Vector3[] positions, Vector3[] normals, int[] indices)
    {
        if (positions.Length != normals.Length)
            throw new ArgumentException("one normal per position", nameof(normals));
        if (indices.Length % 3 != 0)
            throw new ArgumentException("indices come in triangles", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Three per triangle, counter-clockwise seen from outside.</summary>
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;

    /// <summary>The unit box: four corners per face so each face has its own flat normal.</summary>
    public static ShapeGeometry Box()
    {
        var positions = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<int>(36);
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var a = 0; a < 3; a++)
        {
            var n = axes[a];
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            for (var sign = -1; sign <= 1; sign += 2)
            {
                var normal = n * sign;
                var first = positions.Count;
                var c = normal * 0.5f;
                // u × v = n, so (−u−v, +u−v, +u+v, −u+v) winds counter-clockwise seen from +n; flip for −n.
                Vector3[] corners = [c - (u + v) * 0.5f, c + (u - v) * 0.5f, c + (u + v) * 0.5f, c + (v - u) * 0.5f];
                foreach (var p in corners)
                {
                    positions.Add(p);
                    normals.Add(normal);
                }

                if (sign > 0)
                    indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
                else
                    indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
            }
        }

        return new ShapeGeometry(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>The ramp's wedge, flat-shaded.</summary>
    public static ShapeGeometry Ramp() => Flat(RampGeometry.Triangles());

    /// <summary>The waypoint arrow's chevron, flat-shaded.</summary>
    public static ShapeGeometry Chevron() => Flat(ChevronGeometry.Triangles());

    /// <summary>Flat-shaded geometry of separate triangles, each corner with its face's normal.</summary>
    public static ShapeGeometry Flat(MeshTriangle[] tris)
    {
        var positions = new Vector3[tris.Length * 3];
        var normals = new Vector3[tris.Length * 3];
        var indices = new int[tris.Length * 3];
        for (var i = 0; i < tris.Length; i++)
        {
            positions[i * 3] = tris[i].A;
            positions[i * 3 + 1] = tris[i].B;
            positions[i * 3 + 2] = tris[i].C;
            normals[i * 3] = normals[i * 3 + 1] = normals[i * 3 + 2] = tris[i].Normal;
            indices[i * 3] = i * 3;
            indices[i * 3 + 1] = i * 3 + 1;
            indices[i * 3 + 2] = i * 3 + 2;
        }

        return new ShapeGeometry(positions, normals, indices);
    }

    /// <summary>
    /// Geometry from a generated mesh (positions and normals, three floats per vertex; indices or null for a
    /// plain triangle list) moved by the rigid <paramref name="place"/>; corners with the same position and normal are
    /// shared, which shrinks a smooth sphere's list about sixfold.
    /// </summary>
    public static ShapeGeometry FromMesh(ReadOnlySpan<float> positions, ReadOnlySpan<float> normals, ReadOnlySpan<ushort> indices,
        in Matrix4x4 place)
    {
        var count = positions.Length / 3;
        var corners = indices.IsEmpty ? count : indices.Length;
        var shared = new Dictionary<(Vector3, Vector3), int>();
        var outPositions = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var outIndices = new int[corners];
        for (var k = 0; k < corners; k++)
        {
            var i = indices.IsEmpty ? k : indices[k];
            var p = new Vector3(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]);
            var n = new Vector3(normals[i * 3], normals[i * 3 + 1], normals[i * 3 + 2]);
            if (!shared.TryGetValue((p, n), out var index))
            {
                index = outPositions.Count;
                shared.Add((p, n), index);
                outPositions.Add(Vector3.Transform(p, place));
                outNormals.Add(Vector3.Normalize(Vector3.TransformNormal(n, place)));
            }

            outIndices[k] = index;
        }

        return new ShapeGeometry(outPositions.ToArray(), outNormals.ToArray(), outIndices);
    }

    /// <summary>
    /// The same cylinder with each side strip as one quad instead of a stack of them: a straight side gains
    /// nothing from rings along its height (positions and normals interpolate the same), and the generated
    /// one spends four fifths of its triangles there. Caps and the ring of corners are kept as generated.
    /// </summary>
    public static ShapeGeometry OneBandCylinder(ShapeGeometry generated)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var capIndex = new Dictionary<int, int>();
        var g = generated;
        float bottom = float.MaxValue, top = float.MinValue;
        // Side corners by angle round the axis (the seam's two copies fall together).
        var ring = new SortedDictionary<int, (Vector3 P, Vector3 N)>();
        for (var v = 0; v < g.VertexCount; v++)
        {
            var n = g.Normals[v];
            if (MathF.Abs(n.Y) >= 0.5f)
                continue;
            var p = g.Positions[v];
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
            var key = (int)MathF.Round((MathF.Atan2(p.Z, p.X) + MathF.PI) * 10000f) % (int)MathF.Round(2f * MathF.PI * 10000f);
            ring.TryAdd(key, (p, n));
        }

        for (var t = 0; t < g.Indices.Length; t += 3)
        {
            var a = g.Indices[t];
            var b = g.Indices[t + 1];
            var c = g.Indices[t + 2];
            if (MathF.Abs(g.Normals[a].Y) < 0.5f || MathF.Abs(g.Normals[b].Y) < 0.5f || MathF.Abs(g.Normals[c].Y) < 0.5f)
                continue;
            indices.Add(CapCorner(a));
            indices.Add(CapCorner(b));
            indices.Add(CapCorner(c));
        }

        var corners = ring.Values.ToArray();
        for (var i = 0; i < corners.Length; i++)
        {
            var (p0, n0) = corners[i];
            var (p1, n1) = corners[(i + 1) % corners.Length];
            var first = positions.Count;
            positions.AddRange([new Vector3(p0.X, bottom, p0.Z), new Vector3(p1.X, bottom, p1.Z), new Vector3(p1.X, top, p1.Z), new Vector3(p0.X, top, p0.Z)]);
            normals.AddRange([n0, n1, n1, n0]);
            var outward = n0 + n1;
            var facing = Vector3.Dot(Vector3.Cross(positions[first + 1] - positions[first], positions[first + 2] - positions[first]), outward);
            if (facing >= 0)
                indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            else
                indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }

        return new ShapeGeometry(positions.ToArray(), normals.ToArray(), indices.ToArray());

        int CapCorner(int v)
        {
            if (capIndex.TryGetValue(v, out var k))
                return k;
            k = positions.Count;
            positions.Add(g.Positions[v]);
            normals.Add(g.Normals[v]);
            capIndex.Add(v, k);
            return k;
        }
    }
}
