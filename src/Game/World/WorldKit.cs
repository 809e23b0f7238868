using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Vehicles;

namespace GateRally.Game.World;

/// <summary>
/// Building blocks for maps and courses: lit, solid scenery placed with one call each. Every builder takes a
/// parent (null for a root object) and returns the object it made. Positions are metres in the parent's
/// space; "position" is the foot of the thing on the ground unless a builder says otherwise. Split by kind:
/// ground and props here, roads in the Roads file, ramps, walls, gates and water in the Structures file.
/// </summary>
public static partial class WorldKit
{
    public static readonly Colour Grass = new(98, 152, 78);
    public static readonly Colour Sand = new(206, 176, 122);
    public static readonly Colour Concrete = new(176, 174, 168);
    public static readonly Colour Wood = new(176, 126, 70);
    public static readonly Colour Glass = new(58, 78, 104);

    private static readonly Colour Bark = new(104, 74, 50);
    private static readonly Colour BirchBark = new(226, 222, 210);
    private static readonly Colour Metal = new(120, 124, 132);
    private static readonly Colour LampGlow = new(255, 236, 170);

    /// <summary>Friction of the ground: a little above a tyre's so cars do not slide on it.</summary>
    public const float GroundFriction = 0.9f;

    /// <summary>Friction of walls, buildings, posts and rocks: slick, so a car that meets one at a glancing angle
    /// slides along it and keeps most of its speed (the physics takes the higher of the two surfaces' values).</summary>
    public const float SolidFriction = 0.1f;

    /// <summary>A flat, solid ground slab 1 m thick whose top is at <paramref name="centre"/>.Y, of the surface
    /// <paramref name="surface"/> (roads laid on it count as road where they lie).</summary>
    public static SceneObject Ground(Scene scene, SceneObject? parent, Vector3 centre, Vector2 size, Colour colour,
        SurfaceKind surface = SurfaceKind.Grass)
    {
        var o = Place(scene, parent, "Ground", centre, 0f);
        var box = new Vector3(size.X, 1f, size.Y);
        o.AddComponent(new ShapeView { Size = box, Centre = new Vector3(0f, -0.5f, 0f), Colour = colour });
        o.AddComponent(new BoxCollider { Size = box, Centre = new Vector3(0f, -0.5f, 0f), Friction = GroundFriction });
        o.AddComponent(new GroundSurface { Kind = surface });
        return o;
    }

