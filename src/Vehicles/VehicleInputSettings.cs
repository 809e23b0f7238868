using GateRally.Engine;

namespace GateRally.Vehicles;

/// <summary>
/// How the player steers, shared by every scene of one running game (the game sets it from the saved control
/// type); one per runtime. A new runtime starts on <see cref="ControlType.Button"/>: the on-screen pedals and
/// arrow buttons.
/// </summary>
public sealed class VehicleInputSettings
{
    private VehicleInputSettings() { }

    /// <summary><paramref name="runtime"/>'s steering choice, made with the defaults on first use.</summary>
    public static VehicleInputSettings Of(GameRuntime runtime) => runtime.Services.Get(static () => new VehicleInputSettings());

    public ControlType Control { get; set; } = ControlType.Button;

    /// <summary>Steer by tilting the device (the mouse's horizontal position on the desktop).</summary>
    public bool TiltSteering => Control == ControlType.Tilt;

    /// <summary>Steer by dragging the on-screen wheel.</summary>
    public bool WheelSteering => Control == ControlType.Steering;

    /// <summary>The player's steering assist: a gentle counter-steer against a sideways slide (off in a new runtime).</summary>
    public bool SteeringAssist { get; set; }
}
