using System.Numerics;

namespace GateRally.Desktop.Input;

/// <summary>The keyboard, gamepad and mouse as read at the start of one frame (window pixels for the mouse).</summary>
public struct DeviceSnapshot
{
    public bool ThrottleKey;
    public bool BrakeKey;
    public bool LeftKey;
    public bool RightKey;
    public bool HandbrakeKey;
    public bool ResetPressed;
    public bool CameraPressed;
    public bool BackPressed;

    public bool PadPresent;

    /// <summary>Left stick X, -1 (left) .. 1 (right).</summary>
    public float PadStickX;

    /// <summary>Triggers as the driver reports them: -1 released .. 1 fully pressed.</summary>
    public float PadRightTrigger;
    public float PadLeftTrigger;
    public bool PadHandbrake;

    public Vector2 MousePosition;
    public bool MouseDown;
    public bool MousePressed;
    public bool MouseReleased;

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 RenderSize;
}
