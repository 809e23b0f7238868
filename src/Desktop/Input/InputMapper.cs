using System.Numerics;
using GateRally.Engine.Platform;
using GateRally.Game.Options;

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

    /// <summary>The player's options (steering sensitivity); null steers as the devices say.</summary>
    public PlayerOptions? Options { get; set; }

    private Vector2 lastPointer;
    private bool touching;

    // Whether the left button was down in the last snapshot: tells which came first when a press and a
    // release both arrive in one frame. Per run.
    private bool lastMouseDown;

    // A new touch that began in the frame the last one ended; it begins in the next frame.
    private bool pendingBegin;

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
        input.Steer = Math.Clamp(steer * (Options?.SteeringSensitivity ?? 1f), -1f, 1f);
        input.Handbrake = handbrake;
        // One-frame flags are cleared by the runtime after the frame; only set them here.
        if (d.ResetPressed)
            input.ResetPressed = true;
        if (d.LastGatePressed)
            input.LastGatePressed = true;
        if (d.RestartPressed)
            input.RestartPressed = true;
        if (d.CameraPressed)
            input.CameraPressed = true;
        if (d.BackPressed)
            input.BackPressed = true;
        if (d.KeyPressedName is not null)
            input.KeyPressedName = d.KeyPressedName;
        if (d.PadPressedName is not null)
            input.PadPressedName = d.PadPressedName;
        input.WindowFocused = !d.WindowUnfocused;
        if (d.AnyKeyPressed)
            input.AnyKeyPressed = true;

        input.WindowSize = d.RenderSize;
        input.PointerPosition = d.MousePosition;
        input.PointerDown = d.MouseDown;
        input.ControlHeld = d.ControlHeld;
        input.SecondaryDown = d.RightMouseDown;
        if (d.Wheel != 0f)
            input.Wheel = d.Wheel;
        var firstEdge = input.PointerEdges.Count;
        MapEdges(d, input);
        input.Tilt = d.RenderSize.X > 0 ? Math.Clamp(d.MousePosition.X / d.RenderSize.X * 2f - 1f, -1f, 1f) : 0f;

        MapTouch(d, input, firstEdge);
    }

    /// <summary>
    /// Hands the frame's presses and releases to the runtime in the order they happened. Without an explicit
    /// list the order follows from the last snapshot: a button that was up saw press then release (a quick
    /// click inside one frame), one that was down saw release then press. The window reports a click inside
    /// one frame as a release alone (the button was never seen down), which is a whole click too.
    /// </summary>
    private void MapEdges(in DeviceSnapshot d, InputState input)
    {
        var at = d.MousePosition;
        if (d.Edges.Count > 0)
        {
            for (var i = 0; i < d.Edges.Count; i++)
                input.AddPointerEdge(d.Edges[i].Down, d.Edges[i].Position);
        }
        else if (d.MousePressed && d.MouseReleased)
        {
            input.AddPointerEdge(!lastMouseDown, at);
            input.AddPointerEdge(lastMouseDown, at);
        }
        else if (d.MousePressed)
        {
            input.AddPointerEdge(true, at);
        }
        else if (d.MouseReleased)
        {
            if (!lastMouseDown)
                input.AddPointerEdge(true, at);
            input.AddPointerEdge(false, at);
        }

        lastMouseDown = d.MouseDown;
    }

    private void MapTouch(in DeviceSnapshot d, InputState input, int firstEdge)
    {
        // The one touch follows this frame's button edges: a click inside one frame begins the touch now and
        // ends it next frame; a release and a new press inside one frame end the touch now and begin the next
        // one in the following frame, so touch readers see every touch.
        var pressed = pendingBegin;
        var released = false;
        var pressedAfterRelease = false;
        var edges = input.PointerEdges;
        for (var i = firstEdge; i < edges.Count; i++)
        {
            if (edges[i].Down)
            {
                pressed = true;
                pressedAfterRelease = released;
            }
            else
            {
                released = true;
                pressedAfterRelease = false;
            }
        }

        pendingBegin = false;
        TouchPhase phase;
        if (pressed && !touching)
        {
            phase = TouchPhase.Began;
            touching = true;
            lastPointer = d.MousePosition;
        }
        else if (touching && (released || !d.MouseDown))
        {
            phase = TouchPhase.Ended;
            touching = false;
            pendingBegin = pressedAfterRelease;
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
