using GateRally.Game.Options;

namespace GateRally.Desktop.Input;

/// <summary>
/// The player's key bindings in the form the device readers use: the script keys and the gamepad input of
/// each action, rebuilt when the bindings change. Turns "which keys are down" into the driving flags of a
/// <see cref="DeviceSnapshot"/>.
/// </summary>
public sealed class BoundKeys
{
    private static readonly int ActionCount = InputActions.All.Length;

    private readonly KeyBindings bindings;
    private readonly List<ScriptKey>[] keys = new List<ScriptKey>[ActionCount];
    private readonly PadInput[] pad = new PadInput[ActionCount];
    private int revision = -1;

    public BoundKeys(KeyBindings bindings)
    {
        this.bindings = bindings;
        for (var i = 0; i < ActionCount; i++)
            keys[i] = new List<ScriptKey>(KeyBindings.KeySlots);
    }

    public static BoundKeys Defaults() => new(KeyBindings.Defaults());

    public IReadOnlyList<ScriptKey> Keys(InputAction action)
    {
        Sync();
        return keys[(int)action];
    }

    public PadInput Pad(InputAction action)
    {
        Sync();
        return pad[(int)action];
    }

    /// <summary>Sets the snapshot's driving flags: held actions from <paramref name="held"/>, one-shot actions from <paramref name="pressed"/>.</summary>
    public void Fill(ref DeviceSnapshot d, Func<ScriptKey, bool> held, Func<ScriptKey, bool> pressed)
    {
        Sync();
        d.ThrottleKey |= Any(InputAction.Throttle, held);
        d.BrakeKey |= Any(InputAction.Brake, held);
        d.LeftKey |= Any(InputAction.SteerLeft, held);
        d.RightKey |= Any(InputAction.SteerRight, held);
        d.HandbrakeKey |= Any(InputAction.Handbrake, held);
        d.ResetPressed |= Any(InputAction.Reset, pressed);
        d.CameraPressed |= Any(InputAction.Camera, pressed);
        d.BackPressed |= Any(InputAction.Back, pressed);
        d.LastGatePressed |= Any(InputAction.LastGate, pressed);
        d.RestartPressed |= Any(InputAction.Restart, pressed);
    }

    private bool Any(InputAction action, Func<ScriptKey, bool> test)
    {
        var list = keys[(int)action];
        for (var i = 0; i < list.Count; i++)
            if (test(list[i]))
                return true;
        return false;
    }

    private void Sync()
    {
        if (revision == bindings.Revision)
            return;
        revision = bindings.Revision;
        foreach (var a in InputActions.All)
        {
            var list = keys[(int)a];
            list.Clear();
            foreach (var name in bindings.KeysOf(a))
                if (InputScript.TryParseKey(name, out var k))
                    list.Add(k);
            pad[(int)a] = bindings.Pad(a);
        }
    }
}
