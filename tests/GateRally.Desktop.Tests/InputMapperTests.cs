/*
 * Feeds hand-made device snapshots to InputMapper and checks the InputState it fills. Simple cases
 * use a new mapper for one snapshot. Cases about triggers at rest, released keys and touches pass
 * several snapshots through one mapper, because it remembers things from frame to frame; there the
 * order of the Apply calls is part of the test.
 */
using System.Numerics;
using GateRally.Desktop.Input;
using GateRally.Engine.Platform;

namespace GateRally.Desktop.Tests;

public class InputMapperTests
{
    private static readonly Vector2 Window = new(1280, 720);

    /// <summary>
    /// No key, no button and no gamepad. The default mouse position is the window's centre, where
    /// Tilt is 0.
    /// </summary>
    private static DeviceSnapshot Idle(Vector2? mouse = null) => new() { RenderSize = Window, MousePosition = mouse ?? new Vector2(640, 360) };

    /// <summary>
    /// Opposite keys cancel out instead of the later or the left one winning.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 0f)]
    public void SteerKeys_GiveMinusOneLeftPlusOneRight(bool left, bool right, float steer)
    {
        var input = new InputState();
        var d = Idle();
        d.LeftKey = left;
        d.RightKey = right;
        new InputMapper().Apply(d, input);
        Assert.Equal(steer, input.Steer);
    }

    [Fact]
    public void Keys_SetThrottleBrakeHandbrakeAndOneFrameFlags()
    {
        var input = new InputState();
        var d = Idle();
        d.ThrottleKey = true;
        d.BrakeKey = true;
        d.HandbrakeKey = true;
        d.ResetPressed = true;
        d.CameraPressed = true;
        d.BackPressed = true;
        d.AnyKeyPressed = true;
        d.LastGatePressed = true;
        new InputMapper().Apply(d, input);
        Assert.Equal((1f, 1f, true), (input.Throttle, input.Brake, input.Handbrake));
        Assert.True(input.ResetPressed && input.CameraPressed && input.BackPressed && input.AnyKeyPressed && input.LastGatePressed);
    }

