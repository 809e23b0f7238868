/*
 * Builds a level's jumps and platforms from ramps and decks set along the route from distance s.
 * Each builder also adds a speed zone to the list in the context, which LevelRoute.SpeedAt
 * searches in order, so the zone added first wins an overlap. A jump's speed comes from JumpSpeed,
 * a platform's is constant.
 */
using System.Numerics;
using GateRally.Engine;

namespace GateRally.Game.Content.Courses;

public static partial class LevelBuilder
{
    private const float Gravity = 9.81f;

    /// <summary>Speed a driver holds on platforms, m/s.</summary>
    public const float PlatformSpeed = 13f;

    private static void BuildJump(PropContext c, PropSpec p, float s, string name)
    {
        // Length, height and gap must all be set: a null one throws.
        var length = p.Length!.Value;
        var height = p.Height!.Value;
        var gap = p.Gap!.Value;
        CourseWorld.Ramp(c.Root, name + " ramp", c.Route.PointAt(s), c.Route.YawAt(s), c.Level.RoadWidth, length, height, rising: true);
        if (gap > 0f)
            BuildFailZone(c, name + " water", s + length, gap, 0f, c.Level.RoadWidth + 10f, water: true);
        var speed = JumpSpeed(length, height, gap);
        c.Zones.Add(new SpeedZone(s - 30f, s + length + 1f, speed));
    }

    /// <summary>
    /// Take-off speed (m/s) that carries a car from a ramp's lip across the gap with a car length and more
    /// to spare, landing on flat ground: the flight of a point leaving at the ramp's angle.
    /// </summary>
    public static float JumpSpeed(float rampLength, float rampHeight, float gap)
    {
        var angle = MathF.Atan2(rampHeight, rampLength);
        var need = gap + 9f;
        for (var v = 8f; v < 32f; v += 0.25f)
        {
            var vy = v * MathF.Sin(angle);
            var vx = v * MathF.Cos(angle);
            // Flight time from the lip, rampHeight up, to ground level: the positive root of the
            // fall equation.
            var t = (vy + MathF.Sqrt(vy * vy + 2f * Gravity * rampHeight)) / Gravity;
            // The slowest speed that clears gains a margin: 16 becomes 22, and from 22.5 on the
            // cap of 30 holds.
            if (vx * t >= need)
                return MathF.Min(v * 1.25f + 2f, 30f);
        }

        // Also reached by a flat ramp, whose flight time is 0 at any speed.
        return 30f;
    }

    private static void BuildPlatform(PropContext c, PropSpec p, float s, string name)
    {
        var deck = p.Length!.Value;
        var height = p.Height!.Value;
        // Keeps the slope to 1 in 6 or gentler: height 2 gives 12 m.
        var rampLength = MathF.Max(8f, height * 6f);
        var yaw = c.Route.YawAt(s);
        CourseWorld.Ramp(c.Root, name + " up", c.Route.PointAt(s), yaw, c.Level.RoadWidth, rampLength, height, rising: true);
        var deckMid = s + rampLength + deck * 0.5f;
        var top = CourseParts.Place(c.Root, name + " deck", c.Route.PointAt(deckMid), c.Route.YawAt(deckMid));
        CourseWorld.Deck(top, c.Level.RoadWidth, deck, height);
        var downEnd = s + rampLength * 2f + deck;
        // Starts at the far end and faces back, so its rise meets the deck.
        CourseWorld.Ramp(c.Root, name + " down", c.Route.PointAt(downEnd), yaw + 180f, c.Level.RoadWidth, rampLength, height, rising: true);
        c.Zones.Add(new SpeedZone(s - 40f, downEnd + 5f, PlatformSpeed));
    }
}
