/*
 * Checks which objects hear about a touch, how often, and with what data. Each test builds a scene
 * through Run, lets the host step, then reads the collisions that the ContactLog components
 * gathered. Those lists only grow during a test, so a count covers everything since the scene
 * began, including the first landing. The cases cover resting, bouncing, a collider on a child of
 * the body, and colliders moved by an Animator without a RigidBody.
 */
using System.Numerics;
using GateRally.Engine.Animation;
using GateRally.Engine.Physics;
using static GateRally.Engine.Tests.Physics.PhysicsScene;

namespace GateRally.Engine.Tests.Physics;

/// <summary>Collision events: once per start of a touch, on both sides, with point, normal and impulse.</summary>
public sealed class CollisionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the other shape order inside the engine: the normal must still face the crate
    public void DroppedCrate_CollidesOnce_WhileItRests(bool crateFirst)
    {
        SceneObject ground = null!, crate = null!;
        using var host = Run(s =>
        {
            // Exactly one of the two crate lines runs, so the flag changes only whether the crate
            // or the ground is created first.
            if (crateFirst)
                crate = Crate(s, new Vector3(0, 2, 0));
            ground = Ground(s);
            if (!crateFirst)
                crate = Crate(s, new Vector3(0, 2, 0));
        });

        host.StepSeconds(3f);

        // Three seconds cover the fall and a long rest; a contact that merely persists must add no
        // second entry.
        var hit = Assert.Single(crate.Log().Collisions);
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(ground, hit.OtherObject);
        Assert.Equal("Ground", hit.OtherTag);
        // OtherBody can be null while OtherObject is set, so a handler has to check it before use.
        Assert.Null(hit.OtherBody);
        Assert.True(hit.Normal.Y > 0.99f, $"the crate is pushed up, normal {hit.Normal}");
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        // Falling 1.5 m: about 5.4 m/s into the ground, 10 kg: tens of N·s.
        Assert.InRange(hit.Impulse, 10f, 120f);

        var seen = Assert.Single(ground.Log().Collisions);
        Assert.Same(crate, seen.OtherObject);
        // Compared without tolerance: both sides must get the same normal with opposite sign, each
        // pointing towards the object that is told.
        Assert.Equal(-hit.Normal, seen.Normal);
    }

    [Fact]
    public void TouchingAgainAfterSeparating_CountsAgain()
    {
        SceneObject crate = null!;
        using var host = Run(s =>
        {
            Ground(s);
            crate = Crate(s, new Vector3(0, 2, 0));
        });
        host.StepSeconds(2f);
        // Pins the count at one before the push, so the final two means exactly one new touch.
        Assert.Single(crate.Log().Collisions);

        crate.Body().ApplyImpulse(new Vector3(0, 60, 0)); // 6 m/s up: about 1.8 m of flight
        host.StepSeconds(0.3f);
        // After 0.3 s the crate is near 0.5 + 1.8 - 0.44 = 1.86, which proves a real separation.
        Assert.True(crate.Transform.Position.Y > 1f, "the crate left the ground");
        host.StepSeconds(2f);

        Assert.Equal(2, crate.Log().Collisions.Count);
    }

    [Fact]
    public void CrateOnAChildCollider_ReportsToTheBodyObjectOnce()
    {
        SceneObject car = null!, shell = null!;
        using var host = Run(s =>
        {
            Ground(s);
            car = s.CreateObject("Car");
            car.Transform.LocalPosition = new Vector3(0, 1, 0);
            // The body sits on the car and the only collider on its child, so one touch has to
            // reach two objects, once each.
            car.AddComponent(new RigidBody { Mass = 1200f });
            car.AddComponent<ContactLog>();
            shell = car.CreateChild("Shell");
            shell.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            shell.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f) });
            shell.AddComponent<ContactLog>();
        });

        host.StepSeconds(2f);

        // The car's log names the shell's collider, as the car has none of its own.
        Assert.Same(shell.GetComponent<BoxCollider>(), Assert.Single(car.Log().Collisions).Collider);
        Assert.Single(shell.Log().Collisions);
        // The shell's centre is 0.5 above the car and its half height is 0.5, so the car's origin
        // lands at 0.
        Assert.InRange(car.Transform.Position.Y, -0.02f, 0.02f); // shell bottom sits on the ground
    }

    [Fact]
    public void StaticAndKinematic_NeverCollideWithEachOther()
    {
        SceneObject ground = null!, barrier = null!;
        using var host = Run(s =>
        {
            ground = Ground(s);
            barrier = s.CreateObject("Barrier");
            barrier.Transform.LocalPosition = new Vector3(-3, 0.5f, 0);
            barrier.AddComponent(new BoxCollider { Size = Vector3.One });
            barrier.AddComponent<ContactLog>();
            // At 0.4 the barrier's underside is 0.1 below the ground's surface, so the two overlap
            // all along the slide and silence is not due to a gap.
            barrier.AddComponent<Animator>().AddClip(new AnimationClip("Slide", false,
                [Keyframe.At(0f, new Vector3(-3, 0.4f, 0)), Keyframe.At(1f, new Vector3(3, 0.4f, 0))]));
        });
        host.StepSeconds(1.5f);
        Assert.Empty(barrier.Log().Collisions);
        Assert.Empty(ground.Log().Collisions);
    }

    [Fact]
    public void AnimatedColliderWithoutBody_PushesASleepingCrateInItsWay()
    {
        SceneObject crate = null!;
        Animator animator = null!;
        using var host = Run(s =>
        {
            Ground(s);
            crate = Crate(s, new Vector3(0, 0.5f, 0));
            var pusher = s.CreateObject("Pusher");
            pusher.Transform.LocalPosition = new Vector3(-3, 0.6f, 0);
            // Its underside hangs at 0.1, clear of the ground, so the crate is all it can meet.
            pusher.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 3) });
            animator = pusher.AddComponent<Animator>();
            animator.AddClip(new AnimationClip("Push", false,
                [Keyframe.At(0f, new Vector3(-3, 0.6f, 0)), Keyframe.At(2f, new Vector3(3, 0.6f, 0))]));
            // Held back until the crate sleeps, so the push itself has to wake it.
            animator.Enabled = false;
        });
        host.StepSeconds(3f); // the crate falls asleep

        animator.Enabled = true;
        host.StepSeconds(2f);

        // The pusher's front face ends at x = 3.5, so a crate still ahead of it must be beyond 3.
        Assert.True(crate.Transform.Position.X > 3f, $"pushed ahead of the pusher, at {crate.Transform.Position}");
        // Searches the log instead of counting, since touches with the ground may be recorded too.
        Assert.Contains(crate.Log().Collisions, c => c.OtherObject.Name == "Pusher");
    }
}
