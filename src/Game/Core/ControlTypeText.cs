using GateRally.Vehicles;

namespace GateRally.Game.Core;

/// <summary>The saved "ControlType" text: "Button", "Steering" or "Tilt", exactly as the control buttons write it.</summary>
public static class ControlTypeText
{
    public const string Button = "Button";
    public const string Steering = "Steering";
    public const string Tilt = "Tilt";

    /// <summary>False for any other text (an unset key reads ""), which leaves the steering as it is.</summary>
    public static bool TryParse(string? text, out ControlType control)
    {
        switch (text)
        {
            case Button:
                control = ControlType.Button;
                return true;
            case Steering:
                control = ControlType.Steering;
                return true;
            case Tilt:
                control = ControlType.Tilt;
                return true;
            default:
                control = ControlType.Button;
                return false;
        }
    }

    public static string Format(ControlType control) => control switch
    {
        ControlType.Steering => Steering,
        ControlType.Tilt => Tilt,
        _ => Button,
    };
}
