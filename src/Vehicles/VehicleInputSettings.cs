namespace GateRally.Vehicles;

/// <summary>
/// How the player steers, shared by every scene (the game sets it from the saved control type). Both false:
/// the on-screen pedals and arrow buttons.
/// </summary>
public static class VehicleInputSettings
{
    /// <summary>Steer by tilting the device (the mouse's horizontal position on the desktop).</summary>
    public static bool TiltSteering { get; set; }

    /// <summary>Steer by dragging the on-screen wheel; ignored while <see cref="TiltSteering"/> is on.</summary>
    public static bool WheelSteering { get; set; }
}
