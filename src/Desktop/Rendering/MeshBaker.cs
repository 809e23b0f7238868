using System.Numerics;

namespace GateRally.Desktop.Rendering;

/// <summary>Copies unit shapes into world-space batches, starting a new batch before one would pass the vertex limit.</summary>
public sealed class MeshBaker
{
    private readonly ShapeLods lods;
    private readonly List<float> positions = new();
    private readonly List<float> normals = new();
    private readonly List<byte> colours = new();
    private readonly List<ushort> indices = new();
    private Vector3 min;
    private Vector3 max;
    private int shapes;

    /// <param name="lods">Unit geometry by shape kind, near and far.</param>
    /// <param name="maxVertices">Vertex limit per batch (tests use a small one).</param>
    public MeshBaker(ShapeLods lods, int maxVertices = BakedMesh.MaxVertices)
    {
        this.lods = lods;
        MaxVertices = maxVertices;
        Reset();
    }

    public int MaxVertices { get; }

    /// <summary>Bakes the shapes, in order, into as few batches as the vertex limit allows, in the forms of a distance band.</summary>
    public List<BakedMesh> Bake(IReadOnlyList<ShapeSnapshot> items, int band = 0)
    {
        var result = new List<BakedMesh>(1);
        for (var i = 0; i < items.Count; i++)
        {
            var g = lods.Pick(items[i], band);
            if (g.VertexCount > MaxVertices)
                throw new InvalidOperationException($"a {items[i].Kind} has {g.VertexCount} vertices, more than one batch holds");
            if (positions.Count / 3 + g.VertexCount > MaxVertices)
                result.Add(Finish());
            Append(g, items[i]);
        }

        if (shapes > 0)
            result.Add(Finish());
        return result;
    }

    private void Append(ShapeGeometry g, in ShapeSnapshot item)
    {
        var m = item.Matrix;
        // Normals go through the inverse transpose, as the shader's normal matrix does for single draws.
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
        var c = item.Colour;
        var alpha = item.Emissive ? (byte)0 : (byte)255;
        var first = positions.Count / 3;
        for (var v = 0; v < g.Positions.Length; v++)
        {
            var p = Vector3.Transform(g.Positions[v], m);
            var n = Vector3.TransformNormal(g.Normals[v], normalMatrix);
            var len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            positions.Add(p.X);
            positions.Add(p.Y);
            positions.Add(p.Z);
            normals.Add(n.X);
            normals.Add(n.Y);
            normals.Add(n.Z);
            colours.Add(c.R);
            colours.Add(c.G);
            colours.Add(c.B);
            colours.Add(alpha);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        foreach (var i in g.Indices)
            indices.Add((ushort)(first + i));
        shapes++;
    }

    private BakedMesh Finish()
    {
        var mesh = new BakedMesh(positions.ToArray(), normals.ToArray(), colours.ToArray(), indices.ToArray(), shapes, min, max);
        Reset();
        return mesh;
    }

    private void Reset()
    {
        positions.Clear();
        normals.Clear();
        colours.Clear();
        indices.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        shapes = 0;
    }
}
