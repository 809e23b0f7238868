using System.Collections.Immutable;
namespace GateRally.Game.Options;

/// <summary>Everything the player can bind to a key or a gamepad input, in the order the Controls tab lists them.</summary>
public enum InputAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Reset,
    Camera,
    Back,
    LastGate,
    Restart,
}

/// <summary>The gamepad inputs a binding can name: buttons, the two triggers and the halves of the left stick.</summary>
public enum PadInput
{
    None,
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftBumper,
    RightBumper,
    Select,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftThumb,
    RightThumb,
    RightTrigger,
    LeftTrigger,
    StickLeft,
    StickRight,
    StickUp,
    StickDown,
}

public static class InputActions
{
    public static readonly ImmutableArray<InputAction> All = [.. Enum.GetValues<InputAction>()];

    /// <summary>Held actions read as an amount (a trigger or stick half counts fully); the rest fire once per press.</summary>
    public static bool IsHeld(InputAction a) => a <= InputAction.Handbrake;

    /// <summary>Buttons only: an axis can be a held action but not a one-shot press.</summary>
    public static bool IsButton(PadInput p) => p is > PadInput.None and < PadInput.RightTrigger;

    public static string Caption(InputAction a) => a switch
    {
        InputAction.Throttle => "Throttle",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.Reset => "Reset vehicle",
        InputAction.Camera => "Camera view",
        InputAction.Back => "Pause / back",
        InputAction.LastGate => "Back to last gate",
        InputAction.Restart => "Restart",
        _ => a.ToString(),
    };
}
