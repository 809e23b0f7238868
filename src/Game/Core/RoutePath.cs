using System.Numerics;

namespace GateRally.Game.Core;

/// <summary>
/// A road centre line on the ground: points in metres, distances measured along it from the first point.
/// Shared by the level builder (placing things beside the road) and the autopilot (following it).
/// </summary>
public sealed class RoutePath
{
    private readonly Vector3[] points;
    private readonly float[] distances;

    public RoutePath(IReadOnlyList<Vector3> centre)
    {
        if (centre.Count < 2)
            throw new ArgumentException("a route needs at least two points", nameof(centre));
        points = centre.Select(p => new Vector3(p.X, 0f, p.Z)).ToArray();
        distances = new float[points.Length];
        for (var i = 1; i < points.Length; i++)
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Distance of point i from the start, metres.</summary>
    public float DistanceOf(int i) => distances[i];

    public float Length => distances[^1];

    public int SegmentAt(float s)
    {
        if (s <= 0f)
            return 0;
        if (s >= Length)
            return points.Length - 2;
        var i = Array.BinarySearch(distances, s);
        if (i < 0)
            i = ~i - 1;
        return Math.Clamp(i, 0, points.Length - 2);
    }

    /// <summary>Centre point at distance <paramref name="s"/>; beyond the ends the first or last segment goes on straight.</summary>
    public Vector3 PointAt(float s)
    {
        var i = SegmentAt(s);
        var a = points[i];
        var dir = SegmentDirection(i);
        return a + dir * (s - distances[i]);
    }

    /// <summary>Unit direction of travel at distance <paramref name="s"/>.</summary>
    public Vector3 DirectionAt(float s) => SegmentDirection(SegmentAt(s));

    public Vector3 SegmentDirection(int i)
    {
        var d = points[i + 1] - points[i];
        var len = d.Length();
        return len > 1e-5f ? d / len : Vector3.UnitZ;
    }

    /// <summary>Right of the direction of travel (forward × up), matching a transform's Right.</summary>
    public static Vector3 RightOf(Vector3 direction) => new(-direction.Z, 0f, direction.X);

    /// <summary>A point <paramref name="offset"/> metres to the right of the centre at distance <paramref name="s"/>.</summary>
    public Vector3 OffsetPoint(float s, float offset) => PointAt(s) + RightOf(DirectionAt(s)) * offset;

    /// <summary>Yaw in degrees that faces along the route at distance <paramref name="s"/>.</summary>
    public float YawAt(float s) => YawOf(DirectionAt(s));

    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>
    /// The distance along the route of the point nearest to <paramref name="position"/>, searching only
    /// segments whose start lies within [<paramref name="fromS"/>, <paramref name="toS"/>] so that a route
    /// passing near itself is not confused.
    /// </summary>
    public float Project(Vector3 position, float fromS, float toS)
    {
        var p = new Vector3(position.X, 0f, position.Z);
        var first = SegmentAt(fromS);
        var last = SegmentAt(toS);
        var best = float.MaxValue;
        var bestS = Math.Clamp(fromS, 0f, Length);
        for (var i = first; i <= last; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            var d2 = Vector3.DistanceSquared(p, q);
            if (d2 < best)
            {
                best = d2;
                bestS = distances[i] + t * MathF.Sqrt(len2);
            }
        }

        return bestS;
    }

    /// <summary>Turn per metre (radians / metre) around distance <paramref name="s"/>, averaged over <paramref name="span"/> metres.</summary>
    public float CurvatureAt(float s, float span)
    {
        var a = DirectionAt(s - span * 0.5f);
        var b = DirectionAt(s + span * 0.5f);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        return MathF.Acos(dot) / MathF.Max(span, 0.1f);
    }
}
