using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GateRally.Engine.Physics;

/// <summary>
/// A collider's shape in the Jitter world, placed relative to its body's centre of mass. Carries its owner
/// so that filters, ray casts and overlap queries map tree proxies back to colliders without a look-up.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape local, Vector3 offset, Quaternion rotation)
        : base(local, offset, JMatrix.CreateFromQuaternion(rotation))
    {
        Owner = owner;
        Offset = offset;
        Rotation = rotation;
    }

    public Collider Owner { get; }

    /// <summary>Where the shape sits in its body's frame (relative to the centre of mass), as built.</summary>
    public Vector3 Offset { get; }

    public Quaternion Rotation { get; }

    /// <summary>A box's front (+Z) face curved in plan: its radius and the box's half extents, scaled; 0 = flat.</summary>
    public float FrontCurve { get; init; }

    public Vector3 HalfSize { get; init; }
}
