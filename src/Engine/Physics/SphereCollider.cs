using System.Numerics;

namespace GateRally.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vector3 Centre { get; set; }
}
