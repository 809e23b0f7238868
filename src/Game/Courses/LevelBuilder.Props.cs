using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Play.Props;
using GateRally.Game.Ui;
using GateRally.Game.World;
using GateRally.Game.Play;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

public static partial class LevelBuilder
{
    private static readonly Colour HurdleColour = new(240, 110, 30);
    private static readonly Colour HurdleBand = new(250, 250, 245);
    private static readonly Colour HazardColour = new(200, 30, 40);
    private static readonly Colour CoinColour = new(255, 215, 50);
    private static readonly Colour DropColour = new(40, 34, 30);
    private static readonly Colour SignColour = new(60, 200, 255);

    private sealed record PropContext(SceneObject Root, CourseLevel Level, List<SpeedZone> Zones)
    {
        public RoutePath Route => Level.Route;
        public float HalfRoad => Level.RoadWidth * 0.5f;
    }

    /// <summary>Width of the sandy bank round a pool of water, metres (as the world kit draws it).</summary>
    private const float Bank = 1.5f;

    /// <summary>Where the road is left out: open water past a jump's lip, and the bank beyond it.</summary>
    private static void CollectRoadGaps(PropEntry p, List<(float From, float To)> gaps)
    {
        if (p.Kind == "jump" && p.Gap > 0f)
            gaps.Add((p.At!.Value + p.Length!.Value, p.At.Value + p.Length.Value + p.Gap!.Value + Bank));
    }

    private static void BuildProp(PropContext c, PropEntry p, int index)
    {
        var s = p.At!.Value;
        var name = $"{p.Kind} {index}";
        switch (p.Kind)
        {
            case "hurdle": BuildHurdle(c, p, s, name); break;
            case "coin": BuildCoin(c, p, s, name); break;
            case "water": BuildFailZone(c, name, s, p.Length!.Value, p.Offset, p.Width!.Value, water: true); break;
            case "cliff": BuildCliff(c, p, s, name); break;
            case "jump": BuildJump(c, p, s, name); break;
            case "platform": BuildPlatform(c, p, s, name); break;
            case "hazard": BuildHazard(c, p, s, name); break;
            case "traffic": BuildTraffic(c, p, s, name); break;
            case "tollPlaza": BuildTollPlaza(c, p, s, name); break;
            case "arrivals": BuildArrivals(c, s, name); break;
            case "endScreen": BuildEndScreen(c, p, s, name); break;
            case "effect": BuildEffectZone(c, p, s, name); break;
            case "arrow": BuildArrow(c, s, name); break;
        }
    }

    private static void BuildHurdle(PropContext c, PropEntry p, float s, string name) =>
        Hurdle(c.Root, name, c.Route.OffsetPoint(s, p.Offset), c.Route.YawAt(s), p.Shape);

    /// <summary>A solid hurdle (tag "Hardle": touching it fails the level): a block, or a "cone" or "barrel".</summary>
    public static SceneObject Hurdle(SceneObject parent, string name, Vector3 position, float yaw, string? shape)
    {
        var o = Place(parent, name, position, yaw, Tags.Hardle);
        var (kind, size) = shape switch
        {
            "cone" => (ShapeKind.Cylinder, new Vector3(0.8f, 1.1f, 0.8f)),
            "barrel" => (ShapeKind.Cylinder, new Vector3(1f, 1.3f, 1f)),
            _ => (ShapeKind.Box, new Vector3(1.4f, 1.2f, 1.4f)),
        };
        Shape(o, kind, size, Palette.Of(o.Scene.Runtime).Pick(static p => p.Hazard, HurdleColour));
        // A white reflective band, slightly proud, marks it out against the asphalt.
        Shape(o, kind, new Vector3(size.X + 0.04f, size.Y * 0.18f, size.Z + 0.04f), HurdleBand, lift: size.Y * 0.55f);
        Box(o, size, trigger: false);
        return o;
    }

    private static void BuildCoin(PropContext c, PropEntry p, float s, string name) =>
        Coin(c.Root, name, c.Route.OffsetPoint(s, p.Offset), c.Route.YawAt(s));

    /// <summary>A coin pick-up worth 5 to whoever drives through it.</summary>
    public static SceneObject Coin(SceneObject parent, string name, Vector3 position, float yaw)
    {
        var o = Place(parent, name, position, yaw);
        Shape(o, ShapeKind.Sphere, new Vector3(0.9f), CoinColour, emissive: true, lift: 0.6f);
        Box(o, new Vector3(3f, 3f, 3f), trigger: true);
        o.AddComponent<Diamonds>();
        return o;
    }

    /// <summary>A pool of water lying on the ground (tag "finish": driving in fails the level), centred on <paramref name="position"/>.</summary>
    public static SceneObject WaterZone(SceneObject parent, string name, Vector3 position, float yaw, float width, float length)
    {
        var o = Place(parent, name, position, yaw, Tags.FailZone);
        Box(o, new Vector3(width, 1.2f, length), trigger: true, lift: -0.8f);
        AddWater(o, width, length);
        return o;
    }

    /// <summary>A "finish" (fail) zone lying on the ground: water, or a drop where the ground ends.</summary>
    private static void BuildFailZone(PropContext c, string name, float s, float length, float offset, float width, bool water, bool drawn = true)
    {
        var mid = s + length * 0.5f;
        var o = Place(c.Root, name, c.Route.OffsetPoint(mid, offset), c.Route.YawAt(mid), Tags.FailZone);
        // Low so that a car flying over it does not touch it; a car that drops in does.
        Box(o, new Vector3(width, 1.2f, length), trigger: true, lift: -0.8f);
        if (!water)
            o.AddComponent(new FailCauseMark { Cause = FailCause.Cliff });
        if (!drawn)
            return;
        if (water)
            AddWater(o, width, length);
        else
            Shape(o, ShapeKind.Box, new Vector3(width, 0.05f, length), DropColour, lift: 0.01f);
    }

