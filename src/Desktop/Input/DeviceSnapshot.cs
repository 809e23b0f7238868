using System.Numerics;
using System.Runtime.CompilerServices;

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
    public bool LastGatePressed;
    public bool RestartPressed;

    /// <summary>A key that went down this frame, by its binding name, for rebinding; null when none did.</summary>
    public string? KeyPressedName;

    /// <summary>A gamepad input (a <c>PadInput</c> name) pressed this frame, for rebinding; null when none was.</summary>
    public string? PadPressedName;

    /// <summary>The window does not have the keyboard focus (false by default: a script or test has no window).</summary>
    public bool WindowUnfocused;

    /// <summary>Some key, any key, was pressed since the last frame.</summary>
    public bool AnyKeyPressed;

    public bool PadPresent;

    /// <summary>Left stick X, -1 (left) .. 1 (right).</summary>
    public float PadStickX;

    /// <summary>Triggers as the driver reports them: -1 released .. 1 fully pressed.</summary>
    public float PadRightTrigger;
    public float PadLeftTrigger;
    public bool PadHandbrake;

    public Vector2 MousePosition;

    /// <summary>A Control key is held.</summary>
    public bool ControlHeld;

    /// <summary>The right button is held.</summary>
    public bool RightMouseDown;

    /// <summary>Wheel notches this frame.</summary>
    public float Wheel;

    public bool MouseDown;
    public bool MousePressed;
    public bool MouseReleased;

    /// <summary>
    /// The left button's presses and releases since the last snapshot in the order they happened, with where
    /// each happened (window pixels), when the source knows them (a script does; the window only gives the
    /// flags above). Empty: the mapper works the order out from the flags.
    /// </summary>
    public MouseEdges Edges;

    /// <summary>Size of the drawing surface in pixels.</summary>
    public Vector2 RenderSize;
}

/// <summary>Up to <see cref="Capacity"/> button edges of one frame, stored inline so a snapshot stays a plain value.</summary>
public struct MouseEdges
{
    public const int Capacity = 8;

    private EdgeBuffer items;

    public int Count { get; private set; }

    public readonly Engine.Platform.PointerEdge this[int i] =>
        (uint)i < (uint)Count ? items[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Adds an edge; beyond the capacity a frame's later edges are dropped (no hand clicks that fast).</summary>
    public void Add(bool down, Vector2 position)
    {
        if (Count < Capacity)
            items[Count++] = new Engine.Platform.PointerEdge(down, position);
    }

    [InlineArray(Capacity)]
    private struct EdgeBuffer
    {
        private Engine.Platform.PointerEdge first;
    }
}
