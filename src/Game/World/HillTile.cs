using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World;

/// <summary>
/// One square tile of a <see cref="Hills.HeightField"/> as a mesh in world metres: grass (the paint) on the
/// gentle slopes, bare stone on the steep ones, paler on the tops. Normals come from the whole grid, so
/// neighbouring tiles meet without a seam in the light. The coarse form takes every other grid point.
/// </summary>
public sealed class HillTile : ShapeModel
{
    private readonly Hills.HeightField field;
    private readonly int x0;
    private readonly int z0;
    private readonly int x1;
    private readonly int z1;

    public HillTile(Hills.HeightField field, int tileX, int tileZ)
    {
        this.field = field;
        x0 = tileX * Hills.TileCells;
        z0 = tileZ * Hills.TileCells;
        x1 = Math.Min(field.CellsX, x0 + Hills.TileCells);
        z1 = Math.Min(field.CellsZ, z0 + Hills.TileCells);
        Name = $"Hills {field.Name} {tileX},{tileZ}";
        var top = float.MinValue;
        var bottom = float.MaxValue;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                top = MathF.Max(top, field.At(x, z));
                bottom = MathF.Min(bottom, field.At(x, z));
            }
        }

        IsEmpty = top <= 0f;
        var a = field.Point(x0, z0);
        var b = field.Point(x1, z1);
        Min = new Vector3(a.X, bottom, a.Z);
        Max = new Vector3(b.X, MathF.Max(top, bottom + 0.1f), b.Z);
    }

    public override string Name { get; }
    public override int DetailLevels => 2;

    /// <summary>No point of the tile rises above the flat ground: nothing to draw.</summary>
    public bool IsEmpty { get; }

    /// <summary>World-space bounds, metres.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }

    public override ModelMesh Build(Colour paint, int detail)
    {
        // The renderer asks for the full form when it first meets a tile and for the coarse one only when the
        // tile is first far away, which may be mid-drive: both are made at the first call, so that later one
        // allocates nothing.
        if (detail > 0 && coarse is { } ready && ready.Paint == paint)
            return ready.Mesh;
        var mesh = Make(paint, detail);
        if (detail == 0)
            coarse = (paint, Make(paint, 1));
        return mesh;
    }

    // The coarse form made beside the last full one, for the paint it was made in.
    private (Colour Paint, ModelMesh Mesh)? coarse;

    private ModelMesh Make(Colour paint, int detail)
    {
        var stride = detail > 0 ? 2 : 1;
        var nx = (x1 - x0 + stride - 1) / stride + 1;
        var nz = (z1 - z0 + stride - 1) / stride + 1;
        var index = new int[nx * nz];
        var positions = new List<Vector3>(nx * nz);
        var normals = new List<Vector3>(nx * nz);
        var colours = new List<Colour>(nx * nz);
        var stone = Colour.Lerp(Colour.Lerp(paint, new Colour(128, 122, 112), 0.6f), Colour.Black, 0.15f);
        var pale = Colour.Lerp(paint, Colour.White, 0.25f);
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var x = Math.Min(x1, x0 + i * stride);
                var z = Math.Min(z1, z0 + j * stride);
                index[j * nx + i] = positions.Count;
                var p = field.Point(x, z);
                positions.Add(p);
                var n = Normal(x, z);
                normals.Add(n);
                // Steep ground shows stone, high ground is paler; a little noise keeps big slopes from looking painted.
                var steep = Math.Clamp((0.93f - n.Y) * 4f, 0f, 1f);
                var high = Math.Clamp(p.Y / 90f, 0f, 1f);
                var c = Colour.Lerp(Colour.Lerp(paint, pale, high), stone, steep);
                var grain = 0.9f + 0.2f * Hills.Noise(new Vector2(p.X, p.Z), 30f, 5);
                colours.Add(new Colour(Scale(c.R, grain), Scale(c.G, grain), Scale(c.B, grain), ModelMesh.Matte));
            }
        }

        var indices = new List<int>();
        for (var j = 0; j + 1 < nz; j++)
        {
            for (var i = 0; i + 1 < nx; i++)
            {
                var a = index[j * nx + i];
                var b = index[(j + 1) * nx + i];
                var c = index[j * nx + i + 1];
                var d = index[(j + 1) * nx + i + 1];
                // A cell wholly under the ground cannot be seen.
                if (positions[a].Y <= 0f && positions[b].Y <= 0f && positions[c].Y <= 0f && positions[d].Y <= 0f)
                    continue;
                indices.AddRange([a, b, c, b, d, c]);
            }
        }

        return new ModelMesh(positions.ToArray(), normals.ToArray(), colours.ToArray(), indices.ToArray());
    }

    private Vector3 Normal(int x, int z)
    {
        var dx = field.At(x + 1, z) - field.At(x - 1, z);
        var dz = field.At(x, z + 1) - field.At(x, z - 1);
        return Vector3.Normalize(new Vector3(-dx, 2f * Hills.Step, -dz));
    }

    private static byte Scale(byte v, float k) => (byte)Math.Clamp(v * k, 0f, 255f);
}
