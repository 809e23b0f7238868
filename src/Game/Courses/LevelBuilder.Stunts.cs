using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.World;

namespace GateRally.Game.Courses;

public static partial class LevelBuilder
{
    private const float Gravity = 9.81f;

    private static readonly Colour PlatformColour = new(70, 140, 220);
    private static readonly Colour DeckColour = new(150, 150, 160);
    private static readonly Colour DeckEdge = new(250, 220, 60);

    /// <summary>Speed a driver holds on platforms, m/s.</summary>
    public const float PlatformSpeed = 13f;

    private static void BuildJump(PropContext c, PropEntry p, float s, string name)
    {
        var length = p.Length!.Value;
        var height = p.Height!.Value;
        var gap = p.Gap!.Value;
        WorldKit.Ramp(c.Root.Scene, c.Root, c.Route.PointAt(s), c.Route.YawAt(s), length, c.Level.RoadWidth, height).Name = name + " ramp";
        if (gap > 0f)
        {
            // The trigger covers the open water; the drawn pool's bank reaches a bank's width past both ends.
            BuildFailZone(c, name + " water", s + length, gap, 0f, c.Level.RoadWidth + 10f, water: false, drawn: false);
            var mid = s + length + gap * 0.5f;
            var pool = Place(c.Root, name + " pool", c.Route.PointAt(mid), c.Route.YawAt(mid));
            WorldKit.Water(c.Root.Scene, pool, Vector3.Zero, new Vector2(c.Level.RoadWidth + 10f - Bank * 2f, gap));
        }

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
            var t = (vy + MathF.Sqrt(vy * vy + 2f * Gravity * rampHeight)) / Gravity;
            if (vx * t >= need)
                return MathF.Min(v * 1.25f + 2f, 30f);
        }

        return 30f;
    }

    /// <summary>A raised deck of <paramref name="height"/> metres, solid, centred on the object, with a stripe at each edge.</summary>
    private static void BuildDeck(SceneObject o, float width, float length, float height)
    {
        var size = new Vector3(width, height, length);
        Shape(o, ShapeKind.Box, size, DeckColour);
        Box(o, size, trigger: false);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            o.AddComponent(new ShapeView { Size = new Vector3(0.5f, 0.03f, length), Centre = new Vector3(side * (width * 0.5f - 0.4f), height + 0.015f, 0f), Colour = DeckEdge });
    }

    private static void BuildPlatform(PropContext c, PropEntry p, float s, string name)
    {
        var deck = p.Length!.Value;
        var height = p.Height!.Value;
        var rampLength = MathF.Max(8f, height * 6f);
        var yaw = c.Route.YawAt(s);
        WorldKit.Ramp(c.Root.Scene, c.Root, c.Route.PointAt(s), yaw, rampLength, c.Level.RoadWidth, height, PlatformColour).Name = name + " up";
        var deckMid = s + rampLength + deck * 0.5f;
        var top = Place(c.Root, name + " deck", c.Route.PointAt(deckMid), c.Route.YawAt(deckMid));
        BuildDeck(top, c.Level.RoadWidth, deck, height);
        var downEnd = s + rampLength * 2f + deck;
        WorldKit.Ramp(c.Root.Scene, c.Root, c.Route.PointAt(downEnd), yaw + 180f, rampLength, c.Level.RoadWidth, height, PlatformColour).Name = name + " down";
        c.Zones.Add(new SpeedZone(s - 40f, downEnd + 5f, PlatformSpeed));
    }
}
