using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Engine.Physics;
using GateRally.Game.Courses;
using GateRally.Game.Play.Hud;
using GateRally.Game.Tests.Courses;

namespace GateRally.Game.Tests.Play;

/// <summary>The pointer at the screen's edge towards the next gate while the gate is out of view.</summary>
public sealed class GateEdgePointerTests
{
    private const float Aspect = 16f / 9f;

    // A camera at the origin looking down +Z: +X is on the screen's left.
    [Theory]
    [InlineData(0f, 0f, 50f, null, null)]         // straight ahead: in view, no pointer
    [InlineData(-20f, 1f, 50f, null, null)]       // ahead and a little right: still in view
    [InlineData(-80f, 0f, 20f, 1f, 0f)]           // far to the right: right edge, pointing right
    [InlineData(80f, 0f, 20f, -1f, 0f)]           // far to the left: left edge, pointing left
    [InlineData(-10f, 0f, -50f, 1f, 0f)]          // behind, a little right: the right edge
    [InlineData(10f, 0f, -50f, -1f, 0f)]          // behind, a little left: the left edge
    public void EdgePlace_PointsTowardsAGateOutOfView(float x, float y, float z, float? dirX, float? dirY)
    {
        var place = GateEdgePointer.EdgePlace(Vector3.Zero, Quaternion.Identity, 60f, Aspect, new Vector3(x, y, z));

        if (dirX is null)
        {
            Assert.Null(place);
            return;
        }

        Assert.NotNull(place);
        var (at, direction) = place.Value;
        Assert.Equal(dirX.Value, direction.X, 2);
        Assert.Equal(dirY!.Value, direction.Y, 2);
        Assert.True(at.X is > 0f and < 1f && at.Y is > 0f and < 1f, $"on the screen: {at}");
        Assert.True(MathF.Abs(at.X - 0.5f) > 0.45f, $"at the side edge: {at}");
    }

    [Fact]
    public void InALevel_AGateBehindTheCar_ShowsThePointer_AndTurningToItHidesIt()
    {
        using var host = CourseLevels.Start(Course.City, 2);
        host.Step(3);
        var route = host.Scene.FindFirst<LevelRoute>()!;
        var pointer = host.Scene.FindFirst<GateEdgePointer>()!;
        var body = host.Scene.FindWithTag("Car")!.GetComponent<RigidBody>()!;
        var s = route.Gates[0] * 0.5f;

        // Driving away from it: the chase camera swings round behind the car.
        body.Teleport(route.Path.PointAt(s) + new Vector3(0f, 0.6f, 0f), Transform.Yaw(route.Path.YawAt(s) + 180f));
        body.Velocity = -route.Path.DirectionAt(s) * 12f;
        host.Input.Throttle = 0.6f;
        host.StepSeconds(5f);
        Assert.True(pointer.Arrow!.Visible, "the gate is behind: the pointer shows");
        host.Input.Throttle = 0f;

        body.Teleport(route.Path.PointAt(s) + new Vector3(0f, 0.6f, 0f), Transform.Yaw(route.Path.YawAt(s)));
        body.Velocity = route.Path.DirectionAt(s) * 12f;
        host.StepSeconds(2f);
        Assert.False(pointer.Arrow.Visible, "the gate is ahead in view: no pointer");
    }
}
