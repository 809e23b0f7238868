/*
 * Checks the pose a body is drawn at between physics steps, and the leftover step fraction that
 * drives it. DrawPosition runs from the older step pose at 0 to the current one at 1, and
 * DrawCorrection is the matrix from the current pose back to the drawn one. The tests step a
 * falling crate, teleport one, and run an empty scene at several frame times.
 */
using System.Numerics;
using GateRally.Engine.Physics;
using static GateRally.Engine.Tests.Physics.PhysicsScene;

namespace GateRally.Engine.Tests.Physics;

/// <summary>A moving body is drawn between its last two physics steps, by how far the frame is into the next.</summary>
public sealed class DrawBlendTests
{
    [Fact]
    public void FallingBody_IsDrawnBetweenItsLastTwoStepPoses()
    {
        SceneObject crate = null!;
        using var host = Run(s => crate = Crate(s, new Vector3(0, 20, 0)));
        // Half a second of falling gives the crate speed, so the next step moves it measurably.
        host.StepSeconds(0.5f);
        var before = crate.Transform.Position;
        host.Step();
        var now = crate.Transform.Position;
        var body = crate.Body();
        Assert.True(now.Y < before.Y, "the crate falls");
        Assert.Equal(before, body.DrawPosition(0f));
        Assert.Equal(now, body.DrawPosition(1f));
        Assert.Equal((before.Y + now.Y) * 0.5f, body.DrawPosition(0.5f).Y, 4);
        Assert.Equal(Matrix4x4.Identity, body.DrawCorrection(1f));
        var moved = Vector3.Transform(now, body.DrawCorrection(0f));
        Assert.True(Vector3.Distance(moved, before) < 1e-3f, "the correction carries a point on the body back to where it was drawn");
    }

    [Fact]
    public void TeleportedBody_IsDrawnWhereItWasPut_NotSlidThere()
    {
        SceneObject crate = null!;
        using var host = Run(s => crate = Crate(s, new Vector3(0, 20, 0)));
        host.StepSeconds(0.5f);
        var target = new Vector3(50, 10, 0);
        crate.Body().Teleport(target, Quaternion.Identity);
        // Fraction 0 picks the older pose, so the teleport must overwrite that one too; otherwise
        // the crate would be drawn sliding from its old place.
        Assert.Equal(target, crate.Body().DrawPosition(0f));
        host.Step();
        Assert.Equal(target, crate.Body().DrawPosition(0f));
    }

    [Theory]
    [InlineData(1f / 120f, 0.5f)]   // a 120 Hz display: every other frame runs a step
    [InlineData(1f / 60f, 0f)]      // in step with the physics
    [InlineData(1f / 144f, 0.4167f)]
    public void FixedStepFraction_IsTheShareOfAStepOwed(float frame, float afterOneFrame)
    {
        using var host = Run(_ => { });
        // The expected share is frame time over a 1/60 s step: 1/144 s gives 60/144 = 0.4167,
        // while a full 1/60 s runs the step and leaves 0.
        host.FrameTime = frame;
        host.Step();
        Assert.Equal(afterOneFrame, host.Runtime.FixedStepFraction, 2);
        Assert.InRange(host.Runtime.FixedStepFraction, 0f, 1f);
    }
}