    /// <summary>
    /// A solid block of <paramref name="size"/> metres standing on <paramref name="position"/>, dressed as a
    /// building (see <see cref="Facade"/>): shop fronts on the ground floor, a grid of windows above, ledges and
    /// a roof (at low picture quality only the window bands and the roof's cap). Only the block is solid.
    /// </summary>
    public static SceneObject Building(Scene scene, SceneObject? parent, Vector3 position, Vector3 size, Colour colour, float yawDeg = 0f)
    {
        var o = Place(scene, parent, "Building", position, yawDeg);
        o.AddComponent(new ShapeView { Size = size, Centre = new Vector3(0f, size.Y * 0.5f, 0f), Colour = colour });
        o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = size, Centre = new Vector3(0f, size.Y * 0.5f, 0f) });
        Facade(o, size, colour, Hash(position), QualitySetting.For(scene) == RenderQuality.High);
        return o;
    }

    /// <summary>
    /// A tree <paramref name="height"/> metres tall, of a kind the spot decides: a conifer (three tapering
    /// tiers), a round broadleaf (one or two foliage balls), a poplar or a birch; only the trunk is solid.
    /// </summary>
    public static SceneObject Tree(Scene scene, SceneObject? parent, Vector3 position, float height)
    {
        height = MathF.Max(1.5f, height);
        var o = Place(scene, parent, "Tree", position, 0f);
        var trunk = Math.Clamp(height * 0.07f, 0.22f, 0.6f);
        // Shade and kind follow from the position, so the same spot always grows the same tree.
        var h = Hash(position);
        var conifer = (h >> 20) % 5 < 2;
        var trunkHeight = height * (conifer ? 0.3f : 0.5f);
        o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(trunk, trunkHeight, trunk), Centre = new Vector3(0f, trunkHeight * 0.5f, 0f), Colour = Bark });
        o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(trunk, trunkHeight, trunk), Centre = new Vector3(0f, trunkHeight * 0.5f, 0f) });

        var green = new Colour((byte)(48 + h % 40), (byte)(112 + (h >> 6) % 60), (byte)(44 + (h >> 12) % 30));
        if (conifer)
        {
            // Tiers as short wide cylinders: cheap to draw (a ball costs eight times the triangles) and they read as a pine.
            var dark = Colour.Lerp(green, new Colour(20, 60, 40), 0.45f);
            var tier = (height - trunkHeight) / 3f;
            for (var i = 0; i < 3; i++)
            {
                var width = height * (0.5f - i * 0.13f);
                o.AddComponent(new ShapeView
                {
                    Kind = ShapeKind.Cylinder,
                    Size = new Vector3(width, tier * 1.05f, width),
                    Centre = new Vector3(0f, trunkHeight + tier * (i + 0.5f), 0f),
                    Colour = Colour.Lerp(dark, green, i * 0.25f),
                });
            }

            return o;
        }

        // Broadleaf kinds share the trunk (and so its collider); they differ in bark and crown.
        var crown = height * 0.62f;
        switch ((h >> 8) % 4)
        {
            case 2:
                // A poplar: one tall narrow crown down most of the trunk.
                o.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = new Vector3(crown * 0.55f, height * 0.78f, crown * 0.55f), Centre = new Vector3(0f, height * 0.58f, 0f), Colour = Colour.Lerp(green, new Colour(40, 90, 40), 0.3f) });
                return o;
            case 3:
                // A birch: the white trunk drawn over the plain one up into the crown, and a light, loose crown of two balls.
                o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(trunk * 0.8f, height * 0.75f, trunk * 0.8f), Centre = new Vector3(0f, height * 0.375f, 0f), Colour = BirchBark });
                var light = Colour.Lerp(green, new Colour(150, 190, 80), 0.45f);
                o.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = new Vector3(crown * 0.62f, crown * 0.8f, crown * 0.62f), Centre = new Vector3(0f, height - crown * 0.42f, 0f), Colour = light });
                o.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = new Vector3(crown * 0.5f), Centre = new Vector3(crown * 0.24f, height - crown * 0.8f, -crown * 0.1f), Colour = Colour.Lerp(light, Colour.Black, 0.12f) });
                return o;
        }

        o.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = new Vector3(crown), Centre = new Vector3(0f, height - crown * 0.55f, 0f), Colour = green });
        if (height > 6.5f)
        {
            var side = (h >> 18) % 2 == 0 ? 1f : -1f;
            o.AddComponent(new ShapeView
            {
                Kind = ShapeKind.Sphere,
                Size = new Vector3(crown * 0.7f),
                Centre = new Vector3(side * crown * 0.32f, height - crown * 0.85f, crown * 0.18f),
                Colour = Colour.Lerp(green, Colour.Black, 0.15f),
            });
        }

        return o;
    }

    /// <summary>A street lamp: pole, an arm reaching along the lamp's forward (+Z after the yaw) and a glowing head.</summary>
    public static SceneObject Lamp(Scene scene, SceneObject? parent, Vector3 position, float yawDeg = 0f, float height = 6.5f)
    {
        var o = Place(scene, parent, "Lamp", position, yawDeg);
        const float pole = 0.18f;
        o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(pole, height, pole), Centre = new Vector3(0f, height * 0.5f, 0f), Colour = Metal });
        o.AddComponent(new ShapeView { Size = new Vector3(0.12f, 0.12f, 1.6f), Centre = new Vector3(0f, height - 0.06f, 0.75f), Colour = Metal });
        o.AddComponent(new ShapeView { Size = new Vector3(0.45f, 0.16f, 0.7f), Centre = new Vector3(0f, height - 0.2f, 1.35f), Colour = LampGlow, Emissive = true });
        // Round like the pole it is: a car nosing into it can slide off, where a box's corners caught it.
        o.AddComponent(new CylinderCollider { Friction = WorldKit.SolidFriction, Radius = 0.15f, Height = height, Centre = new Vector3(0f, height * 0.5f, 0f) });
        return o;
    }

    /// <summary>
    /// A light wooden crate of edge <paramref name="size"/> metres standing on <paramref name="position"/>; a
    /// dynamic body of 20..40 kg that a car knocks flying.
    /// </summary>
    public static SceneObject Crate(Scene scene, SceneObject? parent, Vector3 position, float size, Colour colour)
    {
        size = Math.Clamp(size, 0.3f, 3f);
        // The body's origin is the box's middle, so its centre of mass is too.
        var o = Place(scene, parent, "Crate", position + new Vector3(0f, size * 0.5f, 0f), 0f);
        var cube = new Vector3(size);
        o.AddComponent(new ShapeView { Size = cube, Colour = colour, BlobShadow = true });
        var edge = Colour.Lerp(colour, Colour.Black, 0.3f);
        var rim = new Vector3(size + 0.03f, size * 0.12f, size + 0.03f);
        o.AddComponent(new ShapeView { Size = rim, Centre = new Vector3(0f, size * 0.44f, 0f), Colour = edge });
        o.AddComponent(new ShapeView { Size = rim, Centre = new Vector3(0f, -size * 0.44f, 0f), Colour = edge });
        o.AddComponent(new RigidBody { Mass = Math.Clamp(30f * size * size * size, 20f, 40f), LinearDrag = 0.05f, AngularDrag = 0.2f });
        o.AddComponent(new BoxCollider { Size = cube, Friction = 0.5f });
        return o;
    }

    /// <summary>A new object at <paramref name="position"/> turned <paramref name="yawDeg"/> degrees about +Y.</summary>
    internal static SceneObject Place(Scene scene, SceneObject? parent, string name, Vector3 position, float yawDeg)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (yawDeg != 0f)
            o.Transform.LocalRotation = Transform.Yaw(yawDeg);
        return o;
    }

    /// <summary>Yaw in degrees that turns +Z toward <paramref name="direction"/> (its Y is ignored).</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>A fixed scramble of a position, for variety that never changes between loads.</summary>
    private static uint Hash(Vector3 p)
    {
        var h = (uint)(int)MathF.Round(p.X * 10f) * 73856093u ^ (uint)(int)MathF.Round(p.Z * 10f) * 19349663u;
        h ^= h >> 13;
        h *= 1274126177u;
        return h ^ (h >> 16);
    }
}
