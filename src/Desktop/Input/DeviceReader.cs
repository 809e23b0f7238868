using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Input;

/// <summary>Reads the keyboard, first gamepad and mouse from the window.</summary>
public static class DeviceReader
{
    public static DeviceSnapshot Read()
    {
        var d = new DeviceSnapshot
        {
            ThrottleKey = IsKeyDown(KeyboardKey.W) || IsKeyDown(KeyboardKey.Up),
            BrakeKey = IsKeyDown(KeyboardKey.S) || IsKeyDown(KeyboardKey.Down),
            LeftKey = IsKeyDown(KeyboardKey.A) || IsKeyDown(KeyboardKey.Left),
            RightKey = IsKeyDown(KeyboardKey.D) || IsKeyDown(KeyboardKey.Right),
            HandbrakeKey = IsKeyDown(KeyboardKey.Space),
            ResetPressed = IsKeyPressed(KeyboardKey.R),
            CameraPressed = IsKeyPressed(KeyboardKey.C),
            BackPressed = IsKeyPressed(KeyboardKey.Escape),
            MousePosition = GetMousePosition(),
            MouseDown = IsMouseButtonDown(MouseButton.Left),
            MousePressed = IsMouseButtonPressed(MouseButton.Left),
            MouseReleased = IsMouseButtonReleased(MouseButton.Left),
            RenderSize = new Vector2(GetRenderWidth(), GetRenderHeight()),
        };

        if (IsGamepadAvailable(0))
        {
            d.PadPresent = true;
            d.PadStickX = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            d.PadRightTrigger = GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
            d.PadLeftTrigger = GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
            d.PadHandbrake = IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        }

        return d;
    }
}
