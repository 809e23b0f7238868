namespace GateRally.Vehicles;

/// <summary>How the player steers: one of three, never two at once.</summary>
public enum ControlType
{
    /// <summary>The on-screen pedals and arrow buttons.</summary>
    Button,

    /// <summary>Dragging the on-screen wheel.</summary>
    Steering,

    /// <summary>Tilting the device (the mouse's horizontal position on the desktop).</summary>
    Tilt,
}
