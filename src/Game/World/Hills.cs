using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World;

/// <summary>
/// Land that rises into hills round a map, from the edge of where the cars drive out to the horizon. Drawn
/// only: no collider, and the flat ground under the cars stays as it is. The heights are a grid worked out
/// once when the map is built; the grid is cut into square tiles, each its own generated model with a coarse
/// form for far away, so tiles out of view cost nothing and far ones few triangles. Where a hill's foot is
/// still at ground level it sinks under the ground slab, and cells wholly under it are left out.
/// </summary>
public static class Hills
{
    /// <summary>Distance between grid points, metres.</summary>
    public const float Step = 24f;

    /// <summary>Grid cells along a tile's side; the coarse form takes every other point.</summary>
    public const int TileCells = 8;

    /// <summary>How far under the ground a hill's flat foot lies, metres: deep enough for the depth buffer.</summary>
    public const float Sink = 0.6f;

    /// <summary>
    /// Hills round the area <paramref name="min"/>..<paramref name="max"/> (world X, Z), out to
    /// <paramref name="reach"/> metres beyond it, under a "Hills" object. <paramref name="clearance"/> gives,
    /// for a ground point, how far it lies outside the land kept flat (zero or less inside); hills rise from
    /// there, up to about <paramref name="height"/> metres. <paramref name="name"/> makes the tiles' model
    /// names, so it must differ between maps whose hills differ; the same name and arguments always give the
    /// same land. At low picture quality the object stays empty: the horizon's far rings still close the view.
    /// </summary>
    public static SceneObject Build(Scene scene, SceneObject? parent, string name, Vector2 min, Vector2 max, float reach,
        Func<Vector2, float> clearance, Colour colour, float height = 70f)
    {
        var root = scene.CreateObject("Hills", parent);
        if (QualitySetting.For(scene) != RenderQuality.High)
            return root;
        var field = HeightField.Make(min - new Vector2(reach), max + new Vector2(reach), clearance, height, name);
        for (var tz = 0; tz * TileCells < field.CellsZ; tz++)
        {
            for (var tx = 0; tx * TileCells < field.CellsX; tx++)
            {
                var tile = new HillTile(field, tx, tz);
                if (tile.IsEmpty)
                    continue;
                var o = scene.CreateObject("Hill tile", root);
                // The model is in world metres: the object stays at the origin.
                o.AddComponent(new ShapeView { Model = tile, Colour = colour, Size = tile.Max - tile.Min, Centre = (tile.Min + tile.Max) * 0.5f });
            }
        }

        return root;
    }

    /// <summary>Hills round a square map of half side <paramref name="halfSize"/> metres centred on the origin, rising from its edge.</summary>
    public static SceneObject AroundSquare(Scene scene, SceneObject? parent, string name, float halfSize, Colour colour, float height = 70f) =>
        Build(scene, parent, name, new Vector2(-halfSize), new Vector2(halfSize), 620f, p =>
        {
            var outside = Vector2.Max(Vector2.Abs(p) - new Vector2(halfSize), Vector2.Zero);
            return outside == Vector2.Zero ? MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) - halfSize : outside.Length();
        }, colour, height);

    /// <summary>Height of the land over the flat ground, metres, at <paramref name="outside"/> metres past the flat land's edge.</summary>
    public static float Rise(float outside, float height, float noise)
    {
        if (outside <= 0f)
            return 0f;
        // Quick at the foot, so the slope reads as a hill, then slowly on to the full height far out.
        var near = 1f - MathF.Exp(-outside / 70f);
        var far = Math.Clamp(outside / 450f, 0f, 1f);
        return height * (0.45f * near + 0.55f * far * far) * (0.35f + 0.65f * noise);
    }

    /// <summary>Smooth value noise in 0..1 over the ground plane, of features about <paramref name="scale"/> metres.</summary>
    public static float Noise(Vector2 p, float scale, int seed)
    {
        var q = p / scale;
        var x0 = (int)MathF.Floor(q.X);
        var z0 = (int)MathF.Floor(q.Y);
        var fx = Smooth(q.X - x0);
        var fz = Smooth(q.Y - z0);
        var a = Lattice(x0, z0, seed);
        var b = Lattice(x0 + 1, z0, seed);
        var c = Lattice(x0, z0 + 1, seed);
        var d = Lattice(x0 + 1, z0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lattice(int x, int z, int seed)
    {
        var h = (uint)x * 73856093u ^ (uint)z * 19349663u ^ (uint)seed * 83492791u;
        h ^= h >> 13;
        h *= 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>A stable seed from a map's name.</summary>
    internal static int SeedOf(string name)
    {
        var h = 17;
        foreach (var ch in name)
            h = h * 31 + ch;
        return h;
    }

    /// <summary>The land's heights on a square grid, metres above the flat ground (the foot's sink included).</summary>
    public sealed class HeightField
    {
        private HeightField(string name, Vector2 origin, int cellsX, int cellsZ, float[] heights)
        {
            Name = name;
            Origin = origin;
            CellsX = cellsX;
            CellsZ = cellsZ;
            Heights = heights;
        }

        public string Name { get; }
        public Vector2 Origin { get; }
        public int CellsX { get; }
        public int CellsZ { get; }

        /// <summary>Row by row along +Z, (CellsX + 1) per row; under zero where the land is flat.</summary>
        public float[] Heights { get; }

        public float At(int x, int z) => Heights[Math.Clamp(z, 0, CellsZ) * (CellsX + 1) + Math.Clamp(x, 0, CellsX)];

        public Vector3 Point(int x, int z) => new(Origin.X + x * Step, At(x, z), Origin.Y + z * Step);

        internal static HeightField Make(Vector2 min, Vector2 max, Func<Vector2, float> clearance, float height, string name)
        {
            var cellsX = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Step));
            var cellsZ = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / Step));
            var seed = SeedOf(name);
            var heights = new float[(cellsX + 1) * (cellsZ + 1)];
            for (var z = 0; z <= cellsZ; z++)
            {
                for (var x = 0; x <= cellsX; x++)
                {
                    var p = min + new Vector2(x * Step, z * Step);
                    // Broad ridges, then smaller knolls on them.
                    var n = 0.65f * Noise(p, 260f, seed) + 0.35f * Noise(p, 90f, seed + 1);
                    heights[z * (cellsX + 1) + x] = Rise(clearance(p), height, n) - Sink;
                }
            }

            return new HeightField(name, min, cellsX, cellsZ, heights);
        }
    }
}
