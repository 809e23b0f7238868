using System.Numerics;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Engine;
using GateRally.Game.World;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

public static partial class LevelBuilder
{
    private static readonly Colour CheckerDark = new(24, 24, 28);
    private static readonly Colour CheckerLight = new(246, 246, 240);

    private static SceneObject Place(SceneObject parent, string name, Vector3 position, float yawDegrees, string tag = Tags.Untagged)
    {
        var o = parent.CreateChild(name);
        o.Tag = tag;
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Transform.Yaw(yawDegrees);
        return o;
    }

    /// <summary>A shape standing on the object's origin (its base at y = <paramref name="lift"/>), metres.</summary>
    private static ShapeView Shape(SceneObject o, ShapeKind kind, Vector3 size, Colour colour, bool emissive = false, float lift = 0f, float forward = 0f)
    {
        return o.AddComponent(new ShapeView
        {
            Kind = kind,
            Size = size,
            Centre = new Vector3(0f, size.Y * 0.5f + lift, forward),
            Colour = colour,
            Emissive = emissive,
        });
    }

    /// <summary>A box collider standing on the object's origin.</summary>
    private static BoxCollider Box(SceneObject o, Vector3 size, bool trigger, bool enabled = true, float lift = 0f)
    {
        var c = o.AddComponent(new BoxCollider
        {
            Friction = WorldKit.SolidFriction,
            Size = size,
            Centre = new Vector3(0f, size.Y * 0.5f + lift, 0f),
            IsTrigger = trigger,
        });
        c.Enabled = enabled;
        return c;
    }

    /// <summary>An invisible trigger zone across the road.</summary>
    private static SceneObject Zone(SceneObject parent, string name, Vector3 position, float yaw, Vector3 size, string tag = Tags.Untagged)
    {
        var o = Place(parent, name, position, yaw, tag);
        Box(o, size, trigger: true);
        return o;
    }

    /// <summary>
    /// A chequered band <paramref name="width"/> metres across (local X) and <paramref name="rows"/> squares
    /// of <paramref name="square"/> metres deep, drawn as a light strip with dark squares on it: half the
    /// shapes of drawing every square. <paramref name="upright"/> stands it in the XY plane facing +Z at
    /// <paramref name="face"/> metres forward (a banner); otherwise it lies flat on the ground (a line).
    /// </summary>
    private static void Checkers(SceneObject o, float width, int rows, float square, float baseY, float face, bool upright)
    {
        var columns = Math.Max(2, (int)(width / square));
        var cell = width / columns;
        const float thin = 0.03f;
        var depth = rows * square;
        o.AddComponent(upright
            ? new ShapeView { Size = new Vector3(width, depth, thin), Centre = new Vector3(0f, baseY + depth * 0.5f, face), Colour = CheckerLight, Emissive = true }
            : new ShapeView { Size = new Vector3(width, thin, depth), Centre = new Vector3(0f, baseY + thin * 0.5f, face), Colour = CheckerLight, Emissive = true });
        for (var r = 0; r < rows; r++)
            for (var i = r % 2; i < columns; i += 2)
            {
                var x = -width * 0.5f + cell * (i + 0.5f);
                var along = square * (r + 0.5f);
                o.AddComponent(upright
                    ? new ShapeView { Size = new Vector3(cell, square, thin), Centre = new Vector3(x, baseY + along, face + (face < 0f ? -thin : thin)), Colour = CheckerDark, Emissive = true }
                    : new ShapeView { Size = new Vector3(cell, thin, square), Centre = new Vector3(x, baseY + thin * 1.5f, face - depth * 0.5f + along), Colour = CheckerDark, Emissive = true });
            }
    }
}
