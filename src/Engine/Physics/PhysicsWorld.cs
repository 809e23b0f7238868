using System.Numerics;

namespace GateRally.Engine.Physics;

/// <summary>The scene's physics world (stub; the real bridge is being written).</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene) => this.scene = scene;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void Step(float dt)
    {
        _ = scene;
        _ = dt;
    }

    public void DispatchEvents()
    {
    }

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, RigidBody? ignore = null)
    {
        _ = origin; _ = direction; _ = maxDistance; _ = ignore;
        hit = default;
        return false;
    }

    public void Dispose()
    {
    }
}
