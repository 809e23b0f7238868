/*
 * Checks the course map in two ways: the static projection (UpFor and Project) with plain numbers,
 * and the Minimap component in a running level. UpFor turns the car's heading into the map's up
 * vector, and Project uses it to place a ground point on a map that runs from 0 to 1, with Y
 * growing downwards. In the level tests the car is teleported and the scene stepped once, because
 * the map shows the new pose only after a step.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Courses;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;

namespace GateRally.Game.Tests.Courses;

/// <summary>
/// The course map turning with the car (the default) or held north up (the option). North up, seen from
/// above, +Z is up and +X is left, so "east" (the north-up map's right) is world -X.
/// </summary>
public sealed class HeadingUpMapTests
{
    private const float Eps = 1e-4f;

    [Theory]
    [InlineData(0f, 0f, 1f)]    // north
    [InlineData(90f, -1f, 0f)]  // east
    [InlineData(180f, 0f, -1f)] // south
    [InlineData(270f, 1f, 0f)]  // west
    [InlineData(35f, -0.5736f, 0.8192f)]
    public void HeadingUp_ForwardIsUp_AndTheCarsRightIsRight(float compass, float fx, float fz)
    {
        var forward = new Vector3(fx, 0f, fz);
        // The car's right, seen from above: forward turned a quarter clockwise (+Z facing has its right at -X).
        var rightOfCar = Vector3.Cross(forward, Vector3.UnitY);
        // The car stands away from the origin, so a projection that forgets to subtract the centre
        // fails.
        var car = new Vector2(40f, -25f);
        var up = Minimap.UpFor(forward)!.Value;

        var at = Minimap.Project(car, car, 100f, up);
        // Ten metres must move the point by more than 0.05 of the map, which rules out a result
        // that is in line but has hardly moved.
        var ahead = Minimap.Project(car + 10f * new Vector2(forward.X, forward.Z), car, 100f, up);
        var right = Minimap.Project(car + 10f * new Vector2(rightOfCar.X, rightOfCar.Z), car, 100f, up);

        Assert.Equal(0.5f, at.X, Eps);
        Assert.Equal(0.5f, at.Y, Eps);
        Assert.True(MathF.Abs(ahead.X - 0.5f) < Eps && ahead.Y < 0.5f - 0.05f, $"compass {compass}: ahead is straight up, got {ahead}");
        Assert.True(MathF.Abs(right.Y - 0.5f) < Eps && right.X > 0.5f + 0.05f, $"compass {compass}: the car's right is right, got {right}");
    }

    [Fact]
    public void CarFacingEast_TurnsTheRouteAQuarterAnticlockwise()
    {
        // Facing east, what lies east of the car is up, and what lies north of it is on the left.
        var up = Minimap.UpFor(new Vector3(-1f, 0f, 0f))!.Value;
        var centre = Vector2.Zero;

        var east = Minimap.Project(new Vector2(-10f, 0f), centre, 100f, up);
        var north = Minimap.Project(new Vector2(0f, 10f), centre, 100f, up);
        // The up vector (0, -1) is the one that keeps north at the top, since map Y grows
        // downwards.
        var northUp = Minimap.Project(new Vector2(0f, 10f), centre, 100f, new Vector2(0f, -1f));

        Assert.True(east.Y < 0.5f && MathF.Abs(east.X - 0.5f) < Eps, $"east is up: {east}");
        Assert.True(north.X < 0.5f && MathF.Abs(north.Y - 0.5f) < Eps, $"north is left: {north}");
        Assert.True(northUp.Y < 0.5f && MathF.Abs(northUp.X - 0.5f) < Eps, $"held north up, north is up: {northUp}");
    }

    [Fact]
    public void UpFor_ACarWithNoHeading_GivesNone()
    {
        Assert.Null(Minimap.UpFor(Vector3.UnitY));
        Assert.NotNull(Minimap.UpFor(new Vector3(0.3f, 0.9f, 0f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(250f)]
    public void InALevel_ByDefault_TheMapTurnsSoTheCarsForwardIsUp_AndTheRouteStaysOnTheMap(float yaw)
    {
        using var host = CourseLevels.Start(Course.City, 2);
        host.Step(3);
        var map = host.Scene.FindFirst<Minimap>()!;
        var car = host.Scene.FindWithTag("Car")!;
        // Only the yaw changes; the car keeps its place, so any movement on the map comes from
        // turning.
        car.GetComponent<RigidBody>()!.Teleport(car.Transform.Position, Transform.Yaw(yaw));
        host.Step();

        Assert.True(map.HeadingUp, "heading up is the default");
        var p = car.Transform.Position;
        var f = car.Transform.Forward;
        // The forward vector is flattened and made unit length again, so the point lies 30 m off
        // along the ground even if the car pitches.
        var ahead = map.ToMap(p + 30f * Vector3.Normalize(new Vector3(f.X, 0f, f.Z)));
        var at = map.ToMap(p);
        Assert.True(MathF.Abs(ahead.X - at.X) < 1e-3f && ahead.Y < at.Y, $"30 m ahead is straight above the car: {ahead} vs {at}");
        // With the map turning, the arrow stays fixed pointing up; the turn is in the route lines
        // and dots.
        Assert.Equal(new Vector2(0f, -1f), map.CarArrow!.Direction);
        Assert.True(map.CarArrow.Visible);
        Assert.Equal(map.CarDot!.At, map.CarArrow.At);
        // Every drawn point is tested, because turning the map could push a corner of the route
        // past its edge.
        foreach (var line in map.Map!.Lines)
            foreach (var point in line.Points)
                Assert.True(point.X is >= 0f and <= 1f && point.Y is >= 0f and <= 1f, $"route point {point} on the map at yaw {yaw}");
        Assert.Equal(map.ToMap(map.Route!.Path.PointAt(map.Route.Gates[0])), map.GateDots[0].At);
    }

    [Fact]
    public void WithNorthUpChosen_TheMapHoldsStill_AndTheArrowTurns()
    {
        using var host = CourseLevels.Start(Course.City, 2);
        // The option is set on the running host before the first steps, so the map is already
        // north up when the finish dot is read.
        OptionsStore.Of(host.Runtime).Options.NorthUpMap = true;
        host.Step(3);
        var map = host.Scene.FindFirst<Minimap>()!;
        var car = host.Scene.FindWithTag("Car")!;
        // Taken before the turn: the same spot afterwards shows that the map did not rotate.
        var finish = map.FinishDot!.At;
        car.GetComponent<RigidBody>()!.Teleport(car.Transform.Position, Transform.Yaw(90f));
        host.Step();

        Assert.False(map.HeadingUp);
        Assert.Equal(finish, map.FinishDot.At);
        var p = map.ToMap(car.Transform.Position);
        var north = map.ToMap(car.Transform.Position + new Vector3(0f, 0f, 20f));
        Assert.True(north.Y < p.Y && MathF.Abs(north.X - p.X) < 1e-4f, "north is up");
        var d = map.CarArrow!.Direction;
        var f = car.Transform.Forward;
        // World +X is left on the map and +Z is up, so both parts of the heading change sign:
        // facing east, (-1, 0), gives an arrow of (1, 0), to the right.
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(-f.X, -f.Z)), d) < 1e-3f, $"the arrow points where the car faces: {d}");
    }

    [Fact]
    public void TheMapIsOpaque()
    {
        using var host = CourseLevels.Start(Course.City, 1);
        host.Step();
        var frame = host.Scene.FindFirst<Minimap>()!.SceneObject;

        // Full alpha on the map's own image, so the scene behind does not show through the route.
        Assert.Equal(255, frame.GetComponent<Engine.Widgets.Image>()!.Colour.A);
    }

    [Fact]
    public void UnderTheMap_TheDistanceToTheNextGate_ThenToTheFinish()
    {
        using var host = CourseLevels.Start(Course.City, 2);
        host.Step(3);
        var map = host.Scene.FindFirst<Minimap>()!;
        var route = map.Route!;
        var car = host.Scene.FindWithTag("Car")!;
        var body = car.GetComponent<RigidBody>()!;

        // A spot 40 m before the first gate along the route, facing along it and raised 0.6 m.
        // Staying under 100 m keeps the text in its exact range, without rounding to tens.
        var s = route.Gates[0] - 40f;
        body.Teleport(route.Path.PointAt(s) + new Vector3(0f, 0.6f, 0f), Transform.Yaw(route.Path.YawAt(s)));
        host.Step();
        var gate = route.Path.PointAt(route.Gates[0]);
        // The expected figure is the straight distance on the ground, not the distance along the
        // route, and uses the car's position after the step.
        var metres = (int)MathF.Round(new Vector2(gate.X - car.Transform.Position.X, gate.Z - car.Transform.Position.Z).Length());
        Assert.Equal($"Next gate {metres} m", map.Distance!.Value);

        // A passed count equal to the number of gates means that none is left, so the text
        // switches to the finish.
        car.GetComponent<VehicleController>()!.currentlyPassed = route.Gates.Count;
        host.Step();
        Assert.StartsWith("Finish ", map.Distance.Value);
    }
}
