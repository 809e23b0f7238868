using System.Numerics;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Engine;
using GateRally.Vehicles;

namespace GateRally.Game.World;

public static partial class WorldKit
{
    public static readonly Colour RampOrange = new(232, 112, 44);
    public static readonly Colour GateGreen = new(60, 240, 120);
    private static readonly Colour WaterBlue = new(48, 124, 198);
    private static readonly Colour WaterGlint = new(150, 205, 245);
    private static readonly Colour BarrierRed = new(200, 56, 48);

    /// <summary>Thickness of a ramp's driving slab, metres (measured square to the slope).</summary>
    private const float RampSlab = 0.4f;

    /// <summary>
    /// A ramp whose foot is at <paramref name="position"/>: its top surface rises from ground level there to
    /// <paramref name="height"/> metres at <paramref name="length"/> metres along its forward (+Z after the
    /// yaw). Drawn as a wedge; solid as a tilted slab whose top face is the wedge's slope, plus a block under
    /// the high end so the back wall is solid too.
    /// </summary>
    public static SceneObject Ramp(Scene scene, SceneObject? parent, Vector3 position, float yawDeg, float length, float width, float height, Colour? colour = null)
    {
        length = MathF.Max(0.5f, length);
        height = MathF.Max(0.05f, height);
        var ramp = Place(scene, parent, "Ramp", position, yawDeg);
        var c = colour ?? RampOrange;
        ramp.AddComponent(new ShapeView { Kind = ShapeKind.Ramp, Size = new Vector3(width, height, length), Centre = new Vector3(0f, height * 0.5f, length * 0.5f), Colour = c });
        // Side rails a shade darker make the slope readable against the ground.
        var rail = Colour.Lerp(c, Colour.Black, 0.3f);
        ramp.AddComponent(new ShapeView { Kind = ShapeKind.Ramp, Size = new Vector3(0.25f, height + 0.04f, length), Centre = new Vector3(width * 0.5f + 0.12f, (height + 0.04f) * 0.5f, length * 0.5f), Colour = rail });
        ramp.AddComponent(new ShapeView { Kind = ShapeKind.Ramp, Size = new Vector3(0.25f, height + 0.04f, length), Centre = new Vector3(-width * 0.5f - 0.12f, (height + 0.04f) * 0.5f, length * 0.5f), Colour = rail });

        var slope = ramp.CreateChild("Ramp slope");
        slope.Transform.LocalPosition = new Vector3(0f, height * 0.5f, length * 0.5f);
        // Rotating about +X by a negative angle tips +Z upward.
        slope.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan2(height, length));
        var slant = MathF.Sqrt(length * length + height * height);
        slope.AddComponent(new BoxCollider { Size = new Vector3(width, RampSlab, slant), Centre = new Vector3(0f, -RampSlab * 0.5f, 0f) });

        // Pale bands across the slope, lying 2 cm over it, show the rise and where it ends.
        var stripe = Colour.Lerp(c, Colour.White, 0.75f);
        for (var i = 1; i <= 3; i++)
        {
            var along = slant * (i / 4f - 0.5f);
            slope.AddComponent(new ShapeView { Size = new Vector3(width * 0.9f, 0.02f, MathF.Min(0.6f, slant * 0.06f)), Centre = new Vector3(0f, 0.01f, along), Colour = stripe });
        }

        slope.AddComponent(new ShapeView { Size = new Vector3(width, 0.03f, 0.35f), Centre = new Vector3(0f, 0.015f, slant * 0.5f - 0.175f), Colour = new Colour(250, 220, 60), Emissive = true });

