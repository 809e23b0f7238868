using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Options;

public sealed partial class OptionsScreen
{
    /// <summary>A binding slot waiting for a key or pad input: the action and slot 0..1 for keys, -1 for the pad.</summary>
    private (InputAction Action, int Slot)? listening;

    private Text? hint;

    public const string IdleHint = "Click a binding, then press a key or gamepad button";

    /// <summary>The slot that waits for a press, if any.</summary>
    public (InputAction Action, int Slot)? Listening => listening;

    /// <summary>Starts waiting for a press for one slot; clicking the waiting slot again stops.</summary>
    public void Listen(InputAction action, int slot)
    {
        if (listening == (action, slot))
        {
            StopListening();
            return;
        }

        listening = (action, slot);
        Refresh();
    }

    public void StopListening()
    {
        if (listening is null)
            return;
        listening = null;
        Refresh();
    }

    /// <summary>Unbinds the waiting slot.</summary>
    public void ClearListening()
    {
        if (listening is not { } l)
            return;
        if (l.Slot < 0)
            Options.Bindings.BindPad(l.Action, PadInput.None);
        else
            Options.Bindings.BindKey(l.Action, l.Slot, null);
        listening = null;
        Changed();
    }

    public void ResetBindings()
    {
        StopListening();
        Options.Bindings.ResetToDefaults();
        Changed();
    }

    /// <summary>While waiting: the first key (for a key slot) or pad input (for the pad slot) pressed this frame is bound.</summary>
    private void TakeBinding()
    {
        var (action, slot) = listening!.Value;
        var input = Runtime.Input;
        if (slot >= 0 && input.KeyPressedName is { } key && KeyNames.IsKnown(key))
        {
            Options.Bindings.BindKey(action, slot, key);
            listening = null;
            Changed();
        }
        else if (slot < 0 && input.PadPressedName is { } pad && Enum.TryParse<PadInput>(pad, out var p) && Options.Bindings.BindPad(action, p))
        {
            listening = null;
            Changed();
        }
    }

    private string SlotText(InputAction action, int slot)
    {
        if (listening == (action, slot))
            return "press...";
        if (slot < 0)
            return Options.Bindings.Pad(action) is var p && p != PadInput.None ? PadCaption(p) : "-";
        return Options.Bindings.Key(action, slot) ?? "-";
    }

    public static string PadCaption(PadInput p) => p switch
    {
        PadInput.FaceDown => "Pad A",
        PadInput.FaceRight => "Pad B",
        PadInput.FaceLeft => "Pad X",
        PadInput.FaceUp => "Pad Y",
        PadInput.LeftBumper => "Left bumper",
        PadInput.RightBumper => "Right bumper",
        PadInput.RightTrigger => "Right trigger",
        PadInput.LeftTrigger => "Left trigger",
        PadInput.StickLeft => "Stick left",
        PadInput.StickRight => "Stick right",
        PadInput.StickUp => "Stick up",
        PadInput.StickDown => "Stick down",
        PadInput.DpadUp => "D-pad up",
        PadInput.DpadDown => "D-pad down",
        PadInput.DpadLeft => "D-pad left",
        PadInput.DpadRight => "D-pad right",
        _ => p.ToString(),
    };

    private string HintText() => listening is { } l
        ? $"Press a {(l.Slot < 0 ? "gamepad button" : "key")} for {InputActions.Caption(l.Action)} (click it again to cancel)"
        : IdleHint;
}
