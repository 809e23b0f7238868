/*
 * Checks when trigger overlaps are reported and to which objects. Each test builds a small scene
 * with PhysicsScene, steps the host and reads the ContactLog components, which collect the entries
 * each object received. Most scenes log both sides of the pair, since an entry is delivered to the
 * trigger and to what met it. Assert.Single carries much of the weight: it fails on a missing
 * entry and on a repeated one.
 */
using System.Numerics;
using GateRally.Engine.Animation;
using GateRally.Engine.Physics;
using static GateRally.Engine.Tests.Physics.PhysicsScene;

namespace GateRally.Engine.Tests.Physics;

/// <summary>Trigger entries: once per start of an overlap, on both sides, never from disabled colliders.</summary>
public sealed class TriggerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a trigger on the moving body (a pickup sensor) meets the zone's trigger
    public void BodyPassingThroughZone_EntersOnce_OnBothSides_WithoutBeingPushed(bool moverIsTrigger)
    {
        SceneObject car = null!, zone = null!;
        using var host = Run(s =>
        {
            // The zone reaches 1 m from the origin and the car's box 0.5 m from its centre, so
            // they overlap while the car is between x = -1.5 and 1.5, from about 0.35 s to 0.65 s
            // at 10 m/s.
            zone = Zone(s, Vector3.Zero, new Vector3(2, 2, 2));
            car = Crate(s, new Vector3(-5, 0, 0), "Car", gravity: false);
            car.Tag = "Player";
            car.GetComponent<BoxCollider>()!.IsTrigger = moverIsTrigger;
        });
        car.Body().Velocity = new Vector3(10, 0, 0);

        host.StepSeconds(1.5f);

        var zoneSaw = Assert.Single(zone.Log().Triggers);
        Assert.Same(car, zoneSaw.SceneObject);
        Assert.Equal("Player", zoneSaw.SceneObject.Tag);
        var carSaw = Assert.Single(car.Log().Triggers);
        Assert.Equal("Checkpoint", carSaw.SceneObject.Tag);
        // Unchanged speed, and x = -5 + 10 * 1.5 = 10 below, show that the zone neither slowed nor
        // deflected the car.
        Assert.Equal(10f, car.Body().Velocity.X, 0.001f);
        Assert.Equal(10f, car.Transform.Position.X, 0.2f);
        Assert.Empty(car.Log().Collisions);
    }

    [Fact]
    public void ColliderOnAChild_DeliversToTheChildAndToTheBodyObject()
    {
        // The car object has the body but no collider of its own; its only shape is on the shell.
        // Both still get the entry, while the zone is told of the shell as the object and of the
        // car's body as the attached one.
        SceneObject car = null!, shell = null!, zone = null!;
        using var host = Run(s =>
        {
            zone = Zone(s, Vector3.Zero, new Vector3(2, 2, 2));
            car = s.CreateObject("Car");
            car.Tag = "Player";
            car.Transform.LocalPosition = new Vector3(-5, 0, 0);
            car.AddComponent(new RigidBody { Mass = 1200f, UseGravity = false });
            car.AddComponent<ContactLog>();
            shell = car.CreateChild("Shell");
            shell.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            shell.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
            shell.AddComponent<ContactLog>();
        });
        car.Body().Velocity = new Vector3(10, 0, 0);

        host.StepSeconds(1.5f);

        Assert.Same(zone, Assert.Single(car.Log().Triggers).SceneObject);
        Assert.Same(zone, Assert.Single(shell.Log().Triggers).SceneObject);
        var seen = Assert.Single(zone.Log().Triggers);
        Assert.Same(shell, seen.SceneObject);
        Assert.Same(car.Body(), seen.AttachedBody);
    }

    [Fact]
    public void TriggerRidingOnABody_ReportsToItsOwnObjectOnly()
    {
        // A car's guard zone touching a solid wall: the guard hears it, the car's body must not take it for
        // an entry of its own (its rules would read the wall's tag as a zone it drove into).
        SceneObject car = null!, guard = null!, wall = null!;
        // The wall fills x = 3 to 4 and the guard reaches x = 4, while the car's own box ends at
        // 0.5, so only the guard touches the wall.
        using var host = Run(s =>
        {
            wall = s.CreateObject("Wall");
            wall.Tag = "Finish";
            wall.Transform.LocalPosition = new Vector3(3.5f, 0, 0);
            wall.AddComponent(new BoxCollider { Size = new Vector3(1, 3, 6) });
            wall.AddComponent<ContactLog>();
            car = Crate(s, new Vector3(0, 0, 0), "Car", gravity: false);
            guard = car.CreateChild("Guard");
            guard.AddComponent(new BoxCollider { Size = new Vector3(8, 1, 1), IsTrigger = true });
            guard.AddComponent<ContactLog>();
        });

        host.Step(5);

        // The guard also encloses the car's own box, so a single entry shows that colliders of the
        // same body are not reported to each other.
        Assert.Same(wall, Assert.Single(guard.Log().Triggers).SceneObject);
        Assert.Same(guard, Assert.Single(wall.Log().Triggers).SceneObject);
        Assert.Empty(car.Log().Triggers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DisabledTriggerFiresNothing_AndFiresWhenEnabledAgain(bool deactivateObject)
    {
        SceneObject crate = null!, zone = null!;
        using var host = Run(s =>
        {
            zone = Zone(s, Vector3.Zero, new Vector3(4, 4, 4));
            crate = Crate(s, Vector3.Zero, gravity: false); // resting inside the zone
        });
        // Switches the zone off by either route, the whole object or just its collider; both must
        // behave alike.
        void Set(bool on)
        {
            if (deactivateObject)
                zone.SetActive(on);
            else
                zone.GetComponent<BoxCollider>()!.Enabled = on;
        }

        Set(false);
        host.Step(90); // long enough for the crate to fall asleep
        Assert.Empty(crate.Log().Triggers);

        Set(true);
        host.Step(20);
        // The crate has not moved, so the entry has to come from the zone being enabled, not from
        // any motion of the body.
        Assert.Single(crate.Log().Triggers);
        Assert.Single(zone.Log().Triggers);

        // Leaving for a step and coming back is a new entry.
        Set(false);
        // One step with the zone off is enough to end the overlap, so the count goes from 1 to 2
        // below.
        host.Step();
        Set(true);
        host.Step(5);
        Assert.Equal(2, crate.Log().Triggers.Count);
    }

    [Fact]
    public void StaticTriggerOverlappingStaticGround_NeverFires()
    {
        SceneObject ground = null!, zone = null!;
        using var host = Run(s =>
        {
            // The slab's top is at y = 0 and the zone spans y = -2 to 2, so they overlap
            // throughout; with no body on either side, that is no entry.
            ground = Ground(s);
            zone = Zone(s, Vector3.Zero, new Vector3(4, 4, 4));
        });
        host.Step(30);
        Assert.Empty(zone.Log().Triggers);
        Assert.Empty(ground.Log().Triggers);
    }

    [Theory]
    [InlineData(false)] // a collider with no body, moved by its animator
    [InlineData(true)]  // a kinematic body following its object
    public void AnimatedCollider_EntersAStaticTrigger(bool kinematicBody)
    {
        SceneObject traffic = null!, zone = null!;
        using var host = Run(s =>
        {
            zone = Zone(s, new Vector3(0, 0, 0), new Vector3(2, 2, 2));
            traffic = s.CreateObject("Traffic");
            traffic.Tag = "Traffic";
            traffic.Transform.LocalPosition = new Vector3(-6, 0, 0);
            if (kinematicBody)
                traffic.AddComponent(new RigidBody { IsKinematic = true });
            traffic.AddComponent(new BoxCollider { Size = Vector3.One });
            traffic.AddComponent<ContactLog>();
            // The clip covers 12 m in 2 s, so the box meets the zone at x = -1.5 after about 0.75
            // s. The run lasts 2.5 s, past the end, and the final position check shows the object
            // resting at the last key.
            traffic.AddComponent<Animator>().AddClip(new AnimationClip("Drive", false,
                [Keyframe.At(0f, new Vector3(-6, 0, 0)), Keyframe.At(2f, new Vector3(6, 0, 0))]));
        });

        host.StepSeconds(2.5f);

        Assert.Equal(6f, traffic.Transform.Position.X, 0.001f);
        Assert.Same(traffic, Assert.Single(zone.Log().Triggers).SceneObject);
        Assert.Same(zone, Assert.Single(traffic.Log().Triggers).SceneObject);
    }

    [Fact]
    public void ObjectDeactivatedByAnEarlierEvent_GetsNoLaterEvent()
    {
        SceneObject car = null!, first = null!, second = null!;
        using var host = Run(s =>
        {
            car = Crate(s, new Vector3(-3, 0, 0), "Car", gravity: false);
            first = Zone(s, Vector3.Zero, new Vector3(1, 2, 2), "First");
            // Same place and size as the first zone, so the car reaches both in the same step,
            // after 2 m or about 0.2 s. The second zone's entry is then already due when the first
            // one's handler switches it off.
            second = Zone(s, Vector3.Zero, new Vector3(1, 2, 2), "Second");
            // Collecting one coin removes the other (both overlap the car in the same step).
            first.Log().OnTrigger = (_, _) => second.SetActive(false);
        });
        car.Body().Velocity = new Vector3(10, 0, 0);

        host.StepSeconds(1f);

        // The entry is dropped on both sides: the car does not hear of the deactivated zone
        // either. This relies on the first zone's event being delivered first.
        Assert.Same(first, Assert.Single(car.Log().Triggers).SceneObject);
        Assert.Empty(second.Log().Triggers);
    }
}
