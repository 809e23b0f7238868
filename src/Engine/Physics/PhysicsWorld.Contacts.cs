using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GateRally.Engine.Physics;

/// <summary>Contact starts: Jitter reports them inside the step; they become collision events after it.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> beginCollide;
    private readonly List<PendingBegin> begins = new();

    /// <summary>A shape pair that started touching during the step, with what was known at that moment.</summary>
    private readonly record struct PendingBegin(ulong Shape1, ulong Shape2, JBody Body1, Vector3 Point, Vector3 Normal);

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Raised on both bodies of the pair; keep one.
        ref var data = ref arbiter.Handle.Data;
        var k1 = data.Key.Key1;
        var k2 = data.Key.Key2;
        for (var i = 0; i < begins.Count; i++)
            if (begins[i].Shape1 == k1 && begins[i].Shape2 == k2)
                return;
        ReadContact(arbiter, out var point, out var normal, out _);
        begins.Add(new PendingBegin(k1, k2, arbiter.Body1, point, normal));
    }

    private void CollectCollisions()
    {
        for (var i = 0; i < begins.Count; i++)
        {
            var begin = begins[i];
            if (!shapeOwners.TryGetValue(begin.Shape1, out var a) || !shapeOwners.TryGetValue(begin.Shape2, out var b))
                continue;
            if (a.IsTrigger || b.IsTrigger)
                continue;
            var bodyA = a.Body;
            var bodyB = b.Body;
            if (bodyA is null || bodyB is null || bodyA == bodyB)
                continue;
            // Two bodies that are not simulated (static or kinematic) never report a collision.
            if (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic)
                continue;

            // After the step the arbiter holds the solved impulses; it is gone if the touch already ended.
            var point = begin.Point;
            var normal = begin.Normal;
            var impulse = 0f;
            if (world.GetArbiter(begin.Shape1, begin.Shape2, out var arbiter) && arbiter is not null)
            {
                ReadContact(arbiter, out var p, out var n, out impulse);
                if (n != Vector3.Zero)
                {
                    point = p;
                    normal = n;
                }
            }

            // Jitter's normal pushes its Body2 (points toward it); ours points toward collider a.
            if (begin.Body1 == bodyA)
                normal = -normal;

            AddEvent(EventKind.Collision, a, b, point, normal, impulse);
        }

        begins.Clear();
    }

    /// <summary>
    /// Mean point and first normal of the arbiter's valid contacts (the normal points toward Body2), and the
    /// sum of their normal impulses from the step just solved (N·s): a measure of how hard the hit was.
    /// </summary>
    private static void ReadContact(Arbiter arbiter, out Vector3 point, out Vector3 normal, out float impulse)
    {
        ref var data = ref arbiter.Handle.Data;
        Vector3 origin = arbiter.Body1.Position;
        point = Vector3.Zero;
        normal = Vector3.Zero;
        impulse = 0f;
        var count = 0;
        var mask = data.UsageMask;
        for (var i = 0; i < 4; i++)
        {
            var valid = (mask & (1u << i)) != 0;
            var solved = (mask & (1u << (i + 4))) != 0;
            if (!valid && !solved)
                continue;
            ref var contact = ref ContactAt(ref data, i);
            if (solved)
                impulse += contact.Impulse;
            if (!valid)
                continue;
            point += origin + (Vector3)contact.RelativePosition1;
            if (count == 0)
                normal = contact.Normal;
            count++;
        }

        if (count > 0)
            point /= count;
        else
            point = origin;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }
}
