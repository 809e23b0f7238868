using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Ambient occlusion baked into the static world once, when its batches are made: the sky is partly hidden
/// at the foot of a wall, a post or a tree, so walls darken towards their base and the ground round each
/// prop gets a soft dark apron (a ring of geometry lying just above the ground, in the ground's own colour
/// at its outer edge, so it melts into it). Under a tree's crown the apron is wider and fainter. The floors
/// are every level box of the scene (ground, roads, pavements, roofs), found across batch cells.
/// </summary>
public sealed class GroundOcclusion
{
    /// <summary>Darkening of a wall's colour right at the floor (0..1).</summary>
    public const float BaseShade = 0.3f;

    /// <summary>Height over which a wall's darkening fades, metres.</summary>
    public const float BaseHeight = 1.6f;

    /// <summary>Darkening of the ground at the foot of a prop (0..1), and for a crown this far up it is gone, metres.</summary>
    public const float ApronShade = 0.38f;
    public const float MaxGap = 5f;

    /// <summary>Lift of an apron over its floor, metres: under road strips (0.04 m), clear of the ground's depth.</summary>
    public const float ApronLift = 0.015f;

    /// <summary>Vertices an apron adds to a batch.</summary>
    public const int ApronVertices = 8;

    private const float CellSize = 16f;

    // Props thinner than this are laid on the ground themselves (road strips, markings) and get no apron, metres.
    private const float MinPropHeight = 0.3f;

    // Props wider than this are floors or blocks whose own base darkening is enough, metres.
    private const float MaxApronWidth = 40f;

    private readonly Dictionary<(int X, int Z), List<int>> cells = new();
    private readonly List<Floor> floors = new();
    private readonly List<int> wide = new();
    // Cell lists kept between gatherings, so a scene that rebakes as its road moves on reuses them.
    private readonly Stack<List<int>> spareLists = new();

    /// <summary>A level box something can stand on: its top height, colour and the inverse of its placement.</summary>
    public readonly record struct Floor(float Top, Colour Colour, Matrix4x4 ToUnit, ShapeSnapshot Shape);

    public int FloorCount => floors.Count;

    /// <summary>Forgets the floors and gathers them again from every static shape of the scene.</summary>
    public void Gather(IReadOnlyList<ShapeSnapshot> shapes)
    {
        floors.Clear();
        wide.Clear();
        foreach (var list in cells.Values)
        {
            list.Clear();
            spareLists.Push(list);
        }

        cells.Clear();
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Kind != ShapeKind.Box || s.Emissive || !IsLevel(s.Matrix) || !Matrix4x4.Invert(s.Matrix, out var toUnit))
                continue;
            var (min, max) = Bounds(s.Matrix);
            var index = floors.Count;
            floors.Add(new Floor(max.Y, s.Colour, toUnit, s));
            // Only the few very large floors (the ground itself) are looked at for every shape; a road or a
            // pavement goes into each cell it covers.
            if (max.X - min.X > CellSize * 16 || max.Z - min.Z > CellSize * 16)
            {
                wide.Add(index);
                continue;
            }

