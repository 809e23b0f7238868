using System.Globalization;
using System.Numerics;

namespace GateRally.Desktop.Input;

/// <summary>A line of an input script that cannot be read; the message names the source and line.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// The keys a script can hold or tap, named as the player's key bindings name them (the game's default
/// controls first). Digits are <c>Digit0</c>..<c>Digit9</c>.
/// </summary>
public enum ScriptKey
{
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    R,
    C,
    Escape,
    B, E, F, G, H, I, J, K, L, M, N, O, P, Q, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Enter, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    F1, F2, F4, F5, F6, F7, F8, F9, F10,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadAdd, KeypadSubtract,
}

/// <summary>
/// Timed input as text, one command a line ('#' starts a comment):
/// <c>key down NAME</c>, <c>key up NAME</c>, <c>move X Y</c>, <c>press [X Y]</c>, <c>release [X Y]</c>,
/// <c>click X Y</c> (move, press and release in one frame) and <c>wait N</c>. Positions are pixels of the
/// 1280×720 layout. Commands up to a wait happen in the same frame, in order; <c>wait N</c> lets N frames pass.
/// </summary>
public sealed class InputScript
{
    public enum Kind
    {
        KeyDown,
        KeyUp,
        Move,
        Press,
        Release,
    }

    /// <summary>One command at the frame it happens in (0 is the first frame of the run).</summary>
    public readonly record struct Step(int Frame, Kind Kind, ScriptKey Key, Vector2 Position);

    private readonly List<Step> steps;

    private InputScript(List<Step> steps, int length)
    {
        this.steps = steps;
        Length = length;
    }

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>Frames the script covers: the frame of its last command, plus its trailing waits.</summary>
    public int Length { get; }

    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"input script {path} cannot be read: {e.Message}");
        }

        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "input script")
    {
        var steps = new List<Step>();
        var frame = 0;
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
                continue;
            string Where() => $"{source} line {n + 1}";
            switch (words[0])
            {
                case "wait":
                    Expect(words, 2, Where);
                    var frames = Count(words[1], Where);
                    // Frames are counted in an int: past its end the count would wrap and replay from the start.
                    if (frames > int.MaxValue - frame)
                        throw new InputScriptException($"{Where()}: the waits run past frame {int.MaxValue}");
                    frame += frames;
                    break;
                case "key":
                    Expect(words, 3, Where);
                    var kind = words[1] switch
                    {
                        "down" => Kind.KeyDown,
                        "up" => Kind.KeyUp,
                        _ => throw new InputScriptException($"{Where()}: 'key' is followed by 'down' or 'up', not '{words[1]}'"),
                    };
                    if (!TryParseKey(words[2], out var key))
                        throw new InputScriptException($"{Where()}: no key '{words[2]}' (keys: {string.Join(", ", Enum.GetNames<ScriptKey>())})");
                    steps.Add(new Step(frame, kind, key, default));
                    break;
                case "move":
                    Expect(words, 3, Where);
                    steps.Add(new Step(frame, Kind.Move, default, Point(words, Where)));
                    break;
                case "press" or "release":
                    if (words.Length != 1)
                    {
                        Expect(words, 3, Where);
                        steps.Add(new Step(frame, Kind.Move, default, Point(words, Where)));
                    }

                    steps.Add(new Step(frame, words[0] == "press" ? Kind.Press : Kind.Release, default, default));
                    break;
                case "click":
                    Expect(words, 3, Where);
                    steps.Add(new Step(frame, Kind.Move, default, Point(words, Where)));
                    steps.Add(new Step(frame, Kind.Press, default, default));
                    steps.Add(new Step(frame, Kind.Release, default, default));
                    break;
                default:
                    throw new InputScriptException($"{Where()}: unknown command '{words[0]}' (key, move, press, release, click, wait)");
            }
        }

        return new InputScript(steps, frame);
    }

    // Names exactly as written: Enum.TryParse would also take numbers and comma lists, which it reads as a
    // combination of flags ("A,B" is a third key, "Z,Keypad9" none at all).
    private static readonly Dictionary<string, ScriptKey> KeysByName =
        Enum.GetValues<ScriptKey>().ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    /// <summary>The key of exactly this name (case-sensitive, one name, no number); false for anything else.</summary>
    public static bool TryParseKey(string? name, out ScriptKey key)
    {
        key = default;
        return name is not null && KeysByName.TryGetValue(name, out key);
    }

    private static void Expect(string[] words, int count, Func<string> where)
    {
        if (words.Length != count)
            throw new InputScriptException($"{where()}: '{words[0]}' takes {count - 1} value{(count == 2 ? "" : "s")}");
    }

    private static int Count(string text, Func<string> where) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new InputScriptException($"{where()}: 'wait' needs a whole number of frames from 1 up, not '{text}'");

    private static Vector2 Point(string[] words, Func<string> where)
    {
        if (!float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)
            || !float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
            throw new InputScriptException($"{where()}: '{words[0]}' needs two numbers (pixels of the 1280x720 layout)");
        return new Vector2(x, y);
    }
}
