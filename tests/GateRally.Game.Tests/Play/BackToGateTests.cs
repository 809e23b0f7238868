/*
 * Sends the car back to its last passed gate and checks where it lands, its speed and the level's
 * counts. Three tests use a small rule course, where the car is placed on gates directly and the
 * key is pressed through the host's input. The last one loads the real city scene and lets the
 * autopilot pass a gate, then calls the return method itself, because facing along the road needs
 * a real route.
 */
using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.Play;

/// <summary>"Back to the last gate" puts the car at the last gate passed (the start before any), at rest, and
/// changes no count of the level.</summary>
public class BackToGateTests
{
    /// <summary>
    /// Returned before it is started, so the saved level is in place when the scene loads. It is
    /// level 1 because the course puts its gates in that same level.
    /// </summary>
    private static LevelScene GatesLevel()
    {
        var level = new LevelScene(new LevelSceneOptions { Course = RuleCourse.GatesIn(1) });
        level.Prefs.SetString("Level", "1");
        return level;
    }

    /// <summary>
    /// Distances are measured on the ground plane, so the height at which the car rests does not
    /// affect the tolerance.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The first step lets the game read the key; two more run before the caller checks the car.
    /// </summary>
    private static void PressGateKey(LevelScene level)
    {
        level.Host.Input.LastGatePressed = true;
        level.Step();
        level.Step(2);
    }

    [Fact]
    public void BeforeAnyGate_TheKeyGoesBackToTheStart_AtRest()
    {
        using var level = GatesLevel().Start();
        level.StepSeconds(0.5f);
        var start = level.Car.Transform.Position;
        level.DriveTo(LevelScene.Away);
        // The car is given 13 m/s (5 across, 12 ahead), about 47 km/h, so a speed under 2 km/h
        // afterwards shows that the return cancels motion.
        level.Car.GetComponent<RigidBody>()!.Velocity = new Vector3(5, 0, 12);

        PressGateKey(level);

        Assert.True(Vector2.Distance(Flat(start), Flat(level.Car.Transform.Position)) < 0.3f, "back where the car started");
        Assert.True(level.Vehicle.SpeedKmh < 2f, "standing still");
        Assert.Equal("3/3", level.CheckPointText);
    }

    [Fact]
    public void AfterAGate_TheKeyGoesBackToIt_AndTheCountStays()
    {
        using var level = GatesLevel().Start();
        level.DriveTo(RuleCourse.Gate(0));
        level.DriveTo(RuleCourse.Gate(1));
        level.StepSeconds(0.5f);
        level.DriveTo(LevelScene.Away);

        PressGateKey(level);

        Assert.True(Vector2.Distance(Flat(RuleCourse.Gate(1)), Flat(level.Car.Transform.Position)) < 0.3f, "at the last gate passed");
        Assert.True(level.Vehicle.SpeedKmh < 2f);
        Assert.True(level.Vehicle.Uprightness > 0.99f, "on its wheels");
        // Two of three gates are passed, so one remains; returning to a gate must not count it
        // again.
        Assert.Equal(2, level.Vehicle.currentlyPassed);
        Assert.Equal("1/3", level.CheckPointText);
        Assert.False(level.Shown("Fail"));
    }

    [Fact]
    public void ResetKey_StillPutsTheCarUprightWhereItIs_NotAtTheGate()
    {
        using var level = GatesLevel().Start();
        level.DriveTo(RuleCourse.Gate(0));
        // Gate 0 is passed first so that a gate to return to exists; otherwise staying put would
        // not tell the two keys apart.
        level.DriveTo(LevelScene.Away);
        level.Host.Input.ResetPressed = true;
        level.Step(3);
        Assert.True(Vector2.Distance(Flat(LevelScene.Away), Flat(level.Car.Transform.Position)) < 0.3f, "R leaves the car where it is");
    }

    [Fact]
    public void OnTheCityCourse_TheCarReturnsToTheGateFacingAlongTheRoad()
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetString(PrefKeys.Level, "01");
        host.Store.SetString("mode", CourseInfo.ModeValue(Course.City));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(CourseInfo.SceneIndex(Course.City));
        // The car is looked up on every call rather than held, so each check reads the one in the
        // current scene.
        var car = () => host.Scene.FindWithTag("Car")!.GetComponent<GateRally.Game.Play.VehicleController>()!;
        Assert.True(host.StepUntil(() => car().currentlyPassed >= 1, 60 * 60), "the autopilot passes the first gate");
        // Two more seconds of driving take the car beyond the gate, so the return has a distance
        // to cover.
        host.StepSeconds(2);

        Assert.True(car().ReturnToLastGate());
        host.Step();

        // The expected place and heading come from the loaded course data, entry 0 matching the
        // saved level "01".
        var level = LevelLoader.LoadCourse(Course.City)[0];
        var gate = level.Route.PointAt(level.Gates[0]);
        var along = level.Route.DirectionAt(level.Gates[0]);
        var t = car().Transform;
        Assert.True(Vector2.Distance(Flat(gate), Flat(t.Position)) < 0.5f, $"at gate 0 ({gate}), not {t.Position}");
        // A dot product above 0.98 allows about 11 degrees between the car's heading and the road,
        // with slope removed from both.
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat3(t.Forward)), Vector3.Normalize(Flat3(along))) > 0.98f, "facing on along the road");
        Assert.True(car().SpeedKmh < 2f);
    }

    private static Vector3 Flat3(Vector3 v) => new(v.X, 0f, v.Z);
}
