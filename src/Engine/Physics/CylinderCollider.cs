using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GateRally.Engine.Physics;

/// <summary>
/// An upright round post: a cylinder of <see cref="Radius"/> and <see cref="Height"/> metres along the local Y
/// axis, centred at <see cref="Centre"/>. What touches it slides round it; a box of the same size has edges to
/// catch on.
/// </summary>
public sealed class CylinderCollider : Collider
{
    private float radius = 0.5f;
    private float height = 1f;

    public float Radius
    {
        get => radius;
        set => SetShapeValue(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => SetShapeValue(ref height, value);
    }

    // Round in plan: the larger horizontal scale sizes the radius, the vertical one the height.
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new CylinderShape(MathF.Max(0.001f, height * scale.Y), MathF.Max(0.001f, radius * MathF.Max(scale.X, scale.Z)));
}
