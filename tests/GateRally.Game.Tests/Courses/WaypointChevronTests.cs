/*
 * Checks the arrow's shape, its tilt and the target it leads to. Start gives a settled City level
 * 2 for the scene tests, while the tilt is also checked alone by calling ChevronTilt.Tipped with
 * made-up headings. The last test sends the car through the gates in order and compares the target
 * with the next point on the route.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Play.Motion;

namespace GateRally.Game.Tests.Courses;

/// <summary>The waypoint arrow in a shipped level: a lit chevron tipped towards the camera, leading gate by gate.</summary>
public sealed class WaypointChevronTests
{
    private static HeadlessHost Start()
    {
        var host = CourseLevels.Start(Course.City, 2);
        host.Step(10);
        return host;
    }

    [Fact]
    public void TheArrow_IsALitChevron_TippedTowardsTheCamera()
    {
        using var host = Start();
        var chevron = host.Scene.Find("WaypointArrow")!.FindChild("Chevron")!;
        var shape = chevron.GetComponent<ShapeView>()!;
        var camera = host.Scene.FindFirst<CameraView>()!.SceneObject;

        Assert.Equal(ShapeKind.Chevron, shape.Kind);
        Assert.False(shape.Emissive, "lit, so its top and sides shade apart");
        var up = Vector3.Transform(Vector3.UnitY, chevron.Transform.Rotation);
        var toCamera = camera.Transform.Position - chevron.Transform.Position;
        // Height is dropped so that a camera above the arrow does not count as a lean. A dot
        // product over 0.5 then needs a tilt of more than 30 degrees from upright, as sin 30° is
        // 0.5.
        var flatToCamera = Vector3.Normalize(new Vector3(toCamera.X, 0f, toCamera.Z));
        Assert.True(Vector3.Dot(up, flatToCamera) > 0.5f, $"the top leans towards the camera: up {up}, camera side {flatToCamera}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(70f)]
    [InlineData(180f)]
    public void Tipped_KeepsWhereTheArrowPoints_AcrossTheView(float yaw)
    {
        var heading = Transform.Yaw(yaw);
        // The view looks partly down and to one side, so the test shows that only its horizontal
        // direction sets the axis of the tilt.
        var view = new Vector3(0.3f, -0.2f, 1f);

        var tipped = ChevronTilt.Tipped(heading, view, 40f);

        // Across the view (the screen's left-right) the arrow's direction is what it was; along the view it is shortened.
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(view.X, 0f, view.Z)));
        var before = Vector3.Transform(Vector3.UnitZ, heading);
        var after = Vector3.Transform(Vector3.UnitZ, tipped);
        // Turning about the across axis leaves the part of any vector along that axis unchanged,
        // which keeps left and right true on screen.
        Assert.Equal(Vector3.Dot(before, across), Vector3.Dot(after, across), 4);
        var up = Vector3.Transform(Vector3.UnitY, tipped);
        // A tilt of 40 degrees leaves the up vector with a height of cos 40°, about 0.766,
        // whatever the yaw.
        Assert.Equal(MathF.Cos(40f * MathF.PI / 180f), up.Y, 4);
    }

    [Fact]
    public void TheTarget_StandsOnTheNextGate_ThenAtTheFinish()
    {
        using var host = Start();
        var route = host.Scene.FindFirst<LevelRoute>()!;
        // The target is found by its place as first child; the name check below catches a change
        // in that order.
        var target = route.SceneObject.GetChild(0);
        var car = host.Scene.FindWithTag("Car")!;
        Assert.Equal("Target", target.Name);
        Assert.True(Vector3.Distance(route.Path.PointAt(route.Gates[0]), target.Transform.Position) < 0.01f, "first the first gate");

        var rules = car.GetComponent<VehicleController>()!;
        for (var i = 0; i < route.Gates.Count; i++)
        {
            var s = route.Gates[i];
            // The car starts 6 m before the gate and is given 15 m/s along the route, so it needs
            // about 0.4 s to reach it.
            car.GetComponent<RigidBody>()!.Teleport(route.Path.PointAt(s - 6f) + new Vector3(0f, 0.6f, 0f), Transform.Yaw(route.Path.YawAt(s)));
            car.GetComponent<RigidBody>()!.Velocity = route.Path.DirectionAt(s) * 15f;
            Assert.True(host.StepUntil(() => rules.currentlyPassed == i + 1, 120), $"gate {i} passed");
            // The count may change after the target was updated in that frame, so one more step
            // lets the target catch up.
            host.Step();
            var expected = i + 1 < route.Gates.Count ? route.Path.PointAt(route.Gates[i + 1]) : route.Path.PointAt(route.Finish);
            Assert.True(Vector3.Distance(expected, target.Transform.Position) < 0.01f, $"after gate {i} the target moved on");
        }
    }
}
