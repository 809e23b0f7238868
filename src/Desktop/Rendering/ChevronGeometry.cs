using System.Numerics;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// The unit chevron as triangles: an arrowhead seen from above (tip at z = +0.5 on the centre line, wing tips
/// at the back corners, a notch cut into the back at <see cref="NotchZ"/>), extruded from y = -0.5 to +0.5 so
/// it has sides to light. Flat faces, so the lit top and the darker sides show its depth.
/// </summary>
public static class ChevronGeometry
{
    /// <summary>How far forward the back notch reaches, in the unit box.</summary>
    public const float NotchZ = -0.1f;

    public static MeshTriangle[] Triangles()
    {
        // Outline seen from above, going round: tip, one wing, notch, the other wing.
        Vector2[] outline = [new(0f, 0.5f), new(0.5f, -0.5f), new(0f, NotchZ), new(-0.5f, -0.5f)];
        var list = new List<MeshTriangle>(16);
        Vector3 Top(Vector2 p) => new(p.X, 0.5f, p.Y);
        Vector3 Bottom(Vector2 p) => new(p.X, -0.5f, p.Y);

        // The outline is not convex at the notch: split along tip to notch, one triangle per side.
        RampGeometry.Add(list, Top(outline[0]), Top(outline[1]), Top(outline[2]), Vector3.UnitY);
        RampGeometry.Add(list, Top(outline[0]), Top(outline[2]), Top(outline[3]), Vector3.UnitY);
        RampGeometry.Add(list, Bottom(outline[0]), Bottom(outline[1]), Bottom(outline[2]), -Vector3.UnitY);
        RampGeometry.Add(list, Bottom(outline[0]), Bottom(outline[2]), Bottom(outline[3]), -Vector3.UnitY);

        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            var outward = Vector3.Normalize(new Vector3(edge.Y, 0f, -edge.X));
            // Outward is away from the solid beside the edge (the notch's edges face backwards and inwards).
            var inside = InsidePoint(a, b, outline);
            if (Vector2.Dot(new Vector2(outward.X, outward.Z), inside - (a + b) * 0.5f) > 0f)
                outward = -outward;
            RampGeometry.Quad(list, Bottom(a), Bottom(b), Top(b), Top(a), outward);
        }

        return list.ToArray();
    }

    /// <summary>A point just inside the outline beside the edge a–b.</summary>
    private static Vector2 InsidePoint(Vector2 a, Vector2 b, Vector2[] outline)
    {
        var mid = (a + b) * 0.5f;
        var edge = Vector2.Normalize(b - a);
        var normal = new Vector2(-edge.Y, edge.X);
        var probe = mid + normal * 0.01f;
        return Contains(outline, probe) ? probe : mid - normal * 0.01f;
    }

    private static bool Contains(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }

        return inside;
    }
}