            for (var x = Cell(min.X); x <= Cell(max.X); x++)
            {
                for (var z = Cell(min.Z); z <= Cell(max.Z); z++)
                {
                    if (!cells.TryGetValue((x, z), out var list))
                        cells.Add((x, z), list = spareLists.TryPop(out var spare) ? spare : new List<int>());
                    list.Add(index);
                }
            }
        }
    }

    /// <summary>
    /// The floor a shape stands on or hangs over: the highest level box under its middle whose top is at most a
    /// few centimetres above the shape's bottom and at most <see cref="MaxGap"/> below it. False for none.
    /// </summary>
    public bool TryFloorUnder(in ShapeSnapshot s, out Floor floor, out float gap)
    {
        floor = default;
        gap = 0f;
        var (min, _) = Bounds(s.Matrix);
        var foot = new Vector3(s.Centre.X, min.Y, s.Centre.Z);
        var found = -1;
        var best = float.MinValue;
        if (cells.TryGetValue((Cell(foot.X), Cell(foot.Z)), out var near))
            Consider(near, s, foot, ref found, ref best);
        Consider(wide, s, foot, ref found, ref best);
        if (found < 0)
            return false;
        floor = floors[found];
        gap = MathF.Max(0f, foot.Y - floor.Top);
        return true;
    }

    private void Consider(List<int> candidates, in ShapeSnapshot s, Vector3 foot, ref int found, ref float best)
    {
        foreach (var i in candidates)
        {
            var f = floors[i];
            if (f.Top <= best || f.Top > foot.Y + 0.05f || f.Top < foot.Y - MaxGap || f.Shape == s)
                continue;
            var local = Vector3.Transform(foot, f.ToUnit);
            if (MathF.Abs(local.X) > 0.5f || MathF.Abs(local.Z) > 0.5f)
                continue;
            found = i;
            best = f.Top;
        }
    }

    /// <summary>Colour factor of a wall's point this high above the floor it stands on, metres (1 = unshaded).</summary>
    public static float WallFactor(float height)
    {
        var t = Math.Clamp(height / BaseHeight, 0f, 1f);
        return 1f - BaseShade * (1f - t * t * (3f - 2f * t));
    }

    /// <summary>Whether a shape gets an apron: a prop of some height, not itself a floor-sized slab.</summary>
    public static bool WantsApron(in ShapeSnapshot s)
    {
        var (min, max) = Bounds(s.Matrix);
        var size = max - min;
        return !s.Emissive && size.Y >= MinPropHeight && size.X <= MaxApronWidth && size.Z <= MaxApronWidth;
    }

    /// <summary>
    /// The apron's eight corners (inner four, then outer four, round the same way) and their colours, for a
    /// shape <paramref name="gap"/> metres above its floor. The inner ring follows the shape's footprint (its own
    /// axes, when it stands upright), the outer one a margin beyond it.
    /// </summary>
    public static void Apron(in ShapeSnapshot s, in Floor floor, float gap, Span<Vector3> corners, Span<Colour> colours)
    {
        var m = s.Matrix;
        var (min, max) = Bounds(m);
        var height = max.Y - min.Y;
        Vector3 ax, az;
        if (IsLevel(m))
        {
            ax = new Vector3(m.M11, 0f, m.M13) * 0.5f;
            az = new Vector3(m.M31, 0f, m.M33) * 0.5f;
        }
        else
        {
            ax = new Vector3((max.X - min.X) * 0.5f, 0f, 0f);
            az = new Vector3(0f, 0f, (max.Z - min.Z) * 0.5f);
        }

        // Standing on the floor: dark right at the foot, fading over a margin that grows with the height. Hanging
        // over it (a crown): a wider, fainter patch, gone by MaxGap.
        var standing = gap < 0.1f;
        var inner = standing ? 1f : 0.7f;
        var strength = ApronShade * (standing ? 1f : 0.8f * (1f - gap / MaxGap));
        var margin = standing ? Math.Clamp(height * 0.25f, 0.25f, 1.2f) : 0f;
        var outer = standing ? 1f : 1.35f;
        var centre = new Vector3(s.Centre.X, floor.Top + ApronLift, s.Centre.Z);
        var lx = ax.Length();
        var lz = az.Length();
        var ux = lx > 1e-5f ? ax / lx : Vector3.UnitX;
        var uz = lz > 1e-5f ? az / lz : Vector3.UnitZ;
        var dark = Colour.Lerp(floor.Colour, new Colour(0, 0, 0), strength);
        for (var k = 0; k < 4; k++)
        {
            var sx = k is 0 or 3 ? -1f : 1f;
            var sz = k < 2 ? -1f : 1f;
            corners[k] = centre + ux * (sx * lx * inner) + uz * (sz * lz * inner);
            corners[k + 4] = centre + ux * (sx * (lx * outer + margin)) + uz * (sz * (lz * outer + margin));
            colours[k] = dark;
            colours[k + 4] = floor.Colour;
        }
    }

    /// <summary>Triangles of an apron over its eight corners: the inner quad and the ring round it, facing up.</summary>
    public static ReadOnlySpan<int> ApronIndices =>
    [
        0, 2, 1, 0, 3, 2,
        0, 1, 5, 0, 5, 4, 1, 2, 6, 1, 6, 5, 2, 3, 7, 2, 7, 6, 3, 0, 4, 3, 4, 7,
    ];

    /// <summary>World-space bounds of a placed unit box.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(in Matrix4x4 m)
    {
        var half = 0.5f * new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        var c = m.Translation;
        return (c - half, c + half);
    }

    /// <summary>Whether a placement keeps its unit Y axis upright (turned about the vertical only).</summary>
    private static bool IsLevel(in Matrix4x4 m)
    {
        var up = new Vector3(m.M21, m.M22, m.M23);
        var len = up.Length();
        return len > 1e-5f && up.Y / len > 0.995f;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
}
