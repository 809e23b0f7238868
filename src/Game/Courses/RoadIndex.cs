using System.Numerics;

namespace GateRally.Game.Courses;

/// <summary>
/// The segments of a level's road pieces sorted into square cells of the ground, so that "how near is the road"
/// looks at the few segments round a point instead of every one: dressing a long level asks it thousands of times.
/// </summary>
internal sealed class RoadIndex
{
    private const float Cell = 16f;

    private readonly Dictionary<(int X, int Z), List<(Vector2 A, Vector2 B)>> cells = new();

    public RoadIndex(IReadOnlyList<List<Vector3>> roads)
    {
        foreach (var road in roads)
        {
            for (var i = 0; i + 1 < road.Count; i++)
            {
                var a = new Vector2(road[i].X, road[i].Z);
                var b = new Vector2(road[i + 1].X, road[i + 1].Z);
                var min = Vector2.Min(a, b);
                var max = Vector2.Max(a, b);
                for (var x = Key(min.X); x <= Key(max.X); x++)
                    for (var z = Key(min.Y); z <= Key(max.Y); z++)
                        (cells.TryGetValue((x, z), out var list) ? list : cells[(x, z)] = new()).Add((a, b));
            }
        }
    }

    /// <summary>Distance from <paramref name="p"/> to the nearest road centre line, metres, or <paramref name="reach"/> when none is nearer.</summary>
    public float Distance(Vector2 p, float reach)
    {
        var best = reach;
        for (var x = Key(p.X - reach); x <= Key(p.X + reach); x++)
        {
            for (var z = Key(p.Y - reach); z <= Key(p.Y + reach); z++)
            {
                if (!cells.TryGetValue((x, z), out var list))
                    continue;
                foreach (var (a, b) in list)
                {
                    var ab = b - a;
                    var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                    best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
                }
            }
        }

        return best;
    }

    private static int Key(float v) => (int)MathF.Floor(v / Cell);
}
