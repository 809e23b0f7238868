using GateRally.Engine;

namespace GateRally.Vehicles;

/// <summary>
/// How the player steers, shared by every scene of the running game (the game sets it from the saved control
/// type). A new runtime starts on <see cref="ControlType.Button"/>: the on-screen pedals and arrow buttons.
/// </summary>
public static class VehicleInputSettings
{
    /// <summary>The current runtime's control type; reads <see cref="ControlType.Button"/> when no runtime runs.</summary>
    public static ControlType Control
    {
        get => GameRuntime.CurrentOrNull?.Services.Get<Choice>().Value ?? ControlType.Button;
        set => GameRuntime.Current.Services.Get<Choice>().Value = value;
    }

    /// <summary>Steer by tilting the device (the mouse's horizontal position on the desktop).</summary>
    public static bool TiltSteering => Control == ControlType.Tilt;

    /// <summary>Steer by dragging the on-screen wheel.</summary>
    public static bool WheelSteering => Control == ControlType.Steering;

    /// <summary>The player's steering assist: a gentle counter-steer against a sideways slide (off in a new runtime).</summary>
    public static bool SteeringAssist => GameRuntime.CurrentOrNull?.Services.Get<Choice>().Assist ?? false;

    public static void SetAssist(GameRuntime runtime, bool on) => runtime.Services.Get<Choice>().Assist = on;

    private sealed class Choice
    {
        public ControlType Value = ControlType.Button;
        public bool Assist;
    }
}
