using System.Numerics;
using GateRally.Engine;
using GateRally.Game.World;

namespace GateRally.Game.Courses;

/// <summary>
/// Pine woods on the flat land between a level's scenery and its hills, for the themes that have trees: drawn
/// only, far beyond anything a car drives past, and tinted by the theme like the rest of the scenery.
/// </summary>
internal static class CourseWoods
{
    /// <summary>Band of land the woods stand in, metres from the route's centre line: past the rocks and mesas' reach near the road, short of the hills.</summary>
    private const float From = 50f;

    private const float To = CourseSurroundings.FlatReach - 5f;

    /// <summary>Trees per 100 m of route.</summary>
    private const float PerHundredMetres = 5f;

    public static SceneObject Build(SceneObject levelRoot, CourseLevel level)
    {
        var root = levelRoot.CreateChild("Woods");
        var route = LevelBuilder.Simplify(level.Route.Points, 2f);
        var keepClear = StreetDressing.Blocked(level, levelRoot);

        var random = new Random(5200 + level.Number * 17);
        var count = (int)(level.Route.Length / 100f * PerHundredMetres);
        for (var n = 0; n < count; n++)
        {
            for (var attempt = 0; attempt < 12; attempt++)
            {
                // A point beside a random stretch, on a random side, in the band.
                var s = (float)random.NextDouble() * level.Route.Length;
                var side = random.Next(2) == 0 ? -1f : 1f;
                var offset = side * (From + (float)random.NextDouble() * (To - From));
                var at = level.Route.OffsetPoint(s, offset);
                var flat = new Vector2(at.X, at.Z);
                var d = Decor.DistanceToPolyline(flat, route);
                if (d < From - 2f || keepClear.Exists(z => Vector2.Distance(z.Centre, flat) < z.Radius + 2f))
                    continue;
                var height = 6f + (float)random.NextDouble() * 7f;
                // Apart from those placed before.
                WorldKit.Pine(levelRoot.Scene, root, at with { Y = 0f }, height);
                keepClear.Add((flat, height * 0.3f));
                break;
            }
        }

        return root;
    }
}
