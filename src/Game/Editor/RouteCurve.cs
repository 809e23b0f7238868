using System.Numerics;
using GateRally.Game.Courses;

namespace GateRally.Game.Editor;

/// <summary>
/// The road an editor route becomes: a centripetal Catmull-Rom curve through the points the player laid (it
/// neither loops nor overshoots where long and short spans meet), sampled about every <see cref="Spacing"/>
/// metres, which is the polyline a level file's "route" holds.
/// </summary>
public static class RouteCurve
{
    /// <summary>Metres between samples of the curve on a span.</summary>
    public const float Spacing = 4f;

    /// <summary>Samples closer than this to the last are dropped: the loader refuses repeated points (0.1 m).</summary>
    private const float MinStep = 0.25f;

    /// <summary>The curve through <paramref name="control"/> (x, z pairs), at least the two end points; empty below two points.</summary>
    public static List<Vector3> Through(IReadOnlyList<Vector2> control)
    {
        var curve = new List<Vector3>();
        Fill(control, curve);
        return curve;
    }

    /// <summary>As <see cref="Through"/>, into a list kept by the caller (cleared first), so a redraw allocates nothing once it has grown.</summary>
    public static void Fill(IReadOnlyList<Vector2> control, List<Vector3> curve)
    {
        curve.Clear();
        var n = control.Count;
        if (n < 2)
            return;
        var total = 0f;
        for (var i = 1; i < n; i++)
            total += Vector2.Distance(control[i - 1], control[i]);
        // A very long route is sampled more coarsely so it stays within what a level file may hold.
        var spacing = MathF.Max(Spacing, total / (LevelLoader.MaxRoutePoints - n - 1));
        curve.Add(Ground(control[0]));
        for (var i = 0; i < n - 1; i++)
        {
            var p1 = Ground(control[i]);
            var p2 = Ground(control[i + 1]);
            // The ends go on straight: the missing neighbour is the next point mirrored.
            var p0 = i > 0 ? Ground(control[i - 1]) : 2f * p1 - p2;
            var p3 = i + 2 < n ? Ground(control[i + 2]) : 2f * p2 - p1;
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / spacing));
            for (var s = 1; s <= steps; s++)
            {
                var p = s == steps ? p2 : Centripetal(p0, p1, p2, p3, s / (float)steps);
                if (Vector3.Distance(p, curve[^1]) >= MinStep)
                    curve.Add(p);
            }
        }
    }

    /// <summary>The point <paramref name="u"/> (0..1) of the way from p1 to p2, knots spaced by the square root of each span.</summary>
    private static Vector3 Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        const float min = 1e-4f;
        var t1 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), min);
        var t2 = t1 + MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), min);
        var t3 = t2 + MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), min);
        var t = t1 + (t2 - t1) * u;
        var a1 = Mix(p0, p1, 0f, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, 0f, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => (a * (tb - t) + b * (t - ta)) / (tb - ta);

    private static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);

    /// <summary>
    /// The points of <paramref name="points"/> that a polyline needs to stay within <paramref name="tolerance"/>
    /// metres of all of them (the ends always kept): the points along a straight go, those of a bend stay.
    /// </summary>
    public static List<Vector2> Simplify(IReadOnlyList<Vector2> points, float tolerance)
    {
        if (points.Count < 3)
            return [.. points];
        var keep = new bool[points.Count];
        keep[0] = keep[^1] = true;
        var spans = new Stack<(int From, int To)>();
        spans.Push((0, points.Count - 1));
        while (spans.Count > 0)
        {
            var (a, b) = spans.Pop();
            var far = -1;
            var farthest = tolerance;
            for (var i = a + 1; i < b; i++)
            {
                var distance = DistanceToSegment(points[i], points[a], points[b]);
                if (distance > farthest)
                {
                    farthest = distance;
                    far = i;
                }
            }

            if (far < 0)
                continue;
            keep[far] = true;
            spans.Push((a, far));
            spans.Push((far, b));
        }

        var kept = new List<Vector2>();
        for (var i = 0; i < points.Count; i++)
            if (keep[i])
                kept.Add(points[i]);
        return kept;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
