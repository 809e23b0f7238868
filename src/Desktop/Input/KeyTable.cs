/*
 * Translates between script keys and window key codes in both directions, and from pad inputs to
 * window buttons in one direction. The key tables are built once, at type initialization, by
 * walking the script key enum and deriving each code from the member's name; lookups then only
 * read them. The pad mapping is a plain switch.
 */
using System.Collections.Frozen;
using GateRally.Game.Options;
using Raylib_cs;

namespace GateRally.Desktop.Input;

/// <summary>Script key and pad input names to the window library's key and button codes, and back.</summary>
public static class KeyTable
{
    private static readonly FrozenDictionary<ScriptKey, KeyboardKey> ToKey = Build().ToFrozenDictionary();
    /// <summary>
    /// Inverts the table above, so it must stay declared after it: static initializers run in
    /// textual order. Two script keys sharing one code would throw here.
    /// </summary>
    private static readonly FrozenDictionary<KeyboardKey, ScriptKey> FromKey = ToKey.ToFrozenDictionary(p => p.Value, p => p.Key);

    public static KeyboardKey ToWindow(ScriptKey k) => ToKey[k];

    /// <summary>
    /// On false, `k` is the enum's default, `W`, so check the result first; F3, for one, has no
    /// script key.
    /// </summary>
    public static bool FromWindow(KeyboardKey key, out ScriptKey k) => FromKey.TryGetValue(key, out k);

    /// <summary>
    /// An unlisted input gives `Unknown` instead of throwing. The window library's "Trigger1"
    /// buttons are the bumpers.
    /// </summary>
    public static GamepadButton ToWindow(PadInput p) => p switch
    {
        PadInput.FaceDown => GamepadButton.RightFaceDown,
        PadInput.FaceRight => GamepadButton.RightFaceRight,
        PadInput.FaceLeft => GamepadButton.RightFaceLeft,
        PadInput.FaceUp => GamepadButton.RightFaceUp,
        PadInput.LeftBumper => GamepadButton.LeftTrigger1,
        PadInput.RightBumper => GamepadButton.RightTrigger1,
        PadInput.Select => GamepadButton.MiddleLeft,
        PadInput.Start => GamepadButton.MiddleRight,
        PadInput.DpadUp => GamepadButton.LeftFaceUp,
        PadInput.DpadDown => GamepadButton.LeftFaceDown,
        PadInput.DpadLeft => GamepadButton.LeftFaceLeft,
        PadInput.DpadRight => GamepadButton.LeftFaceRight,
        PadInput.LeftThumb => GamepadButton.LeftThumb,
        PadInput.RightThumb => GamepadButton.RightThumb,
        _ => GamepadButton.Unknown,
    };

    private static Dictionary<ScriptKey, KeyboardKey> Build()
    {
        var map = new Dictionary<ScriptKey, KeyboardKey>();
        foreach (var k in Enum.GetValues<ScriptKey>())
        {
            var name = k.ToString();
            // Arm order matters. `Digit7` gives `Zero` + 7; the length test keeps `KeypadAdd` out
            // of the digit arithmetic. A new script key needs the window library's name or its own
            // arm, else `Enum.Parse` throws and the type fails to initialize.
            var key = name switch
            {
                _ when name.Length == 1 => Enum.Parse<KeyboardKey>(name),
                _ when name.StartsWith("Digit", StringComparison.Ordinal) => KeyboardKey.Zero + (name[5] - '0'),
                _ when name.StartsWith("Keypad", StringComparison.Ordinal) && name.Length == 7 => KeyboardKey.Kp0 + (name[6] - '0'),
                "KeypadEnter" => KeyboardKey.KpEnter,
                "KeypadAdd" => KeyboardKey.KpAdd,
                "KeypadSubtract" => KeyboardKey.KpSubtract,
                "Period" => KeyboardKey.Period,
                "Grave" => KeyboardKey.Grave,
                _ => Enum.Parse<KeyboardKey>(name),
            };
            map[k] = key;
        }

        return map;
    }
}
