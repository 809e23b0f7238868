using System.Numerics;

namespace GateRally.Engine.Physics;

/// <summary>Trigger entries and contact starts found by a step, delivered to components after it.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsEvent> events = new();
    private readonly List<PhysicsEvent> delivering = new();
    private static readonly EventOrder Order = new();
    private int stepIndex;

    private enum EventKind
    {
        Trigger,
        Collision,
    }

    /// <summary>One event between collider <see cref="A"/> and <see cref="B"/>; for a trigger entry A is the trigger.</summary>
    private readonly record struct PhysicsEvent(
        int Step, EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, float Impulse);

    /// <summary>Step, then triggers before collisions, then by the colliders' ids: the same run gives the same order.</summary>
    private sealed class EventOrder : IComparer<PhysicsEvent>
    {
        public int Compare(PhysicsEvent x, PhysicsEvent y)
        {
            var c = x.Step.CompareTo(y.Step);
            if (c != 0)
                return c;
            c = ((int)x.Kind).CompareTo((int)y.Kind); // as int: Enum.CompareTo boxes
            if (c != 0)
                return c;
            c = Math.Min(x.A.Id, x.B.Id).CompareTo(Math.Min(y.A.Id, y.B.Id));
            if (c != 0)
                return c;
            c = Math.Max(x.A.Id, x.B.Id).CompareTo(Math.Max(y.A.Id, y.B.Id));
            return c != 0 ? c : x.A.Id.CompareTo(y.A.Id);
        }
    }

    private void AddEvent(EventKind kind, Collider a, Collider b, Vector3 point, Vector3 normal, float impulse) =>
        events.Add(new PhysicsEvent(stepIndex, kind, a, b, point, normal, impulse));

    /// <summary>
    /// Delivers the buffered events to every enabled component of both colliders' objects, and of the objects of
    /// the bodies they belong to (for a trigger entry, only the solid side's body hears it). An event whose collider was disabled or deactivated by an earlier one is
    /// skipped; each component is checked again just before its call.
    /// </summary>
    public void DispatchEvents()
    {
        if (events.Count == 0)
            return;
        // Insertion sort: a step has a handful of events, and List.Sort with a comparer allocates a delegate.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var j = delivering.Count;
            delivering.Add(e);
            while (j > 0 && Order.Compare(delivering[j - 1], e) > 0)
            {
                delivering[j] = delivering[j - 1];
                j--;
            }

            delivering[j] = e;
        }

        events.Clear();
        try
        {
            for (var i = 0; i < delivering.Count; i++)
            {
                var e = delivering[i];
                if (!e.A.IsActiveAndEnabled || !e.B.IsActiveAndEnabled)
                    continue;
                if (e.Kind == EventKind.Trigger)
                {
                    DeliverTrigger(e.A, e.B);
                    DeliverTrigger(e.B, e.A);
                }
                else
                {
                    DeliverCollision(e.A, new Collision(e.A, e.B, e.Point, e.Normal, e.Impulse));
                    DeliverCollision(e.B, new Collision(e.B, e.A, e.Point, -e.Normal, e.Impulse));
                }
            }
        }
        finally
        {
            delivering.Clear();
        }
    }

    private static void DeliverTrigger(Collider ours, Collider other)
    {
        var own = ours.SceneObject;
        TriggerTo(own, other);
        // A body enters a zone through its solid shapes. A trigger riding on a body (a car's proximity guard)
        // reports only to its own object, so the body never mistakes a guard's touch for its own entry.
        if (ours.IsTrigger)
            return;
        var bodyObject = ours.Owner?.SceneObject;
        if (bodyObject is not null && bodyObject != own)
            TriggerTo(bodyObject, other);
    }

    private static void TriggerTo(SceneObject target, Collider other)
    {
        var list = target.Components;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
            if (list[i] is ContactComponent { IsActiveAndEnabled: true } listener)
                listener.TriggerEntered(other);
    }

    private static void DeliverCollision(Collider ours, Collision collision)
    {
        var own = ours.SceneObject;
        CollisionTo(own, collision);
        var bodyObject = ours.Owner?.SceneObject;
        if (bodyObject is not null && bodyObject != own)
            CollisionTo(bodyObject, collision);
    }

    private static void CollisionTo(SceneObject target, in Collision collision)
    {
        var list = target.Components;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
            if (list[i] is ContactComponent { IsActiveAndEnabled: true } listener)
                listener.Collided(collision);
    }
}
