using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GateRally.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> metres centred at <see cref="Centre"/> in local space.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetShapeValue(ref radius, value);
    }

    // A sphere stays round: the largest axis of the object's scale sizes it.
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(0.001f, radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}
