/*
 * Checks that scene objects and their simulated bodies stay in step: what game code writes must
 * reach the simulation, and simulated motion must come back to the Transform. Each test builds its
 * scene in the callback given to Run, keeps the objects it needs in outer locals, advances the
 * host by steps or seconds, then asserts on the Transform and the body. The expected distances
 * rest on 60 steps per second, so 30 steps are 0.5 s. Tests that measure speed or drift turn
 * gravity off and add no ground, leaving only the tested effect to change the motion.
 */
using System.Numerics;
using GateRally.Engine.Physics;
using static GateRally.Engine.Tests.Physics.PhysicsScene;

namespace GateRally.Engine.Tests.Physics;

/// <summary>Bodies fall, rest, follow game code that moves them, and obey drag and constraints.</summary>
public sealed class BodyMotionTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.4f)] // lowered centre of mass: the shape must stay where the collider is
    public void DroppedCrate_ComesToRestOnTheGround(float centreOfMassY)
    {
        // Assigned inside the callback, so Run must have called it before the first use below.
        SceneObject crate = null!;
        using var host = Run(s =>
        {
            Ground(s);
            crate = Crate(s, new Vector3(0, 3, 0));
            crate.Body().CentreOfMass = new Vector3(0, centreOfMassY, 0);
        });

        host.StepSeconds(3f);

        var p = crate.Transform.Position;
        // The crate's centre rests half a metre up. Had the shape moved down with a centre of mass
        // at -0.4, the object would settle near 0.9 and miss this range.
        Assert.InRange(p.Y, 0.45f, 0.52f);
        Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Z), 0f, 0.01f);
        Assert.True(crate.Body().Speed < 0.05f, $"a resting crate barely moves, speed {crate.Body().Speed} m/s");
        // With the offset at -0.4, the world centre of mass is expected at 0.5 - 0.4 = 0.1.
        Assert.Equal(new Vector3(0, 0.5f + centreOfMassY, 0).Y, crate.Body().WorldCentreOfMass.Y, 0.05f);
    }

    [Fact]
    public void MovingTheTransform_TeleportsTheDynamicBody_AndItFallsFromThere()
    {
        SceneObject crate = null!;
        using var host = Run(s =>
        {
            Ground(s);
            crate = Crate(s, new Vector3(0, 0.5f, 0));
        });
        host.StepSeconds(0.5f);

        crate.Transform.Position = new Vector3(8, 4, 0);
        host.Step();
        // One step of free fall costs only a few millimetres, so a height just under 4 shows that
        // the new position was taken over instead of being overwritten with the old 0.5.
        Assert.InRange(crate.Transform.Position.Y, 3.9f, 4.0f);
        Assert.Equal(8f, crate.Transform.Position.X, 0.01f);

        // Falling 3.5 m takes about 0.85 s, which leaves over a second to settle.
        host.StepSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(8f, crate.Transform.Position.X, 0.01f);
    }

    /// <summary>
    /// A body long at rest is written back to its object only when something moved: game code moving the
    /// object or its parent, or a new centre of mass, still places it, after seconds of skipped write-backs.
    /// </summary>
    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("centre of mass")]
    public void CrateLongAtRest_IsStillPlacedByWhateverMovesIt(string what)
    {
        SceneObject crate = null!, holder = null!;
        using var host = Run(s =>
        {
            Ground(s);
            holder = s.CreateObject("Holder");
            crate = Crate(s, new Vector3(0, 0.5f, 0));
            crate.SetParent(holder);
        });
        host.StepSeconds(4f); // asleep by now

        switch (what)
        {
            case "object":
                crate.Transform.Position = new Vector3(8, 4, 0);
                break;
            case "parent":
                // The crate sits 0.5 above its holder, so 3.5 here lifts it to the same world
                // height of 4 as in the "object" case.
                holder.Transform.LocalPosition = new Vector3(8, 3.5f, 0);
                break;
            case "centre of mass":
                // Only the mass point changes here: the object itself must stay at x = 0 and keep
                // its resting height.
                crate.Body().CentreOfMass = new Vector3(0, -0.3f, 0);
                break;
        }

        // A single step has to be enough for the sleeping body to take the change.
        host.Step();
        var expectX = what == "centre of mass" ? 0f : 8f;
        Assert.Equal(expectX, crate.Transform.Position.X, 0.01f);
        host.StepSeconds(2f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(expectX, crate.Transform.Position.X, 0.01f);
        Assert.Equal(0.5f + crate.Body().CentreOfMass.Y, crate.Body().WorldCentreOfMass.Y, 0.05f);
    }

    [Fact]
    public void Teleport_ZeroesVelocityUnlessKept()
    {
        SceneObject a = null!, b = null!;
        using var host = Run(s =>
        {
            // The two crates stay 10 m apart along Z, so neither can disturb the other.
            a = Crate(s, Vector3.Zero, "A", gravity: false);
            b = Crate(s, new Vector3(0, 0, 10), "B", gravity: false);
        });
        a.Body().Velocity = new Vector3(3, 0, 0);
        b.Body().Velocity = new Vector3(3, 0, 0);
        // Both drift to x = 0.5 first, so the teleport has a real offset and a live velocity to
        // deal with.
        host.Step(10);

        a.Body().Teleport(new Vector3(0, 5, 0), Quaternion.Identity);
        b.Body().Teleport(new Vector3(0, 5, 10), Quaternion.Identity, keepVelocity: true);
        host.Step(30);

        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), a.Transform.Position) < 1e-4f, $"A stays put, at {a.Transform.Position}");
        Assert.Equal(1.5f, b.Transform.Position.X, 0.02f); // kept 3 m/s for 0.5 s from x = 0
    }

    [Fact]
    public void RaisingLinearDragAtRunTime_SlowsTheBodyAsExpected()
    {
        SceneObject braked = null!, free = null!;
        using var host = Run(s =>
        {
            braked = Crate(s, Vector3.Zero, "Braked", gravity: false);
            free = Crate(s, new Vector3(0, 0, 10), "Free", gravity: false);
        });
        braked.Body().Velocity = new Vector3(10, 0, 0);
        free.Body().Velocity = new Vector3(10, 0, 0);
        host.Step(30);
        // Baseline: without added drag the speed holds, so the loss measured later comes from
        // LinearDrag alone.
        Assert.Equal(10f, braked.Body().Speed, 0.01f);

        braked.Body().LinearDrag = 5f;
        host.Step(30);

        // 0.5 s at 5 /s: exp(-2.5) of the speed is left.
        Assert.Equal(10f * MathF.Exp(-2.5f), braked.Body().Speed, 0.05f);
        // The untouched crate is the control: changing one body's drag must not slow another.
        Assert.Equal(10f, free.Body().Speed, 0.01f);
    }

    [Theory]
    [InlineData(BodyConstraints.FreezePositionX)]
    [InlineData(BodyConstraints.FreezeRotation)]
    public void Constraints_HoldFrozenAxes(BodyConstraints frozen)
    {
        SceneObject crate = null!;
        using var host = Run(s => crate = Crate(s, Vector3.Zero, gravity: false));
        crate.Body().Constraints = frozen;
        host.Step();
        // Off-centre push: would move along X and Z and spin.
        crate.Body().ApplyImpulse(new Vector3(20, 0, 20), new Vector3(0.5f, 0.5f, 0));
        host.Step(30);

        var p = crate.Transform.Position;
        // 20 N·s on 10 kg gives 2 m/s, about 1 m in 0.5 s; half of that is enough to show that Z
        // is free.
        Assert.True(p.Z > 0.5f, "unfrozen Z still moves");
        // Each case checks only the axis it froze. The dot product is the cosine of half the turn,
        // so 0.99999 allows about half a degree.
        if (frozen == BodyConstraints.FreezePositionX)
            Assert.Equal(0f, p.X, 0.001f);
        else
            Assert.True(Quaternion.Dot(crate.Transform.Rotation, Quaternion.Identity) > 0.99999f, "rotation stays frozen");
    }

    [Fact]
    public void VelocitySetBeforeTheFirstStep_IsKept()
    {
        SceneObject crate = null!;
        using var host = Run(s =>
        {
            crate = Crate(s, Vector3.Zero, gravity: false);
            // Set during scene setup, before any step has run, so the value must survive until the
            // simulation first moves the body.
            crate.Body().Velocity = new Vector3(0, 0, 6);
        });
        host.Step(60);
        Assert.Equal(6f, crate.Transform.Position.Z, 0.05f);
    }
}
