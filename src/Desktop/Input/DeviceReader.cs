using System.Collections.Immutable;
using System.Numerics;
using GateRally.Game.Options;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Input;

/// <summary>Reads the keyboard, first gamepad and mouse from the window, through the player's key bindings.</summary>
public static class DeviceReader
{
    private static readonly Func<ScriptKey, bool> Held = static k => IsKeyDown(KeyTable.ToWindow(k));
    private static readonly Func<ScriptKey, bool> Pressed = static k => IsKeyPressed(KeyTable.ToWindow(k));
    private static readonly ImmutableArray<PadInput> PadInputs = [.. Enum.GetValues<PadInput>()];

    /// <param name="taps">Raw button edges from the display server, for clicks inside one frame; may be null.</param>
    /// <param name="bound">The key bindings; null reads the default controls.</param>
    public static DeviceSnapshot Read(ButtonTaps? taps = null, BoundKeys? bound = null)
    {
        bound ??= BoundKeys.Defaults();
        var d = new DeviceSnapshot
        {
            MousePosition = GetMousePosition(),
            MouseDown = IsMouseButtonDown(MouseButton.Left),
            MousePressed = IsMouseButtonPressed(MouseButton.Left),
            MouseReleased = IsMouseButtonReleased(MouseButton.Left),
            RenderSize = new Vector2(GetRenderWidth(), GetRenderHeight()),
            ControlHeld = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl),
            RightMouseDown = IsMouseButtonDown(MouseButton.Right),
            Wheel = GetMouseWheelMove(),
            WindowUnfocused = !IsWindowFocused(),
        };
        bound.Fill(ref d, Held, Pressed);

        TakeQueuedPresses(ref d, bound);
        if (taps is not null)
        {
            taps.Drain();
            // Down and up between two frames: the window's state shows nothing, the server heard both.
            if (taps.Presses > 0 && taps.EndedReleased && !d.MouseDown && !d.MousePressed && !d.MouseReleased && IsCursorOnScreen())
                d.MousePressed = d.MouseReleased = true;
        }

        if (IsGamepadAvailable(0))
            ReadPad(ref d, bound);
        return d;
    }

    /// <summary>
    /// The pad through its bindings, in the raw forms the mapper expects: the throttle and brake inputs as
    /// triggers (-1 released .. 1 pressed), the two steering inputs as one stick axis.
    /// </summary>
    private static void ReadPad(ref DeviceSnapshot d, BoundKeys bound)
    {
        d.PadPresent = true;
        d.PadRightTrigger = AsTrigger(bound.Pad(InputAction.Throttle));
        d.PadLeftTrigger = AsTrigger(bound.Pad(InputAction.Brake));
        d.PadStickX = Amount(bound.Pad(InputAction.SteerRight)) - Amount(bound.Pad(InputAction.SteerLeft));
        d.PadHandbrake = Amount(bound.Pad(InputAction.Handbrake)) > 0.5f;
        d.ResetPressed |= PadPressed(bound.Pad(InputAction.Reset));
        d.CameraPressed |= PadPressed(bound.Pad(InputAction.Camera));
        d.BackPressed |= PadPressed(bound.Pad(InputAction.Back));
        d.LastGatePressed |= PadPressed(bound.Pad(InputAction.LastGate));
        d.RestartPressed |= PadPressed(bound.Pad(InputAction.Restart));

        foreach (var p in PadInputs)
        {
            if (p == PadInput.None)
                continue;
            if (InputActions.IsButton(p) ? PadPressed(p) : Amount(p) > 0.6f)
            {
                d.PadPressedName = p.ToString();
                break;
            }
        }
    }

    private static float AsTrigger(PadInput p) => p switch
    {
        PadInput.RightTrigger => GetGamepadAxisMovement(0, GamepadAxis.RightTrigger),
        PadInput.LeftTrigger => GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger),
        _ => Amount(p) * 2f - 1f,
    };

    /// <summary>How far an input is pressed, 0..1 (sticks as they read: the mapper takes off the dead zone).</summary>
    private static float Amount(PadInput p) => p switch
    {
        PadInput.None => 0f,
        PadInput.RightTrigger => InputMapper.Trigger(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)),
        PadInput.LeftTrigger => InputMapper.Trigger(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)),
        PadInput.StickLeft => MathF.Max(0f, -GetGamepadAxisMovement(0, GamepadAxis.LeftX)),
        PadInput.StickRight => MathF.Max(0f, GetGamepadAxisMovement(0, GamepadAxis.LeftX)),
        PadInput.StickUp => MathF.Max(0f, -GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
        PadInput.StickDown => MathF.Max(0f, GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
        _ => IsGamepadButtonDown(0, KeyTable.ToWindow(p)) ? 1f : 0f,
    };

    private static bool PadPressed(PadInput p) => InputActions.IsButton(p) && IsGamepadButtonPressed(0, KeyTable.ToWindow(p));

    /// <summary>
    /// A key pressed and released between two frames is never seen down and never "pressed" by the per-frame
    /// comparison, but the window queues every press: a queued key counts as pressed, and a driving key as
    /// held, for this one frame. The first queued key is also the one a rebinding takes.
    /// </summary>
    private static void TakeQueuedPresses(ref DeviceSnapshot d, BoundKeys bound)
    {
        // The queue is refilled each frame and holds a few dozen keys at most; stop at its end (0).
        for (var guard = 0; guard < 64; guard++)
        {
            var key = (KeyboardKey)GetKeyPressed();
            if (key == KeyboardKey.Null)
                return;
            d.AnyKeyPressed = true;
            if (!KeyTable.FromWindow(key, out var k))
                continue;
            d.KeyPressedName ??= k.ToString();
            TakeQueued(ref d, bound, k);
        }
    }

    // Its own method: the closure is made only for a queued key, not at the top of every frame's loop.
    private static void TakeQueued(ref DeviceSnapshot d, BoundKeys bound, ScriptKey queued) =>
        bound.Fill(ref d, x => x == queued, x => x == queued);
}
