using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Game.World;

/// <summary>
/// Desert scenery for the world kit: rock stacks, cacti, palms, drivable dune humps and distant sand hills.
/// Same conventions as <see cref="WorldKit"/>: position is the foot on the ground, metres, parent-relative.
/// </summary>
public static class DesertKit
{
    public static readonly Colour Rock = new(178, 104, 68);
    public static readonly Colour RockLight = new(204, 140, 96);
    public static readonly Colour DuneSand = new(214, 182, 128);
    private static readonly Colour CactusGreen = new(70, 128, 70);
    private static readonly Colour PalmTrunk = new(128, 96, 62);
    private static readonly Colour PalmLeaf = new(56, 142, 64);

    /// <summary>A solid rock of <paramref name="size"/> metres: a block with a narrower lighter cap, like a small mesa.</summary>
    public static SceneObject RockStack(Scene scene, SceneObject? parent, Vector3 position, Vector3 size, float yawDeg = 0f)
    {
        var o = WorldKit.Place(scene, parent, "Rock", position, yawDeg);
        var body = new Vector3(size.X, size.Y * 0.8f, size.Z);
        o.AddComponent(new ShapeView { Size = body, Centre = new Vector3(0f, body.Y * 0.5f, 0f), Colour = Rock });
        var cap = new Vector3(size.X * 0.75f, size.Y * 0.2f, size.Z * 0.7f);
        o.AddComponent(new ShapeView { Size = cap, Centre = new Vector3(size.X * 0.05f, body.Y + cap.Y * 0.5f, -size.Z * 0.05f), Colour = RockLight });
        // A darker band low down reads as strata.
        o.AddComponent(new ShapeView { Size = new Vector3(size.X + 0.1f, size.Y * 0.08f, size.Z + 0.1f), Centre = new Vector3(0f, body.Y * 0.35f, 0f), Colour = Colour.Lerp(Rock, Colour.Black, 0.25f) });
        o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(size.X, size.Y, size.Z), Centre = new Vector3(0f, size.Y * 0.5f, 0f) });
        return o;
    }

    /// <summary>A saguaro <paramref name="height"/> metres tall with two arms; only the trunk is solid.</summary>
    public static SceneObject Cactus(Scene scene, SceneObject? parent, Vector3 position, float height)
    {
        var o = WorldKit.Place(scene, parent, "Cactus", position, 0f);
        var w = height * 0.14f;
        o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(w, height, w), Centre = new Vector3(0f, height * 0.5f, 0f), Colour = CactusGreen });
        o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(w * 0.7f, height * 0.35f, w * 0.7f), Centre = new Vector3(w * 1.3f, height * 0.62f, 0f), Colour = CactusGreen });
        o.AddComponent(new ShapeView { Size = new Vector3(w * 1.3f, w * 0.6f, w * 0.6f), Centre = new Vector3(w * 0.65f, height * 0.45f, 0f), Colour = CactusGreen });
        o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(w * 0.7f, height * 0.28f, w * 0.7f), Centre = new Vector3(-w * 1.3f, height * 0.55f, 0f), Colour = CactusGreen });
        o.AddComponent(new ShapeView { Size = new Vector3(w * 1.3f, w * 0.6f, w * 0.6f), Centre = new Vector3(-w * 0.65f, height * 0.42f, 0f), Colour = CactusGreen });
        o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(w, height, w), Centre = new Vector3(0f, height * 0.5f, 0f) });
        return o;
    }

    /// <summary>A palm <paramref name="height"/> metres tall: a leaning trunk and a crown of flat fronds.</summary>
    public static SceneObject Palm(Scene scene, SceneObject? parent, Vector3 position, float height, float yawDeg = 0f)
    {
        var o = WorldKit.Place(scene, parent, "Palm", position, yawDeg);
        o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(0.45f, height * 0.55f, 0.45f), Centre = new Vector3(0f, height * 0.275f, 0f), Colour = PalmTrunk });
        o.AddComponent(new ShapeView { Kind = ShapeKind.Cylinder, Size = new Vector3(0.38f, height * 0.5f, 0.38f), Centre = new Vector3(0f, height * 0.72f, 0.35f), Colour = PalmTrunk });
        o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = new Vector3(0.45f, height, 0.45f), Centre = new Vector3(0f, height * 0.5f, 0f) });
        var crown = o.CreateChild("Crown");
        crown.Transform.LocalPosition = new Vector3(0f, height, 0.5f);
        for (var i = 0; i < 5; i++)
        {
            var frond = crown.CreateChild("Frond");
            frond.Transform.LocalRotation = Transform.Yaw(i * 72f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.28f);
            frond.AddComponent(new ShapeView { Size = new Vector3(1.1f, 0.12f, height * 0.42f), Centre = new Vector3(0f, 0f, height * 0.2f), Colour = Colour.Lerp(PalmLeaf, Colour.Black, i * 0.05f) });
        }

        return o;
    }

    /// <summary>
    /// A drivable sand hump along its forward: a slope up over <paramref name="length"/> metres to
    /// <paramref name="height"/>, a flat crest, and a slope down again.
    /// </summary>
    public static SceneObject Dune(Scene scene, SceneObject? parent, Vector3 position, float yawDeg, float length, float width, float height)
    {
        var o = WorldKit.Place(scene, parent, "Dune", position, yawDeg);
        const float crest = 4f;
        WorldKit.Ramp(scene, o, Vector3.Zero, 0f, length, width, height, DuneSand);
        WorldKit.Ramp(scene, o, new Vector3(0f, 0f, length * 2f + crest), 180f, length, width, height, DuneSand);
        var top = new Vector3(width, height, crest);
        o.AddComponent(new ShapeView { Size = top, Centre = new Vector3(0f, height * 0.5f, length + crest * 0.5f), Colour = DuneSand });
        o.AddComponent(new BoxCollider { Friction = WorldKit.SolidFriction, Size = top, Centre = new Vector3(0f, height * 0.5f, length + crest * 0.5f) });
        return o;
    }

    /// <summary>A big rounded sand hill to stand on the horizon, out of reach: drawn only.</summary>
    public static SceneObject FarHill(Scene scene, SceneObject? parent, Vector3 position, Vector3 size)
    {
        var o = WorldKit.Place(scene, parent, "Sand Hill", position, 0f);
        o.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = size, Colour = Colour.Lerp(DuneSand, RockLight, 0.2f) });
        return o;
    }
}
