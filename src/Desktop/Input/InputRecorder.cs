using System.Globalization;
using System.Numerics;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;

namespace GateRally.Desktop.Input;

/// <summary>
/// Writes a session's input as an input script: keys as they go down and up (W, S, A, D, Space for the held
/// controls; R, C, Escape as taps), the pointer in pixels of the 1280×720 layout, the left button's presses
/// and releases in the order the game saw them, and the frames between as waits. The gamepad is not written.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly (InputAction Action, ScriptKey Default, Func<DeviceSnapshot, bool> Held)[] HeldKeys =
    [
        (InputAction.Throttle, ScriptKey.W, static d => d.ThrottleKey),
        (InputAction.Brake, ScriptKey.S, static d => d.BrakeKey),
        (InputAction.SteerLeft, ScriptKey.A, static d => d.LeftKey),
        (InputAction.SteerRight, ScriptKey.D, static d => d.RightKey),
        (InputAction.Handbrake, ScriptKey.Space, static d => d.HandbrakeKey),
    ];

    /// <summary>The bindings a replay will use: each action is written as its first bound key, so it replays as the same action.</summary>
    public BoundKeys Bindings { get; set; } = BoundKeys.Defaults();

    private readonly TextWriter writer;
    private readonly bool[] held = new bool[HeldKeys.Length];
    private int frame;
    private int lastWritten;
    private Vector2? pointer;

    public InputRecorder(TextWriter writer)
    {
        this.writer = writer;
        writer.WriteLine("# Gate Rally input script (recorded); positions are pixels of the 1280x720 layout");
    }

    /// <summary>
    /// A recording into <paramref name="path"/>, each line on disk as it is written: a crash keeps the session so
    /// far, and a script driving the window can read there that a frame has seen its input.
    /// </summary>
    public static InputRecorder Create(string path) => new(new StreamWriter(path, append: false) { AutoFlush = true });

    /// <summary>One frame: the devices as read and the input the mapper made of them.</summary>
    public void Record(in DeviceSnapshot d, InputState mapped)
    {
        for (var i = 0; i < HeldKeys.Length; i++)
        {
            var now = HeldKeys[i].Held(d);
            if (now == held[i])
                continue;
            held[i] = now;
            Line($"key {(now ? "down" : "up")} {KeyOf(HeldKeys[i].Action, HeldKeys[i].Default)}");
        }

        if (d.ResetPressed)
            Tap(KeyOf(InputAction.Reset, ScriptKey.R));
        if (d.CameraPressed)
            Tap(KeyOf(InputAction.Camera, ScriptKey.C));
        if (d.BackPressed)
            Tap(KeyOf(InputAction.Back, ScriptKey.Escape));
        if (d.LastGatePressed)
            Tap(KeyOf(InputAction.LastGate, ScriptKey.Backspace));

        var edges = mapped.PointerEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            MoveTo(edges[i].Position, d.RenderSize);
            Line(edges[i].Down ? "press" : "release");
        }

        MoveTo(d.MousePosition, d.RenderSize);
        frame++;
    }

    private ScriptKey KeyOf(InputAction action, ScriptKey fallback) => Bindings.Keys(action) is { Count: > 0 } keys ? keys[0] : fallback;

    private void Tap(ScriptKey key)
    {
        Line($"key down {key}");
        Line($"key up {key}");
    }

    private void MoveTo(Vector2 window, Vector2 renderSize)
    {
        var p = WidgetInput.ToReference(window, renderSize);
        p = new Vector2(MathF.Round(p.X, 1), MathF.Round(p.Y, 1));
        if (pointer == p || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            return;
        pointer = p;
        Line(string.Create(CultureInfo.InvariantCulture, $"move {p.X:0.#} {p.Y:0.#}"));
    }

    private void Line(string command)
    {
        if (frame > lastWritten)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wait {frame - lastWritten}"));
            lastWritten = frame;
        }

        writer.WriteLine(command);
    }

    public void Dispose()
    {
        // The closing wait keeps the script as long as the session, so a replay ends where it did.
        if (frame > lastWritten)
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wait {frame - lastWritten}"));
        lastWritten = frame;
        writer.Dispose();
    }
}
