using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Content.Courses;

/// <summary>The road, arches, water, ramps and decks the level builder puts down.</summary>
internal static class CourseWorld
{
    private static readonly Colour Asphalt = new(66, 68, 74);
    private static readonly Colour RampColour = new(220, 90, 50);
    private static readonly Colour DeckColour = new(150, 150, 160);
    private static readonly Colour WaterColour = new(40, 110, 190);

    /// <summary>One straight road piece from <paramref name="a"/> to <paramref name="b"/>, drawn just above the ground.</summary>
    public static void Road(SceneObject parent, Vector3 a, Vector3 b, float width)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 0.01f)
            return;
        var piece = CourseParts.Place(parent, "Road piece", (a + b) * 0.5f, RoutePath.YawOf(d / length));
        // Overlap the pieces by half a width so corners have no notches.
        piece.AddComponent(new ShapeView { Size = new Vector3(width, 0.04f, length + width * 0.5f), Centre = new Vector3(0f, 0.02f, 0f), Colour = Asphalt });
    }

    /// <summary>Two posts and a beam over the road, glowing; no collider, so it cannot be hit.</summary>
    public static void Arch(SceneObject o, float span, float height, Colour colour)
    {
        var half = span * 0.5f;
        o.AddComponent(new ShapeView { Kind = ShapeKind.Box, Size = new Vector3(0.5f, height, 0.5f), Centre = new Vector3(-half, height * 0.5f, 0f), Colour = colour, Emissive = true });
        var right = o.CreateChild("Arch post");
        right.AddComponent(new ShapeView { Kind = ShapeKind.Box, Size = new Vector3(0.5f, height, 0.5f), Centre = new Vector3(half, height * 0.5f, 0f), Colour = colour, Emissive = true });
        var beam = o.CreateChild("Arch beam");
        beam.AddComponent(new ShapeView { Kind = ShapeKind.Box, Size = new Vector3(span + 0.5f, 0.6f, 0.5f), Centre = new Vector3(0f, height, 0f), Colour = colour, Emissive = true });
    }

    public static void Water(SceneObject o, float width, float length) =>
        o.AddComponent(new ShapeView { Size = new Vector3(width, 0.05f, length), Centre = new Vector3(0f, 0.03f, 0f), Colour = WaterColour });

    /// <summary>
    /// A ramp whose foot is at <paramref name="foot"/>, rising <paramref name="height"/> metres over
    /// <paramref name="length"/> metres in the <paramref name="yaw"/> direction. Drawn as a wedge; driven on
    /// as a thin tilted slab whose top face is the slope.
    /// </summary>
    public static SceneObject Ramp(SceneObject parent, string name, Vector3 foot, float yaw, float width, float length, float height, bool rising)
    {
        _ = rising;
        var ramp = CourseParts.Place(parent, name, foot, yaw);
        ramp.AddComponent(new ShapeView { Kind = ShapeKind.Ramp, Size = new Vector3(width, height, length), Centre = new Vector3(0f, height * 0.5f, length * 0.5f), Colour = RampColour });
        var pitch = MathF.Atan2(height, length) * 180f / MathF.PI;
        var slope = MathF.Sqrt(length * length + height * height);
        const float thickness = 0.5f;
        var slab = ramp.CreateChild(name + " slope");
        slab.Transform.LocalPosition = new Vector3(0f, height * 0.5f, length * 0.5f);
        slab.Transform.LocalRotation = CourseParts.YawPitch(0f, pitch);
        slab.AddComponent(new BoxCollider { Size = new Vector3(width, thickness, slope), Centre = new Vector3(0f, -thickness * 0.5f, 0f) });
        return ramp;
    }

    /// <summary>A raised deck of <paramref name="height"/> metres, solid, centred on the object.</summary>
    public static void Deck(SceneObject o, float width, float length, float height)
    {
        o.AddComponent(new ShapeView { Size = new Vector3(width, height, length), Centre = new Vector3(0f, height * 0.5f, 0f), Colour = DeckColour });
        o.AddComponent(new BoxCollider { Size = new Vector3(width, height, length), Centre = new Vector3(0f, height * 0.5f, 0f) });
    }
}
