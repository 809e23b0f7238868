using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Input;

/// <summary>Reads the keyboard, first gamepad and mouse from the window.</summary>
public static class DeviceReader
{
    /// <param name="taps">Raw button edges from the display server, for clicks inside one frame; may be null.</param>
    public static DeviceSnapshot Read(ButtonTaps? taps = null)
    {
        var d = new DeviceSnapshot
        {
            ThrottleKey = IsKeyDown(KeyboardKey.W) || IsKeyDown(KeyboardKey.Up),
            BrakeKey = IsKeyDown(KeyboardKey.S) || IsKeyDown(KeyboardKey.Down),
            LeftKey = IsKeyDown(KeyboardKey.A) || IsKeyDown(KeyboardKey.Left),
            RightKey = IsKeyDown(KeyboardKey.D) || IsKeyDown(KeyboardKey.Right),
            HandbrakeKey = IsKeyDown(KeyboardKey.Space),
            ResetPressed = IsKeyPressed(KeyboardKey.R),
            GatePressed = IsKeyPressed(KeyboardKey.Backspace),
            CameraPressed = IsKeyPressed(KeyboardKey.C),
            BackPressed = IsKeyPressed(KeyboardKey.Escape),
            MousePosition = GetMousePosition(),
            MouseDown = IsMouseButtonDown(MouseButton.Left),
            MousePressed = IsMouseButtonPressed(MouseButton.Left),
            MouseReleased = IsMouseButtonReleased(MouseButton.Left),
            RenderSize = new Vector2(GetRenderWidth(), GetRenderHeight()),
        };

        TakeQueuedPresses(ref d);
        if (taps is not null)
        {
            taps.Drain();
            // Down and up between two frames: the window's state shows nothing, the server heard both.
            if (taps.Presses > 0 && taps.EndedReleased && !d.MouseDown && !d.MousePressed && !d.MouseReleased && IsCursorOnScreen())
                d.MousePressed = d.MouseReleased = true;
        }

        if (IsGamepadAvailable(0))
        {
            d.PadPresent = true;
            d.PadStickX = GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            d.PadRightTrigger = GetGamepadAxisMovement(0, GamepadAxis.RightTrigger);
            d.PadLeftTrigger = GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger);
            d.PadHandbrake = IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            // The top face button (Y / triangle): back to the last gate.
            d.GatePressed |= IsGamepadButtonPressed(0, GamepadButton.RightFaceUp);
        }

        return d;
    }

    /// <summary>
    /// A key pressed and released between two frames is never seen down and never "pressed" by the per-frame
    /// comparison, but the window queues every press: a queued key counts as pressed, and a driving key as
    /// held, for this one frame.
    /// </summary>
    private static void TakeQueuedPresses(ref DeviceSnapshot d)
    {
        // The queue is refilled each frame and holds a few dozen keys at most; stop at its end (0).
        for (var guard = 0; guard < 64; guard++)
        {
            var key = (KeyboardKey)GetKeyPressed();
            switch (key)
            {
                case KeyboardKey.Null:
                    return;
                case KeyboardKey.W or KeyboardKey.Up:
                    d.ThrottleKey = true;
                    break;
                case KeyboardKey.S or KeyboardKey.Down:
                    d.BrakeKey = true;
                    break;
                case KeyboardKey.A or KeyboardKey.Left:
                    d.LeftKey = true;
                    break;
                case KeyboardKey.D or KeyboardKey.Right:
                    d.RightKey = true;
                    break;
                case KeyboardKey.Space:
                    d.HandbrakeKey = true;
                    break;
                case KeyboardKey.R:
                    d.ResetPressed = true;
                    break;
                case KeyboardKey.Backspace:
                    d.GatePressed = true;
                    break;
                case KeyboardKey.C:
                    d.CameraPressed = true;
                    break;
                case KeyboardKey.Escape:
                    d.BackPressed = true;
                    break;
            }
        }
    }
}
