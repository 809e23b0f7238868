/*
 * Covers the way commands reach the car: external input, the player's input, the steering assist
 * and the on-screen controls. Tests write to the host's input or to ExternalInput, step the
 * simulation, then read either the car's motion or the command it used. Steering and camera
 * settings are looked up through a runtime, so they have to be set on the runtime of the track
 * being tested. The last class checks that two runtimes in one process do not share them.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Vehicles.Tests;

public class InputTests
{
    [Fact]
    public void ExternalInput_ReplacesThePlayersInput_UntilCleared()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        // The player asks for the opposite of the external command, so the direction of travel
        // shows which of the two was obeyed.
        t.Host.Input.Throttle = 1f;
        t.Drive(new VehicleDriveInput(0, 1, 0), 3);
        Assert.True(t.Car.ForwardSpeed < -2f, "the external brake-from-standstill reverses despite the player's throttle");

        t.Car.ExternalInput = null;
        // The player's throttle is still held from above; five seconds allow for stopping the
        // backward roll before gaining forward speed.
        t.Host.StepSeconds(5);
        Assert.True(t.Car.ForwardSpeed > 5f, "with no external input the player's throttle drives");
    }

    [Fact]
    public void InputDisabled_TheCarIgnoresAllCommands()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        t.Car.InputEnabled = false;
        t.Host.Input.Throttle = 1f;
        // Both input routes ask for movement, so a switch that blocked only one of them would fail
        // here.
        t.Drive(new VehicleDriveInput(1, 0, 1), 2);
        Assert.True(t.Car.SpeedKmh < 0.5f);
        Assert.Equal(0f, t.Car.CurrentInput.Throttle);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 0.8f, 0f)]
    public void SteeringAssist_CounterSteersASlide_OnlyWhenOn_AndNotAgainstAHardHand(bool assist, float playerSteer, float expectedShare)
    {
        using var t = TestTrack.Create();
        VehicleInputSettings.Of(t.Host.Runtime).SteeringAssist = assist;
        t.Host.StepSeconds(1);
        t.Host.Input.Throttle = 1f;
        t.Host.StepSeconds(3);
        Assert.True(t.Car.ForwardSpeed > 8f);

        // Sliding to the car's right: the assist steers right, toward where the car is really going.
        var body = t.Car.Body!;
        // Adding sideways velocity makes a slide at once, without a manoeuvre that could vary.
        // With more than 8 m/s forward, 6 m/s to the right puts the direction of travel less than
        // 37 degrees off the nose.
        body.Velocity += t.Car.Transform.Right * 6f;
        t.Host.Input.Steer = playerSteer;
        t.Host.Step();

        // Subtracting the player's steer leaves just the assist's part, taken after a single step,
        // before the slide has time to die down.
        var added = t.Car.CurrentInput.Steer - playerSteer;
        if (expectedShare == 0f)
            Assert.True(MathF.Abs(added) < 0.02f, $"no assist expected, got {added}");
        else
            Assert.True(added > 0.1f && added <= 1f / 3f + 1e-4f, $"a right counter-steer of at most a third of lock, got {added}");
    }

    [Theory]
    [InlineData(float.NaN, 0.5f, 2f, 0f, 0.5f, 1f)]
    [InlineData(-3f, 7f, -9f, 0f, 1f, -1f)]
    public void DriveInput_Clamped_KeepsEveryAxisInRange(float throttle, float brake, float steer, float t0, float b0, float s0)
    {
        var c = new VehicleDriveInput(throttle, brake, steer).Clamped();
        Assert.Equal(new VehicleDriveInput(t0, b0, s0), c);
    }
}

public sealed class OnScreenControlsTests
{

    private static TestTrack TrackWithControls() => TestTrack.Create(scene =>
    {
        var canvas = scene.CreateObject("Controls");
        canvas.Tag = "Player";
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<OnScreenControls>();
    });

    private static void PointerDownAt(TestTrack t, Vector2 reference)
    {
        var input = t.Host.Input;
        // With the window as large as the canvas reference size, one pixel equals one canvas unit,
        // so a centre from CentreOf can be used directly as a pointer position.
        input.WindowSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        input.PointerPosition = reference;
        input.PointerDown = true;
        input.PointerPressed = true;
        // The press takes effect only when a step processes it, so callers can read the controls
        // as soon as this returns.
        t.Host.Step();
    }

    private static Vector2 CentreOf(TestTrack t, string name) => UiRect.Compute(t.Scene.Find("Controls")!.FindChild(name)!).Centre;

    [Theory]
    [InlineData(ControlType.Button, true, false)]
    [InlineData(ControlType.Steering, false, true)]
    [InlineData(ControlType.Tilt, false, false)]
    public void ControlType_ChoosesArrowsWheelOrNeither_EachFrame(ControlType control, bool arrowsShown, bool wheelShown)
    {
        using var t = TrackWithControls();
        // Starting from tilt and then switching proves that visibility follows the setting while
        // running, and is not fixed when the controls are created.
        VehicleInputSettings.Of(t.Host.Runtime).Control = ControlType.Tilt;
        t.Host.Step();
        VehicleInputSettings.Of(t.Host.Runtime).Control = control;
        t.Host.Step();
        var controls = t.Scene.Find("Controls")!;
        Assert.Equal(arrowsShown, controls.FindChild("Left")!.ActiveSelf);
        Assert.Equal(arrowsShown, controls.FindChild("Right")!.ActiveSelf);
        Assert.Equal(wheelShown, controls.FindChild("Wheel")!.ActiveSelf);
        Assert.True(controls.FindChild("Gas")!.ActiveSelf && controls.FindChild("Brake")!.ActiveSelf, "the pedals always show");
    }

    [Fact]
    public void HoldingTheGasPedal_DrivesTheCar_AndTheRightArrowSteersRight()
    {
        using var t = TrackWithControls();
        t.Host.StepSeconds(1);
        PointerDownAt(t, CentreOf(t, "Gas"));
        t.Host.StepSeconds(3);
        Assert.True(t.Car.ForwardSpeed > 5f, $"the held gas pedal accelerates; {t.Car.ForwardSpeed} m/s");

        var controls = t.Scene.FindFirst<OnScreenControls>()!;
        // The pedal has to be released first, as there is one pointer and it is about to press the
        // arrow. The throttle check confirms that the release was noticed.
        t.Host.Input.PointerDown = false;
        t.Host.Input.PointerReleased = true;
        t.Host.Step();
        Assert.Equal(0f, controls.Throttle);
        PointerDownAt(t, CentreOf(t, "Right"));
        Assert.Equal(1f, controls.Steer);
        t.Host.StepSeconds(0.5f);
        Assert.True(t.Car.SteerAngleDegrees > 1f, "the right arrow steers right");
    }

    [Fact]
    public void TiltMode_SteersFromTheTilt()
    {
        using var t = TrackWithControls();
        VehicleInputSettings.Of(t.Host.Runtime).Control = ControlType.Tilt;
        var controls = t.Scene.FindFirst<OnScreenControls>()!;
        // No step runs between setting the tilt and reading the steer, so the value is worked out
        // on reading. A tilt of 0.02 falls in a dead zone and gives 0, full tilt still gives full
        // lock, and 0.5 comes out a little lower at most.
        t.Host.Input.Tilt = 0.02f;
        Assert.Equal(0f, controls.Steer);
        t.Host.Input.Tilt = -1f;
        Assert.Equal(-1f, controls.Steer);
        t.Host.Input.Tilt = 0.5f;
        Assert.InRange(controls.Steer, 0.4f, 0.5f);
    }

    [Fact]
    public void WheelMode_DraggingTheWheelSteers_AndItSpringsBackWhenLetGo()
    {
        using var t = TrackWithControls();
        VehicleInputSettings.Of(t.Host.Runtime).Control = ControlType.Steering;
        t.Host.Step();
        var controls = t.Scene.FindFirst<OnScreenControls>()!;
        var centre = CentreOf(t, "Wheel");
        PointerDownAt(t, centre);
        // Pressing at the centre starts the drag from zero. Moving 70 units right gives half lock,
        // and 500 units left goes far past the limit and must stop at -1.
        t.Host.Input.PointerPosition = centre + new Vector2(70, 0);
        t.Host.Step();
        Assert.Equal(0.5f, controls.Steer, 3);
        t.Host.Input.PointerPosition = centre - new Vector2(500, 0);
        t.Host.Step();
        Assert.Equal(-1f, controls.Steer);

        t.Host.Input.PointerDown = false;
        t.Host.Input.PointerReleased = true;
        // Half a second is 30 steps, the time allowed for the wheel to return to exactly zero.
        t.Host.StepSeconds(0.5f);
        Assert.Equal(0f, controls.Steer);
    }
}

/// <summary>The steering choice and the camera choice belong to one runtime: a second game in the process keeps its own.</summary>
public sealed class RuntimeOwnedChoicesTests
{
    [Theory]
    [InlineData(ControlType.Button, false, false)]
    [InlineData(ControlType.Steering, false, true)]
    [InlineData(ControlType.Tilt, true, false)]
    public void NamedFlags_FollowTheControlType(ControlType control, bool tilt, bool wheel)
    {
        using var t = TestTrack.Create(withCar: false);
        var settings = VehicleInputSettings.Of(t.Host.Runtime);
        settings.Control = control;
        Assert.Equal(tilt, settings.TiltSteering);
        Assert.Equal(wheel, settings.WheelSteering);
    }

    [Fact]
    public void TwoRuntimes_KeepTheirOwnSteeringAndCamera()
    {
        using var first = TestTrack.Create(withCar: false);
        VehicleInputSettings.Of(first.Host.Runtime).Control = ControlType.Tilt;
        VehicleCameraConfig.Of(first.Host.Runtime).Distance = 11f;

        // The second runtime is created after the first was changed, so a value kept in shared
        // static state would show up here in place of the defaults.
        using var second = TestTrack.Create(withCar: false);
        Assert.Equal(ControlType.Button, VehicleInputSettings.Of(second.Host.Runtime).Control);
        Assert.Equal(6f, VehicleCameraConfig.Of(second.Host.Runtime).Distance);
        VehicleInputSettings.Of(second.Host.Runtime).Control = ControlType.Steering;

        // Each runtime is stepped and read again after the other was changed, which catches
        // settings that leak during an update as well as at creation.
        first.Host.Step();
        Assert.Equal(ControlType.Tilt, VehicleInputSettings.Of(first.Host.Runtime).Control);
        Assert.Equal(11f, VehicleCameraConfig.Of(first.Host.Runtime).Distance);
        second.Host.Step();
        Assert.Equal(ControlType.Steering, VehicleInputSettings.Of(second.Host.Runtime).Control);
    }
}
