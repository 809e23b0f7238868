using System.Globalization;
using System.Numerics;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;

namespace GateRally.Desktop.Input;

/// <summary>
/// Writes a session's input as an input script: keys as they go down and up (W, S, A, D, Space for the held
/// controls; R, C, Escape as taps), the pointer in pixels of the 1280×720 layout, the left button's presses
/// and releases in the order the game saw them, and the frames between as waits. The gamepad is not written.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly (ScriptKey Key, Func<DeviceSnapshot, bool> Held)[] HeldKeys =
    [
        (ScriptKey.W, static d => d.ThrottleKey),
        (ScriptKey.S, static d => d.BrakeKey),
        (ScriptKey.A, static d => d.LeftKey),
        (ScriptKey.D, static d => d.RightKey),
        (ScriptKey.Space, static d => d.HandbrakeKey),
    ];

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

    public static InputRecorder Create(string path) => new(new StreamWriter(path, append: false));

    /// <summary>One frame: the devices as read and the input the mapper made of them.</summary>
    public void Record(in DeviceSnapshot d, InputState mapped)
    {
        for (var i = 0; i < HeldKeys.Length; i++)
        {
            var now = HeldKeys[i].Held(d);
            if (now == held[i])
                continue;
            held[i] = now;
            Line($"key {(now ? "down" : "up")} {HeldKeys[i].Key}");
        }

        if (d.ResetPressed)
            Tap(ScriptKey.R);
        if (d.GatePressed)
            Tap(ScriptKey.Backspace);
        if (d.CameraPressed)
            Tap(ScriptKey.C);
        if (d.BackPressed)
            Tap(ScriptKey.Escape);

        var edges = mapped.PointerEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            MoveTo(edges[i].Position, d.RenderSize);
            Line(edges[i].Down ? "press" : "release");
        }

        MoveTo(d.MousePosition, d.RenderSize);
        frame++;
    }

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
