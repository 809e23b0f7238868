using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Game.Content.Courses;

/// <summary>Small building blocks of course objects: a placed child with a shape and a box collider.</summary>
internal static class CourseParts
{
    public static SceneObject Place(SceneObject parent, string name, Vector3 position, float yawDegrees, string tag = "Untagged")
    {
        var o = parent.CreateChild(name);
        o.Tag = tag;
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Transform.Yaw(yawDegrees);
        return o;
    }

    /// <summary>A shape standing on the object's origin (its base at y = 0), metres.</summary>
    public static ShapeView Shape(SceneObject o, ShapeKind kind, Vector3 size, Colour colour, bool emissive = false, float lift = 0f)
    {
        return o.AddComponent(new ShapeView
        {
            Kind = kind,
            Size = size,
            Centre = new Vector3(0f, size.Y * 0.5f + lift, 0f),
            Colour = colour,
            Emissive = emissive,
        });
    }

    /// <summary>A box collider standing on the object's origin.</summary>
    public static BoxCollider Box(SceneObject o, Vector3 size, bool trigger, bool enabled = true, float lift = 0f)
    {
        var c = o.AddComponent(new BoxCollider
        {
            Size = size,
            Centre = new Vector3(0f, size.Y * 0.5f + lift, 0f),
            IsTrigger = trigger,
        });
        c.Enabled = enabled;
        return c;
    }

    /// <summary>An invisible trigger zone across the road.</summary>
    public static SceneObject Zone(SceneObject parent, string name, Vector3 position, float yaw, Vector3 size, string tag = "Untagged")
    {
        var o = Place(parent, name, position, yaw, tag);
        Box(o, size, trigger: true);
        return o;
    }

    /// <summary>Rotation that tilts the object's +Z upwards by <paramref name="pitchDegrees"/> after facing <paramref name="yawDegrees"/>.</summary>
    public static Quaternion YawPitch(float yawDegrees, float pitchDegrees) =>
        Transform.Yaw(yawDegrees) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchDegrees * MathF.PI / 180f);
}
