using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GateRally.Engine.Physics;

/// <summary>A box of <see cref="Size"/> metres (full extents), centred at <see cref="Centre"/> in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Jitter rejects degenerate boxes; a flat authored box (a 0-thick plane) gets 1 mm.
        var s = Vector3.Max(size * scale, new Vector3(0.001f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
