/*
 * Checks that an outcome panel takes the throttle away from the player, and that a crash on the
 * endless road names what was hit. The first test holds the throttle on a hosted city course,
 * raises an outcome through LevelOutcome and compares the car's speed before and after. The second
 * sends the endless car at a hurdle and steps until the Fail panel opens.
 */
using GateRally.Game.Core;
using GateRally.Engine.Physics;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Tests.Endless;
using GateRally.Game.Tests.Runs;

namespace GateRally.Game.Tests.Play;

/// <summary>After the level's outcome the player's keys no longer drive; the endless Fail panel says what was hit.</summary>
public sealed class OutcomeDrivingTests
{
    [Theory]
    [InlineData("Fail")]
    [InlineData("Complete")]
    public void ThrottleHeldUnderTheOutcomePanel_TheCarNoLongerDrives(string outcome)
    {
        using var host = CourseRuns.Host(Course.City, 1, autopilot: false);
        var car = host.Scene.FindWithTag("Car")!.GetComponent<VehicleController>()!;
        host.Input.Throttle = 1f;
        host.Step(150);
        Assert.True(car.CurrentInput.Throttle > 0.9f && car.SpeedKmh > 20f, "the throttle drives before the outcome");

        if (outcome == "Fail")
            LevelOutcome.ShowFail(car);
        else
            LevelOutcome.ShowComplete(car);
        // One step runs before the speed is sampled, so the comparison starts from the state the
        // outcome has left behind.
        host.Step();
        var atOutcome = car.SpeedKmh;
        host.Input.Throttle = 1f;
        host.Step(120);

        Assert.Equal(0f, car.CurrentInput.Throttle);
        Assert.True(car.SpeedKmh < atOutcome, $"the car slows under the {outcome} panel ({atOutcome:0.0} → {car.SpeedKmh:0.0} km/h)");
        Assert.True(LevelOutcome.Panel(host.Scene, outcome)!.ActiveSelf, "the panel stays");
    }

    [Fact]
    public void EndlessCrashIntoAHurdle_TheFailPanelSaysAHurdleWasHit()
    {
        using var game = new EndlessGame("3");
        var hurdle = game.Scene.Objects.First(o => o.Name.StartsWith("Hurdle ", StringComparison.Ordinal) && o.ActiveInHierarchy);
        var body = game.Car.GetComponent<RigidBody>()!;
        var toward = hurdle.Transform.Forward;
        // The car starts 5 units behind the hurdle along its forward axis and faces the same way.
        // With its old motion dropped and 12 units per second set below, it closes the gap in
        // about 0.42 seconds.
        body.Teleport(hurdle.Transform.Position - toward * 5f + new System.Numerics.Vector3(0f, 0.6f, 0f), hurdle.Transform.Rotation, keepVelocity: false);
        body.Velocity = toward * 12f;

        var fail = game.Canvas.FindChild("Fail")!;
        Assert.True(game.Host.StepUntil(() => fail.ActiveSelf, 120), "driving into the hurdle fails the stage");
        // Children without a Text component give null and are dropped together with the empty
        // texts.
        var lines = fail.Children.Select(c => c.GetComponent<Engine.Widgets.Text>()?.Value).Where(v => !string.IsNullOrEmpty(v)).ToList();
        Assert.Contains("You hit a hurdle", lines);
    }
}
