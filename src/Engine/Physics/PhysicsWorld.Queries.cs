using System.Numerics;
using Jitter2.Collision;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GateRally.Engine.Physics;

/// <summary>Ray casts against solid colliders.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPreFilter;
    private JBody? rayIgnore;

    /// <summary>
    /// Nearest solid collider along a ray within <paramref name="maxDistance"/> metres. Triggers, disabled
    /// colliders and the shapes of <paramref name="ignore"/> are skipped. Distance is in metres along the ray;
    /// a ray starting inside a shape hits it at distance 0 with a zero normal.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, RigidBody? ignore = null)
    {
        hit = default;
        var length = direction.Length();
        if (disposed || !(maxDistance > 0f) || !(length > 1e-9f))
            return false;
        EnsureSynced();
        var unit = direction / length;
        rayIgnore = ignore?.Body;
        bool found;
        IDynamicTreeProxy? proxy;
        Jitter2.LinearMath.JVector normal;
        float lambda;
        try
        {
            found = world.DynamicTree.RayCast(origin, unit, maxDistance, rayPreFilter, null, out proxy, out normal, out lambda);
        }
        finally
        {
            rayIgnore = null;
        }

        if (!found || proxy is not ColliderShape shape)
            return false;
        hit = new RayHit(origin + unit * lambda, normal, lambda, shape.Owner);
        return true;
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && !s.Owner.IsTrigger && s.Owner.IsActiveAndEnabled &&
        (rayIgnore is null || s.RigidBody != rayIgnore);
}
