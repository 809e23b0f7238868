using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Vehicles;

namespace GateRally.Game.World;

public static partial class WorldKit
{
    public static readonly Colour Asphalt = new(68, 70, 76);
    private static readonly Colour LineWhite = new(236, 236, 230);

    /// <summary>The gravel verge either side of the asphalt, and its top above the ground (metres): a
    /// centimetre under the asphalt, so any road laid over a verge covers it.</summary>
    public static readonly Colour Verge = new(122, 114, 100);
    public const float VergeTop = 0.01f;
    private const float VergeWidth = 0.7f;
    private static readonly Colour LineYellow = new(240, 200, 60);

    /// <summary>Top of the road surface above the ground, metres. Visual only: cars drive on the ground beneath,
    /// so joints and crossings can never be bumps; the road's footprint (a <see cref="RoadStrip"/>) tells a
    /// wheel it is on the road. Blob shadows sit 3 cm up, above the asphalt.</summary>
    public const float RoadTop = 0.02f;

    /// <summary>Top of the painted lines, metres above the ground: 1.5 cm over the asphalt, far enough apart for
    /// the depth buffer at a near plane of 0.3 m.</summary>
    public const float MarkingTop = 0.035f;

    private const float MarkingThickness = 0.02f;
    private const float EdgeLineWidth = 0.2f;
    private const float EdgeLineInset = 0.45f;
    private const float DashLength = 4f;
    private const float DashPitch = 12f;

    /// <summary>
    /// A road along <paramref name="points"/> (ground height in each point's Y; the road is laid flat per
    /// segment): asphalt per segment with round joint pieces so corners have no gaps, a gravel verge beside it,
    /// a dashed yellow centre line and white edge lines. Painted lines are left out within one road width of each point of
    /// <paramref name="junctions"/>, so crossings stay clean. <paramref name="closed"/> joins the last point
    /// back to the first. No collider: a <see cref="RoadStrip"/> carries the footprint the wheels ask about.
    /// </summary>
    public static SceneObject Road(Scene scene, SceneObject? parent, IReadOnlyList<Vector3> points, float width,
        bool closed = false, IReadOnlyList<Vector3>? junctions = null)
    {
        var road = scene.CreateObject("Road", parent);
        var strip = road.AddComponent(new RoadStrip { HalfWidth = width * 0.5f });
        var count = points.Count;
        var segments = closed && count > 2 ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            Segment(scene, road, points[i], points[(i + 1) % count], width, junctions);
            strip.AddSegment(points[i], points[(i + 1) % count]);
        }

        // Joints: a disc at every inner corner (every point of a loop) fills the wedge between two segments.
        var first = closed ? 0 : 1;
        var last = closed ? count - 1 : count - 2;
        for (var i = first; i <= last && count > 1; i++)
        {
            var joint = scene.CreateObject("Joint", road);
            joint.Transform.LocalPosition = points[i];
            joint.AddComponent(new ShapeView
            {
                Kind = ShapeKind.Cylinder,
                Size = new Vector3(width, RoadTop + 0.05f, width),
                Centre = new Vector3(0f, (RoadTop - 0.05f) * 0.5f, 0f),
                Colour = Asphalt,
            });
            joint.AddComponent(new ShapeView
            {
                Kind = ShapeKind.Cylinder,
                Size = new Vector3(width + 2f * VergeWidth, VergeTop + 0.05f, width + 2f * VergeWidth),
                Centre = new Vector3(0f, (VergeTop - 0.05f) * 0.5f, 0f),
                Colour = Verge,
            });
        }

        return road;
    }

    private static void Segment(Scene scene, SceneObject road, Vector3 a, Vector3 b, float width, IReadOnlyList<Vector3>? junctions)
    {
        var d = b - a;
        d.Y = 0f;
        var length = d.Length();
        if (length < 0.05f)
            return;
        var dir = d / length;
        var piece = Place(scene, road, "Road segment", new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, (a.Z + b.Z) * 0.5f), YawOf(dir));
        // Buried 5 cm so the bottom face never meets the ground's top face.
        piece.AddComponent(new ShapeView { Size = new Vector3(width, RoadTop + 0.05f, length), Centre = new Vector3(0f, (RoadTop - 0.05f) * 0.5f, 0f), Colour = Asphalt });
        piece.AddComponent(new ShapeView { Size = new Vector3(width + 2f * VergeWidth, VergeTop + 0.05f, length), Centre = new Vector3(0f, (VergeTop - 0.05f) * 0.5f, 0f), Colour = Verge });

        var blocked = BlockedSpans(a, dir, length, width, junctions);
        var edge = width * 0.5f - EdgeLineInset;
        foreach (var (s0, s1) in OpenSpans(0f, length, blocked))
        {
            if (s1 - s0 < 0.3f)
                continue;
            var z = (s0 + s1) * 0.5f - length * 0.5f;
            var size = new Vector3(EdgeLineWidth, MarkingThickness, s1 - s0);
            piece.AddComponent(new ShapeView { Size = size, Centre = new Vector3(edge, MarkingTop - MarkingThickness * 0.5f, z), Colour = LineWhite });
            piece.AddComponent(new ShapeView { Size = size, Centre = new Vector3(-edge, MarkingTop - MarkingThickness * 0.5f, z), Colour = LineWhite });
        }

        // Dashes centred in the segment so both ends get the same gap.
        var dashes = (int)((length - DashLength) / DashPitch) + 1;
        var start = (length - ((dashes - 1) * DashPitch + DashLength)) * 0.5f;
        for (var k = 0; k < dashes && length > DashLength; k++)
        {
            var s0 = start + k * DashPitch;
            if (IsBlocked(s0, s0 + DashLength, blocked))
                continue;
            piece.AddComponent(new ShapeView
            {
                Size = new Vector3(0.16f, MarkingThickness, DashLength),
                Centre = new Vector3(0f, MarkingTop - MarkingThickness * 0.5f, s0 + DashLength * 0.5f - length * 0.5f),
                Colour = LineYellow,
            });
        }
    }

    /// <summary>Distances along the segment kept free of paint: one road width either side of each junction near it.</summary>
    private static List<(float From, float To)> BlockedSpans(Vector3 a, Vector3 dir, float length, float width, IReadOnlyList<Vector3>? junctions)
    {
        var spans = new List<(float, float)>();
        if (junctions is null)
            return spans;
        var reach = width * 1.05f;
        foreach (var j in junctions)
        {
            var rel = new Vector3(j.X - a.X, 0f, j.Z - a.Z);
            var along = Vector3.Dot(rel, dir);
            var across = (rel - dir * along).Length();
            if (across > reach || along < -reach || along > length + reach)
                continue;
            var half = MathF.Sqrt(reach * reach - across * across);
            spans.Add((along - half, along + half));
        }

        spans.Sort((x, y) => x.Item1.CompareTo(y.Item1));
        return spans;
    }

    /// <summary>The parts of [from, to] outside every blocked span (spans sorted by start).</summary>
    internal static IEnumerable<(float From, float To)> OpenSpans(float from, float to, List<(float From, float To)> blocked)
    {
        var s = from;
        foreach (var (b0, b1) in blocked)
        {
            if (b1 <= s)
                continue;
            if (b0 >= to)
                break;
            if (b0 > s)
                yield return (s, b0);
            s = MathF.Max(s, b1);
        }

        if (s < to)
            yield return (s, to);
    }

    private static bool IsBlocked(float from, float to, List<(float From, float To)> blocked)
    {
        foreach (var (b0, b1) in blocked)
            if (from < b1 && to > b0)
                return true;
        return false;
    }
}
