namespace GateRally.Game.Options;

/// <summary>
/// Which keys (two per action) and which gamepad input (one per action) drive each action. Keys are named as
/// input scripts name them ("W", "Up", "Space"). One key or pad input drives at most one action: binding it
/// somewhere clears it everywhere else, so two actions never fight over a key.
/// </summary>
public sealed class KeyBindings
{
    public const int KeySlots = 2;

    private readonly Dictionary<InputAction, string?[]> keys = new();
    private readonly Dictionary<InputAction, PadInput> pad = new();

    public KeyBindings() => ResetToDefaults();

    public static KeyBindings Defaults() => new();

    public static readonly IReadOnlyDictionary<InputAction, (string? First, string? Second, PadInput Pad)> DefaultTable =
        new Dictionary<InputAction, (string?, string?, PadInput)>
        {
            [InputAction.Throttle] = ("W", "Up", PadInput.RightTrigger),
            [InputAction.Brake] = ("S", "Down", PadInput.LeftTrigger),
            [InputAction.SteerLeft] = ("A", "Left", PadInput.StickLeft),
            [InputAction.SteerRight] = ("D", "Right", PadInput.StickRight),
            [InputAction.Handbrake] = ("Space", null, PadInput.FaceDown),
            [InputAction.Reset] = ("R", null, PadInput.FaceUp),
            [InputAction.Camera] = ("C", null, PadInput.FaceLeft),
            [InputAction.Back] = ("Escape", null, PadInput.Start),
            [InputAction.LastGate] = ("Backspace", null, PadInput.FaceRight),
            [InputAction.Restart] = ("F5", null, PadInput.Select),
        };

    /// <summary>Bumped on every change, so readers that cache a lookup know to rebuild it.</summary>
    public int Revision { get; private set; }

    public string? Key(InputAction action, int slot) => keys[action][slot];

    public PadInput Pad(InputAction action) => pad[action];

    public IEnumerable<string> KeysOf(InputAction action)
    {
        foreach (var k in keys[action])
            if (k is not null)
                yield return k;
    }

    /// <summary>The action a key drives, or null.</summary>
    public InputAction? ActionOfKey(string key)
    {
        foreach (var (action, slots) in keys)
            if (Array.IndexOf(slots, key) >= 0)
                return action;
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to one slot of an action, taking it from any other place it was bound.</summary>
    public void BindKey(InputAction action, int slot, string? key)
    {
        if (key is not null)
            foreach (var slots in keys.Values)
                for (var i = 0; i < slots.Length; i++)
                    if (slots[i] == key)
                        slots[i] = null;
        keys[action][slot] = key;
        Revision++;
    }

    /// <summary>Binds a gamepad input to an action, taking it from the action that had it. A one-shot action takes buttons only.</summary>
    public bool BindPad(InputAction action, PadInput input)
    {
        if (input != PadInput.None && !InputActions.IsHeld(action) && !InputActions.IsButton(input))
            return false;
        if (input != PadInput.None)
            foreach (var a in InputActions.All)
                if (pad[a] == input)
                    pad[a] = PadInput.None;
        pad[action] = input;
        Revision++;
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var (action, (first, second, p)) in DefaultTable)
        {
            keys[action] = [first, second];
            pad[action] = p;
        }

        Revision++;
    }

    public KeyBindings Copy()
    {
        var c = new KeyBindings();
        foreach (var a in InputActions.All)
        {
            c.keys[a] = (string?[])keys[a].Clone();
            c.pad[a] = pad[a];
        }

        return c;
    }
}
