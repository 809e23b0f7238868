using System.Numerics;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;

namespace GateRally.Game.Editor;

/// <summary>
/// The road an editor route becomes: a Catmull-Rom curve through the points the player laid, sampled about
/// every <see cref="Spacing"/> metres, which is the polyline a level file's "route" holds.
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
                var p = s == steps ? p2 : DesertDriveScene.CatmullRom(p0, p1, p2, p3, s / (float)steps);
                if (Vector3.Distance(p, curve[^1]) >= MinStep)
                    curve.Add(p);
            }
        }
    }

    private static Vector3 Ground(Vector2 p) => new(p.X, 0f, p.Y);
}
