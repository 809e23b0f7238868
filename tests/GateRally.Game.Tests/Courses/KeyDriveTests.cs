using GateRally.Engine.Hosting;
using GateRally.Game.Checks;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Courses;

/// <summary>
/// City level 1 driven as a new player drives it with the keyboard: the keys are on or off, and the brake is never
/// touched, only the throttle let off before bends. The autopilot picks the line; the car gets only key presses.
/// </summary>
public class KeyDriveTests
{
    [Fact]
    public void CityLevel1_ByKeysWithoutBraking_StaysOnTheRoadThroughTheBends_AndFinishes()
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetString(PrefKeys.Level, "1");
        Autopilot.Attach(host.Runtime);
        host.Start(CourseInfo.SceneIndex(Course.City));
        var level = LevelLoader.LoadCourse(Course.City)[0];
        var path = level.Route;
        float steerOwed = 0f, throttleOwed = 0f, along = 0f, widest = float.MinValue;
        var outcome = "time out";
        for (var frame = 0; frame < 60 * 70; frame++)
        {
            var car = host.Scene.FindWithTag("Car")?.GetComponent<VehicleController>();
            if (car?.ExternalInput is { } wanted)
            {
                // A key is down in a frame once half a press of the wanted amount is owed.
                steerOwed += wanted.Steer;
                var steer = MathF.Abs(steerOwed) >= 0.5f ? MathF.Sign(steerOwed) : 0f;
                steerOwed -= steer;
                throttleOwed += wanted.Throttle;
                var throttle = throttleOwed >= 0.5f ? 1f : 0f;
                throttleOwed -= throttle;
                car.ExternalInput = new VehicleDriveInput(throttle, 0f, steer);

                var p = car.Transform.Position;
                along = path.Project(p, along - 10f, along + 40f);
                var c = path.PointAt(along);
                widest = MathF.Max(widest, MathF.Sqrt((p.X - c.X) * (p.X - c.X) + (p.Z - c.Z) * (p.Z - c.Z)));
            }

            host.Step();
            if (LevelOutcome.Panel(host.Scene, "Complete")?.ActiveSelf == true) { outcome = "complete"; break; }
            if (LevelOutcome.Panel(host.Scene, "Fail")?.ActiveSelf == true) { outcome = "fail"; break; }
        }

        Assert.Equal("complete", outcome);
        Assert.True(widest <= level.RoadWidth * 0.5f, $"the car strays {widest:0.0} m from the centre line; the road is {level.RoadWidth} m wide");
    }

    [Theory]
    [InlineData(Course.City, 1)]
    [InlineData(Course.Stunt, 1)]
    public void Level1_DrivenByTheKeyboardDriver_FinishesInTime_WithoutAWallHit(Course course, int level)
    {
        var run = LevelCheck.RunLevel(course, level, byKeys: true);
        Assert.True(run.Passed, $"{LevelCheck.Describe(run)} {run.Failure}: a keyboard player with a human's reaction time finishes it in time");
        Assert.Equal(0, run.Contacts);
    }
}
