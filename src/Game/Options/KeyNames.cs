using System.Collections.Immutable;
using System.Collections.Frozen;
namespace GateRally.Game.Options;

/// <summary>
/// The keyboard keys a binding may name, in the words input scripts use. F3, F11 and F12 are the program's own
/// (overlay, fullscreen, screenshot) and cannot be bound.
/// </summary>
public static class KeyNames
{
    public static readonly ImmutableArray<string> All = [.. Build()];

    private static readonly FrozenSet<string> Known = All.ToFrozenSet(StringComparer.Ordinal);

    public static bool IsKnown(string? name) => name is not null && Known.Contains(name);

    private static List<string> Build()
    {
        var names = new List<string>();
        for (var c = 'A'; c <= 'Z'; c++)
            names.Add(c.ToString());
        for (var d = 0; d <= 9; d++)
            names.Add("Digit" + d);
        names.AddRange(["Up", "Down", "Left", "Right", "Space", "Escape", "Enter", "Tab", "Backspace", "Insert", "Delete", "Home", "End",
            "PageUp", "PageDown", "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt",
            "Comma", "Period", "Slash", "Semicolon", "Apostrophe", "Minus", "Equal", "LeftBracket", "RightBracket", "Backslash", "Grave"]);
        for (var f = 1; f <= 10; f++)
            names.Add("F" + f);
        names.Remove("F3");
        for (var d = 0; d <= 9; d++)
            names.Add("Keypad" + d);
        names.AddRange(["KeypadEnter", "KeypadAdd", "KeypadSubtract"]);
        return names;
    }
}
