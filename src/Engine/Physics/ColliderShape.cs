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
    }

    public Collider Owner { get; }
}
