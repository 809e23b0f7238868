using System.Numerics;

namespace GateRally.Engine.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One touch; on the desktop the left mouse button is the one touch. Positions in window pixels.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>The primary button going down (<paramref name="Down"/>) or up at a point, in window pixels.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);

/// <summary>
/// What the player does this frame, filled by the host before the frame runs (keyboard and gamepad mapped to
/// driving axes, the mouse as touch and pointer). Tests and the autopilot write it directly.
/// </summary>
public sealed class InputState : RuntimePart
{
    private readonly List<Touch> touches = new();
    private readonly List<PointerEdge> pointerEdges = new();

    /// <summary>Throttle 0..1 from keys, triggers or sticks.</summary>
    public float Throttle { get; set; }

    /// <summary>Brake and reverse 0..1.</summary>
    public float Brake { get; set; }

    /// <summary>Steering -1 (left) .. 1 (right).</summary>
    public float Steer { get; set; }

    public bool Handbrake { get; set; }

    /// <summary>Put the vehicle back on its wheels (pressed this frame).</summary>
    public bool ResetPressed { get; set; }

    /// <summary>Switch camera view (pressed this frame).</summary>
    public bool CameraPressed { get; set; }

    /// <summary>Pause or back (pressed this frame).</summary>
    public bool BackPressed { get; set; }

    /// <summary>Put the vehicle back at the last gate it passed, at rest (pressed this frame).</summary>
    public bool LastGatePressed { get; set; }

    /// <summary>Restart the level or map as its pause screen's restart does (pressed this frame).</summary>
    public bool RestartPressed { get; set; }

    /// <summary>
    /// The name of a key that went down this frame (as input scripts name keys), or null; and likewise a gamepad
    /// button or axis. The Controls tab reads them to rebind an action to whatever the player presses.
    /// </summary>
    public string? KeyPressedName { get; set; }
    public string? PadPressedName { get; set; }

    /// <summary>Whether the game's window has the keyboard focus (always true without a window).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Some key, mapped to a control or not, was pressed this frame.</summary>
    public bool AnyKeyPressed { get; set; }

    /// <summary>Device tilt -1..1 about the long axis (the mouse's horizontal position on the desktop).</summary>
    public float Tilt { get; set; }

    /// <summary>Pointer position in window pixels, and whether the primary button is held.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }

    /// <summary>A Control key is held (editor shortcuts: Ctrl+Z, Ctrl+Y).</summary>
    public bool ControlHeld { get; set; }

    /// <summary>The secondary (right) button is held: the editor turns its free camera with it.</summary>
    public bool SecondaryDown { get; set; }

    /// <summary>Mouse wheel notches turned this frame, positive away from the player.</summary>
    public float Wheel { get; set; }

    /// <summary>Window size in pixels, for mapping pointer positions to the 1280x720 widget layout.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>
    /// Every press and release of the primary button since the last frame, in the order they happened: a quick
    /// click can go down and up between two frames and must still count. Empty when the host only sets the flags.
    /// </summary>
    public IReadOnlyList<PointerEdge> PointerEdges => pointerEdges;

    /// <summary>Records a press or release in order and raises the matching one-frame flag.</summary>
    public void AddPointerEdge(bool down, Vector2 position)
    {
        pointerEdges.Add(new PointerEdge(down, position));
        if (down)
            PointerPressed = true;
        else
            PointerReleased = true;
    }

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    public void SetTouches(ReadOnlySpan<Touch> now)
    {
        touches.Clear();
        foreach (var t in now)
            touches.Add(t);
    }

    public void AddTouch(Touch t) => touches.Add(t);

    /// <summary>One-frame flags are cleared after each frame; held axes stay until the host rewrites them.</summary>
    protected internal override void FrameEnded()
    {
        ResetPressed = false;
        LastGatePressed = false;
        RestartPressed = false;
        CameraPressed = false;
        BackPressed = false;
        KeyPressedName = null;
        PadPressedName = null;
        AnyKeyPressed = false;
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0f;
        pointerEdges.Clear();
    }
}
