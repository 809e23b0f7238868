using System.Numerics;

namespace GateRally.Desktop.Rendering;

/// <summary>One flat-shaded triangle, corners counter-clockwise seen from outside.</summary>
public readonly record struct MeshTriangle(Vector3 A, Vector3 B, Vector3 C, Vector3 Normal);

/// <summary>The unit wedge of a ramp as triangles (kept apart from the GPU upload so it can be checked).</summary>
public static class RampGeometry
{
    public static MeshTriangle[] Triangles()
    {
        // Corners: bottom front (z = -0.5) left/right, bottom back left/right, top back left/right.
        var bfl = new Vector3(-0.5f, -0.5f, -0.5f);
        var bfr = new Vector3(0.5f, -0.5f, -0.5f);
        var bbl = new Vector3(-0.5f, -0.5f, 0.5f);
        var bbr = new Vector3(0.5f, -0.5f, 0.5f);
        var tbl = new Vector3(-0.5f, 0.5f, 0.5f);
        var tbr = new Vector3(0.5f, 0.5f, 0.5f);
        var slope = Vector3.Normalize(new Vector3(0, 1, -1));
        var list = new List<MeshTriangle>(8);
        Quad(list, bfl, bfr, bbr, bbl, -Vector3.UnitY);
        Quad(list, bfl, bfr, tbr, tbl, slope);
        Quad(list, bbl, bbr, tbr, tbl, Vector3.UnitZ);
        Add(list, bfl, bbl, tbl, -Vector3.UnitX);
        Add(list, bfr, bbr, tbr, Vector3.UnitX);
        return list.ToArray();
    }

    internal static void Quad(List<MeshTriangle> list, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Add(list, a, b, c, outward);
        Add(list, a, c, d, outward);
    }

    /// <summary>Adds a triangle, swapping two corners when needed so it winds counter-clockwise from outside.</summary>
    internal static void Add(List<MeshTriangle> list, Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), outward);
        list.Add(facing >= 0 ? new MeshTriangle(a, b, c, outward) : new MeshTriangle(a, c, b, outward));
    }
}
