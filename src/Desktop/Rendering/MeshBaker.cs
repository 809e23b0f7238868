using System.Numerics;
using GateRally.Engine;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Copies unit shapes into world-space batches, starting a new batch before one would pass the vertex limit.
/// A batch's buffers come from the ones released by batches taken off the GPU, so a scene that keeps building
/// and taking away road (the endless highway) bakes without new arrays once it has run a while.
/// </summary>
public sealed class MeshBaker
{
    /// <summary>Released buffers kept for reuse at most, bytes: more than the busiest course's batches need.</summary>
    public const long MaxPooledBytes = 32L * 1024 * 1024;

    /// <summary>Buffers are made in sizes of powers of two from this many vertices up, so released ones fit later batches.</summary>
    private const int SmallestCapacity = 256;

    private readonly ShapeLods lods;
    private readonly List<MeshBuffers> pool = new();
    private long pooledBytes;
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

    /// <summary>The scene's floors, for baking occlusion into walls and aprons round props; null bakes shapes as they are.</summary>
    public GroundOcclusion? Occlusion { get; set; }

    // The floor under each shape of the list last baked: a cell bakes the same list once per distance band.
    private readonly List<(bool OnFloor, GroundOcclusion.Floor Floor, float Gap)> floorsOfItems = new();
    private IReadOnlyList<ShapeSnapshot>? floorsFor;

    /// <summary>Forgets the floors found for the last list: call before baking a list whose shapes changed.</summary>
    public void ForgetFloors()
    {
        floorsFor = null;
        floorsOfItems.Clear();
    }

    /// <summary>Buffers waiting to be used again, and the bytes they hold.</summary>
    public int PooledBuffers => pool.Count;
    public long PooledBytes => pooledBytes;

    /// <summary>
    /// Takes back a batch's buffers once it is off the GPU; the batch reads as empty afterwards. A batch
    /// released twice, or one this baker did not make, gives nothing back twice.
    /// </summary>
    public void Release(BakedMesh mesh)
    {
        if (mesh.Buffers is not { } buffers)
            return;
        mesh.Buffers = null;
        if (pooledBytes + buffers.Bytes > MaxPooledBytes)
            return;
        pool.Add(buffers);
        pooledBytes += buffers.Bytes;
    }

    /// <summary>Bakes the shapes, in order, into as few batches as the vertex limit allows, in the forms of a distance band.</summary>
    public List<BakedMesh> Bake(IReadOnlyList<ShapeSnapshot> items, int band = 0) => Bake(items, band, new List<BakedMesh>(1));

    /// <summary>The same, adding the batches to <paramref name="result"/> (a list kept from an earlier bake).</summary>
    public List<BakedMesh> Bake(IReadOnlyList<ShapeSnapshot> items, int band, List<BakedMesh> result)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var g = lods.Pick(items[i], band);
            if (g.VertexCount + GroundOcclusion.ApronVertices > MaxVertices)
                throw new InvalidOperationException($"a {items[i].Kind} has {g.VertexCount} vertices, more than one batch holds");
            var (onFloor, floor, gap) = FloorOf(items, i);
            var apron = onFloor && GroundOcclusion.WantsApron(items[i]);
            if (positions.Count / 3 + g.VertexCount + (apron ? GroundOcclusion.ApronVertices : 0) > MaxVertices)
                result.Add(Finish());
            // The foot of a wall standing on a floor sees less sky; a floor-thin slab is left alone.
            var (low, high) = GroundOcclusion.Bounds(items[i].Matrix);
            Append(g, items[i], onFloor && gap < 0.1f && high.Y - low.Y >= 0.3f ? floor.Top : float.NaN);
            if (apron)
                AppendApron(items[i], floor, gap);
        }

        if (shapes > 0)
            result.Add(Finish());
        return result;
    }

    private (bool OnFloor, GroundOcclusion.Floor Floor, float Gap) FloorOf(IReadOnlyList<ShapeSnapshot> items, int i)
    {
        if (Occlusion is not { } occlusion)
            return default;
        if (!ReferenceEquals(items, floorsFor) || floorsOfItems.Count != items.Count)
        {
            floorsOfItems.Clear();
            floorsFor = items;
            for (var k = 0; k < items.Count; k++)
            {
                // Glowing shapes (gates, lamps, water) keep their colour at every hour: no occlusion for them.
                var found = !items[k].Emissive & occlusion.TryFloorUnder(items[k], out var floor, out var gap);
                floorsOfItems.Add((found, floor, gap));
            }
        }

        return floorsOfItems[i];
    }

    /// <param name="floorTop">Height of the floor the shape stands on, for darkening towards it; NaN for none.</param>
    private void Append(ShapeGeometry g, in ShapeSnapshot item, float floorTop)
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
            // Faces turned to the sky keep their colour; walls darken towards their foot.
            var shade = !float.IsNaN(floorTop) && n.Y < 0.7f ? GroundOcclusion.WallFactor(p.Y - floorTop) : 1f;
            AddVertex(p, n, shade < 1f ? Colour.Lerp(new Colour(0, 0, 0), c, shade) : c, alpha);
        }

        foreach (var i in g.Indices)
            indices.Add((ushort)(first + i));
        shapes++;
    }

    private void AppendApron(in ShapeSnapshot item, in GroundOcclusion.Floor floor, float gap)
    {
        Span<Vector3> corners = stackalloc Vector3[GroundOcclusion.ApronVertices];
        Span<Colour> shades = stackalloc Colour[GroundOcclusion.ApronVertices];
        GroundOcclusion.Apron(item, floor, gap, corners, shades);
        var first = positions.Count / 3;
        for (var k = 0; k < corners.Length; k++)
            AddVertex(corners[k], Vector3.UnitY, shades[k], 255);
        foreach (var i in GroundOcclusion.ApronIndices)
            indices.Add((ushort)(first + i));
    }

    private void AddVertex(Vector3 p, Vector3 n, Colour c, byte alpha)
    {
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

    private BakedMesh Finish()
    {
        var vertices = positions.Count / 3;
        var buffers = Acquire(vertices, indices.Count);
        positions.CopyTo(buffers.Positions);
        normals.CopyTo(buffers.Normals);
        colours.CopyTo(buffers.Colours);
        indices.CopyTo(buffers.Indices);
        var mesh = new BakedMesh(buffers, vertices, indices.Count, shapes, min, max);
        Reset();
        return mesh;
    }

    /// <summary>The smallest released buffers that fit, else new ones a power of two in size.</summary>
    private MeshBuffers Acquire(int vertices, int indexCount)
    {
        var best = -1;
        for (var i = 0; i < pool.Count; i++)
        {
            var b = pool[i];
            if (b.VertexCapacity >= vertices && b.IndexCapacity >= indexCount && (best < 0 || b.Bytes < pool[best].Bytes))
                best = i;
        }

        if (best >= 0)
        {
            var found = pool[best];
            pool[best] = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            pooledBytes -= found.Bytes;
            return found;
        }

        return new MeshBuffers(SizeFor(vertices), SizeFor(indexCount));
    }

    private static int SizeFor(int count) => (int)Math.Max(SmallestCapacity, BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, count)));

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