    /// <summary>Water whose bank fills the zone's footprint, so the sand stays off the road beside it.</summary>
    private static void AddWater(SceneObject zone, float width, float length) =>
        WorldKit.Water(zone.Scene, zone, Vector3.Zero, new Vector2(MathF.Max(width - Bank * 2f, 0.5f), MathF.Max(length - Bank * 2f, 0.5f)));

    private static void BuildCliff(PropContext c, PropEntry p, float s, string name)
    {
        // The ground ends a little beyond the road edge on the offset's side.
        var side = p.Offset < 0f ? -1f : 1f;
        const float width = 8f;
        BuildFailZone(c, name, s, p.Length!.Value, side * (c.HalfRoad + 2f + width * 0.5f), width, water: false);
    }

    private static void BuildHazard(PropContext c, PropEntry p, float s, string name)
    {
        var yaw = c.Route.YawAt(s);
        var a = c.Route.OffsetPoint(s, p.Offset);
        var o = Place(c.Root, name, a, yaw, Tags.Enemy);
        var period = p.Period!.Value;
        var sweep = p.Sweep!.Value;
        var animator = new Animator();
        if (p.Style == "slide")
        {
            // Slides in towards the road centre by the sweep and back out.
            var side = p.Offset < 0f ? -1f : 1f;
            var b = c.Route.OffsetPoint(s, p.Offset - side * sweep);
            Shape(o, ShapeKind.Box, new Vector3(2f, 2f, 2f), Palette.Of(o.Scene.Runtime).Pick(static p => p.Hazard, HazardColour));
            Box(o, new Vector3(2f, 2f, 2f), trigger: true);
            animator.AddClip(new AnimationClip("Slide", true,
                [Keyframe.At(0f, a, yaw), Keyframe.At(period * 0.5f, b, yaw), Keyframe.At(period, a, yaw)]));
        }
        else
        {
            // A bar spinning about its middle, sweep metres from the middle to each end.
            var size = new Vector3(sweep * 2f, 1.5f, 1f);
            Shape(o, ShapeKind.Box, size, Palette.Of(o.Scene.Runtime).Pick(static p => p.Hazard, HazardColour));
            Box(o, size, trigger: true);
            animator.AddClip(new AnimationClip("Spin", true,
            [
                Keyframe.At(0f, a, yaw), Keyframe.At(period / 3f, a, yaw + 120f),
                Keyframe.At(period * 2f / 3f, a, yaw + 240f), Keyframe.At(period, a, yaw + 360f),
            ]));
        }

        o.AddComponent(animator);
    }

    private static void BuildArrivals(PropContext c, float s, string name)
    {
        var zone = Zone(c.Root, name, c.Route.PointAt(s), c.Route.YawAt(s), new Vector3(c.Level.RoadWidth + 4f, ZoneHeight, 3f));
        var arrivals = zone.AddComponent<VoskCollion>();
        var shown = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // Onlookers' cars that pull up beside the road ahead, clear of it.
            var at = s + 25f + i * 12f;
            var side = i % 2 == 0 ? 1f : -1f;
            var car = Place(c.Root, $"{name} onlooker {i + 1}", c.Route.OffsetPoint(at, side * (c.HalfRoad + 5f)), c.Route.YawAt(at) + 90f);
            Shape(car, ShapeKind.Box, new Vector3(1.8f, 1.4f, 4.2f), new Colour((byte)(80 + i * 40), 90, (byte)(200 - i * 30)));
            car.SetActive(false);
            shown[i] = car;
        }

        arrivals.Car = shown[0];
        arrivals.car2 = shown[1];
        arrivals.car3 = shown[2];
        arrivals.car4 = shown[3];
    }

    private static void BuildEndScreen(PropContext c, PropEntry p, float s, string name)
    {
        var zone = Zone(c.Root, name, c.Route.OffsetPoint(s, p.Offset), c.Route.YawAt(s), new Vector3(8f, 5f, 8f));
        var end = zone.AddComponent<EndScreen>();
        // The celebration beside the finish: a glowing tower that lights up when the parade cart arrives.
        var f = c.Level.Finish;
        var show = Place(c.Root, name + " celebration", c.Route.OffsetPoint(f, -(c.HalfRoad + 6f)), c.Route.YawAt(f));
        Shape(show, ShapeKind.Cylinder, new Vector3(2f, 9f, 2f), new Colour(255, 80, 200), emissive: true);
        show.SetActive(false);
        end.Endscreen = show;
    }

    private static void BuildEffectZone(PropContext c, PropEntry p, float s, string name)
    {
        var zone = Zone(c.Root, name, c.Route.OffsetPoint(s, p.Offset), c.Route.YawAt(s), new Vector3(8f, 5f, 8f));
        zone.AddComponent<MasterVolume>();
    }

    private static void BuildArrow(PropContext c, float s, string name)
    {
        var zone = Zone(c.Root, name, c.Route.PointAt(s), c.Route.YawAt(s), new Vector3(c.Level.RoadWidth + 4f, ZoneHeight, 3f));
        // An overhead sign pointing the way; it stays up after the trigger has done its part.
        Shape(zone, ShapeKind.Box, new Vector3(3f, 0.6f, 0.2f), SignColour, emissive: true, lift: 6f);
        zone.AddComponent<Arrow>();
    }
}
