using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace GateRally.Engine.Physics;

/// <summary>
/// Triggers, which Jitter2 lacks: trigger pairs are kept out of the solver by the broad-phase filter, then after
/// each step every moving body's shapes are queried against the tree and confirmed with an exact overlap test.
/// An entry is a pair overlapping now that did not overlap after the previous step.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Sized for a busy course so that steady stepping does not grow them.
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private HashSet<ulong> overlapping = new(64);
    private HashSet<ulong> overlappingBefore = new(64);

    /// <summary>Rejects every pair with a trigger shape, so triggers never push.</summary>
    private sealed class TriggerPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is ColliderShape a && a.Owner.IsTrigger) && !(proxyB is ColliderShape b && b.Owner.IsTrigger);
    }

    private void CollectTriggerEntries()
    {
        (overlappingBefore, overlapping) = (overlapping, overlappingBefore);
        overlapping.Clear();

        // Only shapes that move can start an overlap: a static trigger and a static solid never meet.
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is null)
                continue;
            for (var j = 0; j < rb.Colliders.Count; j++)
                QueryOverlaps(rb.Colliders[j]);
        }

        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].Following)
                QueryOverlaps(colliders[i]);
    }

    private void QueryOverlaps(Collider mover)
    {
        var shape = mover.Shape;
        if (shape is null || !mover.IsActiveAndEnabled)
            return;
        candidates.Clear();
        var box = shape.WorldBoundingBox;
        world.DynamicTree.Query(candidates, in box);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape otherShape)
                continue;
            var other = otherShape.Owner;
            if (!mover.IsTrigger && !other.IsTrigger)
                continue;
            if (otherShape.RigidBody == shape.RigidBody || !other.IsActiveAndEnabled)
                continue;
            // Two moving shapes see each other twice: the lower id asks.
            if (other.IsMover && other.Id < mover.Id)
                continue;
            if (!Overlaps(shape, otherShape))
                continue;
            var key = PairKey(mover.Id, other.Id);
            if (!overlapping.Add(key) || overlappingBefore.Contains(key))
                continue;
            // The trigger's side is told first; between two triggers, the lower id.
            if (mover.IsTrigger && (!other.IsTrigger || mover.Id < other.Id))
                AddEvent(EventKind.Trigger, mover, other, default, default, 0f);
            else
                AddEvent(EventKind.Trigger, other, mover, default, default, 0f);
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        // Bounding boxes alone give false candidates (rotated boxes, spheres): confirm exactly.
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JQuaternion ra = bodyA.Orientation;
        JQuaternion rb = bodyB.Orientation;
        JVector pa = bodyA.Position;
        JVector pb = bodyB.Position;
        return NarrowPhase.Overlap(a, b, ra, rb, pa, pb);
    }

    private static ulong PairKey(int a, int b) =>
        a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;
}