        // The block's top meets the slope at its front edge and stays under it behind.
        var support = new Vector3(width, height * 0.7f, length * 0.3f);
        ramp.AddComponent(new BoxCollider { Size = support, Centre = new Vector3(0f, support.Y * 0.5f, length - support.Z * 0.5f) });
        return ramp;
    }

    /// <summary>A solid concrete wall from <paramref name="a"/> to <paramref name="b"/> (feet on the ground), red-capped.</summary>
    public static SceneObject Barrier(Scene scene, SceneObject? parent, Vector3 a, Vector3 b, float height = 1.1f)
    {
        var (o, length) = Span(scene, parent, "Barrier", a, b);
        const float thickness = 0.7f;
        o.AddComponent(new ShapeView { Size = new Vector3(thickness, height * 0.35f, length), Centre = new Vector3(0f, height * 0.175f, 0f), Colour = Concrete });
        o.AddComponent(new ShapeView { Size = new Vector3(thickness * 0.55f, height, length), Centre = new Vector3(0f, height * 0.5f, 0f), Colour = Concrete });
        o.AddComponent(new ShapeView { Size = new Vector3(thickness * 0.6f, 0.16f, length + 0.02f), Centre = new Vector3(0f, height - 0.06f, 0f), Colour = BarrierRed });
        o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(thickness, height, length), Centre = new Vector3(0f, height * 0.5f, 0f) });
        return o;
    }

    /// <summary>A solid wooden fence from <paramref name="a"/> to <paramref name="b"/>: posts and two rails.</summary>
    public static SceneObject Fence(Scene scene, SceneObject? parent, Vector3 a, Vector3 b, float height = 1.2f)
    {
        var (o, length) = Span(scene, parent, "Fence", a, b);
        var rail = new Vector3(0.08f, 0.14f, length);
        o.AddComponent(new ShapeView { Size = rail, Centre = new Vector3(0f, height * 0.45f, 0f), Colour = Wood });
        o.AddComponent(new ShapeView { Size = rail, Centre = new Vector3(0f, height * 0.85f, 0f), Colour = Wood });
        // At most 60 posts: a long fence spaces them wider rather than costing hundreds of shapes.
        var posts = Math.Clamp((int)(length / 2.5f) + 1, 2, 60);
        var post = new Vector3(0.16f, height, 0.16f);
        var postColour = Colour.Lerp(Wood, Colour.Black, 0.25f);
        for (var i = 0; i < posts; i++)
        {
            var z = -length * 0.5f + length * i / (posts - 1);
            o.AddComponent(new ShapeView { Size = post, Centre = new Vector3(0f, height * 0.5f, z), Colour = postColour });
        }

        o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(0.2f, height, length), Centre = new Vector3(0f, height * 0.5f, 0f) });
        return o;
    }

    /// <summary>
    /// A glowing gate arch over the way at <paramref name="position"/>: two posts <paramref name="width"/> metres
    /// apart across the gate (local X) and a bar on top; the gate faces its forward (+Z after the yaw). No
    /// collider: whoever uses it adds the trigger.
    /// </summary>
    public static SceneObject Arch(Scene scene, SceneObject? parent, Vector3 position, float yawDeg, float width, Colour? colour = null, float height = 5.5f)
    {
        var o = Place(scene, parent, "Arch", position, yawDeg);
        var c = colour ?? GateGreen;
        var half = width * 0.5f;
        var post = new Vector3(0.6f, height, 0.6f);
        o.AddComponent(new ShapeView { Size = post, Centre = new Vector3(half, height * 0.5f, 0f), Colour = c, Emissive = true });
        o.AddComponent(new ShapeView { Size = post, Centre = new Vector3(-half, height * 0.5f, 0f), Colour = c, Emissive = true });
        o.AddComponent(new ShapeView { Size = new Vector3(width + 0.6f, 0.8f, 0.6f), Centre = new Vector3(0f, height + 0.4f, 0f), Colour = c, Emissive = true });
        // Dark feet ground the glow visually.
        var foot = new Vector3(0.9f, 0.4f, 0.9f);
        o.AddComponent(new ShapeView { Size = foot, Centre = new Vector3(half, 0.2f, 0f), Colour = Metal });
        o.AddComponent(new ShapeView { Size = foot, Centre = new Vector3(-half, 0.2f, 0f), Colour = Metal });
        return o;
    }

    /// <summary>
    /// A flat pool of water <paramref name="size"/> metres (X by Z) whose surface is 4 cm above
    /// <paramref name="centre"/>.Y, inside a sandy bank. Visual only.
    /// </summary>
    public static SceneObject Water(Scene scene, SceneObject? parent, Vector3 centre, Vector2 size)
    {
        var o = Place(scene, parent, "Water", centre, 0f);
        o.AddComponent(new ShapeView { Size = new Vector3(size.X + 3f, 0.08f, size.Y + 3f), Centre = new Vector3(0f, -0.02f, 0f), Colour = Sand });
        o.AddComponent(new ShapeView { Size = new Vector3(size.X, 0.14f, size.Y), Centre = new Vector3(0f, -0.03f, 0f), Colour = WaterBlue, Emissive = true });
        // A few pale streaks read as light on the surface.
        for (var i = 0; i < 4; i++)
        {
            var z = size.Y * (-0.3f + 0.2f * i);
            var x = size.X * (i % 2 == 0 ? -0.12f : 0.15f);
            o.AddComponent(new ShapeView { Size = new Vector3(size.X * 0.3f, 0.02f, 0.35f), Centre = new Vector3(x, 0.045f, z), Colour = WaterGlint, Emissive = true });
        }

        return o;
    }

    /// <summary>
    /// A flat patch of colour on the ground (dirt, a car park, a plaza) <paramref name="size"/> metres (X by Z),
    /// 1.5 cm proud of <paramref name="centre"/>.Y: under road paint and blob shadows. No collider; the wheels on it
    /// drive on <paramref name="surface"/> (paved by default). Keep it off roads.
    /// </summary>
    public static SceneObject Pad(Scene scene, SceneObject? parent, Vector3 centre, Vector2 size, Colour colour, float yawDeg = 0f,
        SurfaceKind surface = SurfaceKind.Road)
    {
        var o = Place(scene, parent, "Pad", centre, yawDeg);
        o.AddComponent(new ShapeView { Size = new Vector3(size.X, 0.065f, size.Y), Centre = new Vector3(0f, -0.0175f, 0f), Colour = colour });
        o.AddComponent(new RoadStrip { Surface = surface }).AddArea(Vector3.Zero, size);
        return o;
    }

    /// <summary>Zebra stripes across a road of <paramref name="roadWidth"/> metres at <paramref name="position"/>; the road runs along the yaw.</summary>
    public static SceneObject Crosswalk(Scene scene, SceneObject? parent, Vector3 position, float yawDeg, float roadWidth)
    {
        var o = Place(scene, parent, "Crosswalk", position, yawDeg);
        var stripes = Math.Max(2, (int)((roadWidth - 1f) / 1.1f));
        for (var i = 0; i < stripes; i++)
        {
            var x = -(stripes - 1) * 0.55f + i * 1.1f;
            o.AddComponent(new ShapeView { Size = new Vector3(0.55f, MarkingThickness, 3f), Centre = new Vector3(x, MarkingTop - MarkingThickness * 0.5f, 0f), Colour = LineWhite });
        }

        return o;
    }

    /// <summary>An object midway between two points, turned so its +Z runs from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static (SceneObject Object, float Length) Span(Scene scene, SceneObject? parent, string name, Vector3 a, Vector3 b)
    {
        var d = b - a;
        d.Y = 0f;
        var length = MathF.Max(0.1f, d.Length());
        var o = Place(scene, parent, name, (a + b) * 0.5f, length > 0.1f ? YawOf(d) : 0f);
        return (o, length);
    }
}
