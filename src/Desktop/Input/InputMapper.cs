using System.Numerics;
using GateRally.Engine.Platform;

namespace GateRally.Desktop.Input;

/// <summary>
/// Turns one frame's devices into the runtime's input: keys and gamepad into driving axes, the left mouse
/// button into the pointer and the one touch, the mouse's horizontal position into tilt. Keeps the pointer
/// position of the previous frame for touch movement.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Stick travel ignored around the centre (fraction of full travel): worn sticks rest off zero.</summary>
    public const float StickDeadZone = 0.15f;

    private Vector2 lastPointer;
    private bool touching;

    // Some drivers report 0 for a trigger until it is first moved; a trigger counts only once it was seen
    // at rest (near -1), so an untouched one is not read as half throttle. Per run.
    private bool rightTriggerSeenAtRest;
    private bool leftTriggerSeenAtRest;

    public void Apply(in DeviceSnapshot d, InputState input)
    {
        var throttle = d.ThrottleKey ? 1f : 0f;
        var brake = d.BrakeKey ? 1f : 0f;
        var steer = (d.RightKey ? 1f : 0f) - (d.LeftKey ? 1f : 0f);
        var handbrake = d.HandbrakeKey;
        if (d.PadPresent)
        {
            rightTriggerSeenAtRest |= d.PadRightTrigger <= -0.9f;
            leftTriggerSeenAtRest |= d.PadLeftTrigger <= -0.9f;
            if (rightTriggerSeenAtRest)
                throttle = MathF.Max(throttle, Trigger(d.PadRightTrigger));
            if (leftTriggerSeenAtRest)
                brake = MathF.Max(brake, Trigger(d.PadLeftTrigger));
            var stick = DeadZone(d.PadStickX);
            if (MathF.Abs(stick) > MathF.Abs(steer))
                steer = stick;
            handbrake |= d.PadHandbrake;
        }

        input.Throttle = throttle;
        input.Brake = brake;
        input.Steer = Math.Clamp(steer, -1f, 1f);
        input.Handbrake = handbrake;
        // One-frame flags are cleared by the runtime after the frame; only set them here.
        if (d.ResetPressed)
            input.ResetPressed = true;
        if (d.CameraPressed)
            input.CameraPressed = true;
        if (d.BackPressed)
            input.BackPressed = true;

        input.WindowSize = d.RenderSize;
        input.PointerPosition = d.MousePosition;
        input.PointerDown = d.MouseDown;
        if (d.MousePressed)
            input.PointerPressed = true;
        if (d.MouseReleased)
            input.PointerReleased = true;
        input.Tilt = d.RenderSize.X > 0 ? Math.Clamp(d.MousePosition.X / d.RenderSize.X * 2f - 1f, -1f, 1f) : 0f;

        MapTouch(d, input);
    }

    private void MapTouch(in DeviceSnapshot d, InputState input)
    {
        TouchPhase phase;
        if (d.MousePressed && !touching)
        {
            phase = TouchPhase.Began;
            touching = true;
            lastPointer = d.MousePosition;
        }
        else if (touching && (d.MouseReleased || !d.MouseDown))
        {
            phase = TouchPhase.Ended;
            touching = false;
        }
        else if (touching)
        {
            phase = d.MousePosition == lastPointer ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        else
        {
            input.SetTouches(ReadOnlySpan<Touch>.Empty);
            lastPointer = d.MousePosition;
            return;
        }

        var touch = new Touch(0, d.MousePosition, d.MousePosition - lastPointer, phase);
        input.SetTouches(new ReadOnlySpan<Touch>(in touch));
        lastPointer = d.MousePosition;
    }

    /// <summary>Trigger from -1 (released) .. 1 (pressed) to 0..1.</summary>
    public static float Trigger(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;

    /// <summary>Removes the dead zone and rescales the rest so full travel is still ±1.</summary>
    public static float DeadZone(float raw)
    {
        if (!float.IsFinite(raw))
            return 0f;
        var a = MathF.Abs(raw);
        if (a <= StickDeadZone)
            return 0f;
        return MathF.Sign(raw) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }
}
