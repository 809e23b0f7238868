using System.Numerics;
using GateRally.Engine.Physics;
using static GateRally.Engine.Tests.Physics.PhysicsScene;

namespace GateRally.Engine.Tests.Physics;

/// <summary>A box with a curved front face meets a post as a bumper does; round posts are round.</summary>
public sealed class CurvedFrontTests
{
    /// <summary>A 2 m wide, 4 m long box gliding along +Z (no gravity) into a round post 0.5 m to its +X side.</summary>
    private static float SidewaysSpeedAfterHittingAPost(float frontCurve)
    {
        SceneObject box = null!;
        using var host = Run(s =>
        {
            var post = s.CreateObject("Post");
            post.Transform.Position = new Vector3(0.5f, 0f, 5f);
            post.AddComponent(new CylinderCollider { Radius = 0.15f, Height = 4f, Friction = 0f });
            box = s.CreateObject("Box");
            box.Transform.Position = Vector3.Zero;
            box.AddComponent(new RigidBody { Mass = 100f, UseGravity = false, AngularDrag = 0f });
            box.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 4f), Friction = 0f, FrontCurveRadius = frontCurve });
        });
        box.Body().Velocity = new Vector3(0f, 0f, 3f);
        host.StepSeconds(2f);
        return box.Body().Velocity.X;
    }

    [Fact]
    public void OffCentrePost_PushesACurvedFrontFurtherAside_ThanAFlatOne()
    {
        var flat = SidewaysSpeedAfterHittingAPost(0f);
        var curved = SidewaysSpeedAfterHittingAPost(2f);

        // The flat box only glances off as it turns; the curve's normal adds a push away from the post's side.
        Assert.True(curved < 0f && curved < 1.5f * flat, $"sideways after the hit: curved {curved:0.000} m/s, flat {flat:0.000} m/s");
    }

    [Fact]
    public void CurvedFront_HeadOnIntoAWall_StopsAtTheMiddleOfTheCurve_WithoutTurning()
    {
        SceneObject box = null!;
        using var host = Run(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 6f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(10f, 2f, 0.5f) });
            box = s.CreateObject("Box");
            box.AddComponent(new RigidBody { Mass = 100f, UseGravity = false });
            box.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 4f), FrontCurveRadius = 2f });
        });
        box.Body().Velocity = new Vector3(0f, 0f, 3f);
        host.StepSeconds(2f);

        var p = box.Transform.Position;
        Assert.InRange(p.Z, 3.6f, 3.8f); // the curve's middle meets the wall's face at z = 5.75
        Assert.True(box.Body().Velocity.Z < 0.05f, $"it does not go through: {box.Body().Velocity.Z:0.00} m/s");
        Assert.True(MathF.Abs(p.X) < 0.05f && box.Body().AngularVelocity.Length() < 0.05f, $"a centred hit neither slides nor turns it: x {p.X:0.000}, turning {box.Body().AngularVelocity}");
    }
}