    /// <summary>
    /// The second snapshot goes into the same InputState, so the mapper must write zeros for
    /// released keys and not just skip them.
    /// </summary>
    [Fact]
    public void ReleasedKeys_ClearTheHeldAxes()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        var d = Idle();
        d.ThrottleKey = true;
        d.RightKey = true;
        mapper.Apply(d, input);
        mapper.Apply(Idle(), input);
        Assert.Equal((0f, 0f), (input.Throttle, input.Steer));
    }

    /// <summary>
    /// Maps -1..1 to 0..1 by (raw + 1) / 2 and clamps: 0 gives 0.5, and 2 gives 1.5, cut to 1. NaN
    /// counts as released.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Trigger_MapsRestToZeroAndFullToOne(float raw, float expected) => Assert.Equal(expected, InputMapper.Trigger(raw), 4);

    /// <summary>
    /// The zone ends at 0.15 and the rest is stretched to the full range: (0.575 - 0.15) / 0.85 =
    /// 0.5. This avoids a jump at the zone's edge. Infinity gives 0, not full lock.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void StickDeadZone_IsRemovedAndRescaled(float raw, float expected) => Assert.Equal(expected, InputMapper.DeadZone(raw), 4);

    /// <summary>
    /// A reading of 0 is ambiguous until the trigger has once been seen at -1, so the mapper
    /// ignores it up to then. The test needs one mapper throughout, since a new one would forget
    /// the rest position.
    /// </summary>
    [Fact]
    public void UntouchedTrigger_ReportingZero_IsNotHalfThrottle()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        var d = Idle();
        d.PadPresent = true;
        d.PadRightTrigger = 0f;
        mapper.Apply(d, input);
        Assert.Equal(0f, input.Throttle);

        // Once seen at rest, the same reading is a half-pressed trigger.
        d.PadRightTrigger = -1f;
        mapper.Apply(d, input);
        d.PadRightTrigger = 0f;
        mapper.Apply(d, input);
        Assert.Equal(0.5f, input.Throttle, 4);
    }

    [Fact]
    public void Gamepad_StickOverridesWeakerKeys_AndAButtonIsHandbrake()
    {
        var input = new InputState();
        var d = Idle();
        d.PadPresent = true;
        // Both triggers rest at -1, so that just the stick and the button act.
        d.PadRightTrigger = d.PadLeftTrigger = -1f;
        d.PadStickX = -1f;
        d.PadHandbrake = true;
        new InputMapper().Apply(d, input);
        Assert.Equal(-1f, input.Steer);
        Assert.True(input.Handbrake);
    }

    /// <summary>
    /// The tilt is 2 * x / width - 1, clamped: 640 of 1280 gives 0, and -50 gives -1.08, cut to -1.
    /// The mouse's height plays no part.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(640f, 0f)]
    [InlineData(1280f, 1f)]
    [InlineData(-50f, -1f)]
    [InlineData(5000f, 1f)]
    public void Tilt_FollowsTheMouseAcrossTheWindow(float x, float tilt)
    {
        var input = new InputState();
        new InputMapper().Apply(Idle(new Vector2(x, 100)), input);
        Assert.Equal(tilt, input.Tilt, 4);
    }

    /// <summary>
    /// A width of zero would make that division meaningless, so the result is level.
    /// </summary>
    [Fact]
    public void Tilt_InAZeroSizedWindow_IsLevel()
    {
        var input = new InputState();
        var d = Idle(new Vector2(10, 10));
        d.RenderSize = Vector2.Zero;
        new InputMapper().Apply(d, input);
        Assert.Equal(0f, input.Tilt);
    }

    /// <summary>
    /// Follows one touch through its life with a single mapper, as Delta is measured from the
    /// position of the previous Apply.
    /// </summary>
    [Fact]
    public void LeftButton_IsTheOneTouch_BeganMovedStationaryEnded()
    {
        var input = new InputState();
        var mapper = new InputMapper();

        // Movement without the button makes no touch, but gives the mapper a position to measure
        // from.
        mapper.Apply(Idle(new Vector2(100, 100)), input);
        Assert.Equal(0, input.TouchCount);

        var d = Idle(new Vector2(100, 100));
        d.MouseDown = d.MousePressed = true;
        mapper.Apply(d, input);
        Assert.Equal(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began), Assert.Single(input.Touches));
        Assert.True(input.PointerPressed && input.PointerDown);

        // From (100, 100) to (130, 90) is a delta of (30, -10).
        d = Idle(new Vector2(130, 90));
        d.MouseDown = true;
        mapper.Apply(d, input);
        Assert.Equal(new Touch(0, new Vector2(130, 90), new Vector2(30, -10), TouchPhase.Moved), Assert.Single(input.Touches));

        // The same snapshot again: the button is held and nothing moved, hence Stationary.
        mapper.Apply(d, input);
        Assert.Equal(TouchPhase.Stationary, Assert.Single(input.Touches).Phase);
        Assert.Equal(Vector2.Zero, input.Touches[0].Delta);

        // The pointer moves in the frame of the release; Ended takes precedence over Moved, and
        // the last step is still in Delta.
        d = Idle(new Vector2(131, 90));
        d.MouseReleased = true;
        mapper.Apply(d, input);
        Assert.Equal(new Touch(0, new Vector2(131, 90), new Vector2(1, 0), TouchPhase.Ended), Assert.Single(input.Touches));

        // An ended touch is reported for one frame and then gone.
        mapper.Apply(Idle(new Vector2(131, 90)), input);
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// The mapper passes positions on unscaled, whatever the window size.
    /// </summary>
    [Fact]
    public void PointerAndWindowSize_AreWindowPixels()
    {
        var input = new InputState();
        var d = Idle(new Vector2(12, 34));
        d.RenderSize = new Vector2(1920, 1080);
        new InputMapper().Apply(d, input);
        Assert.Equal(new Vector2(12, 34), input.PointerPosition);
        Assert.Equal(new Vector2(1920, 1080), input.WindowSize);
    }
}
