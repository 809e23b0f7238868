using System.Globalization;
using System.Numerics;
using GateRally.Engine;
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
    private bool finished;
    private bool keysOrButtons;
    private GameLog? log;

    public InputRecorder(TextWriter writer, string name = "input record")
    {
        this.writer = writer;
        Name = name;
        Write("# Gate Rally input script (recorded); positions are pixels of the 1280x720 layout");
    }

    public static InputRecorder Create(string path) => new(new StreamWriter(path, append: false), "input record " + path);

    /// <summary>What the messages call the recording: "input record" and its path.</summary>
    public string Name { get; }

    /// <summary>
    /// Why the recording is incomplete (a write failed: a full disk, a device that takes nothing), or null
    /// while it is whole. Once set, nothing more is written; the game goes on without it.
    /// </summary>
    public string? Failure { get; private set; }

    /// <summary>Where the one line about a failed write goes once the game's log exists.</summary>
    public void UseLog(GameLog gameLog)
    {
        log = gameLog;
        if (Failure is not null)
            log.Write(StoppedLine);
    }

    /// <summary>One frame: the devices as read and the input the mapper made of them.</summary>
    public void Record(in DeviceSnapshot d, InputState mapped)
    {
        for (var i = 0; i < HeldKeys.Length; i++)
        {
            var now = HeldKeys[i].Held(d);
            if (now == held[i])
                continue;
            held[i] = now;
            keysOrButtons = true;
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
        if (d.RestartPressed)
            Tap(KeyOf(InputAction.Restart, ScriptKey.F5));

        var edges = mapped.PointerEdges;
        for (var i = 0; i < edges.Count; i++)
        {
            MoveTo(edges[i].Position, d.RenderSize);
            keysOrButtons = true;
            Line(edges[i].Down ? "press" : "release");
        }

        MoveTo(d.MousePosition, d.RenderSize);
        // A frame with a key or button in it goes to the file now: a script driving the window reads there that
        // the game has seen its input. They are few; pointer moves, every frame while the mouse moves, wait in the buffer.
        if (keysOrButtons)
        {
            keysOrButtons = false;
            FlushNow();
        }

        frame++;
    }

    private ScriptKey KeyOf(InputAction action, ScriptKey fallback) => Bindings.Keys(action) is { Count: > 0 } keys ? keys[0] : fallback;

    private void Tap(ScriptKey key)
    {
        keysOrButtons = true;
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
            Write(string.Create(CultureInfo.InvariantCulture, $"wait {frame - lastWritten}"));
            lastWritten = frame;
        }

        Write(command);
    }

    private void Write(string line)
    {
        if (Failure is not null)
            return;
        try
        {
            writer.WriteLine(line);
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    private void FlushNow()
    {
        if (Failure is not null)
            return;
        try
        {
            writer.Flush();
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    /// <summary>Writes the closing wait and closes the file; true when the whole session reached it.</summary>
    public bool Finish()
    {
        if (!finished)
        {
            finished = true;
            // The closing wait keeps the script as long as the session, so a replay ends where it did.
            if (frame > lastWritten)
                Write(string.Create(CultureInfo.InvariantCulture, $"wait {frame - lastWritten}"));
            lastWritten = frame;
            if (Failure is null)
            {
                try
                {
                    writer.Dispose();
                }
                catch (IOException e)
                {
                    Stop(e);
                }
            }
        }

        return Failure is null;
    }

    public void Dispose() => Finish();

    private string StoppedLine => $"{Name}: {Failure}; recording stopped, the game goes on";

    private void Stop(IOException e)
    {
        Failure = string.Create(CultureInfo.InvariantCulture, $"writing failed at frame {frame} ({e.Message})");
        // While playing, the log says so at once; a failure as the file closes is the exit's to report.
        if (!finished)
            log?.Write(StoppedLine);
        try
        {
            // What is still buffered cannot go anywhere either; this only lets go of the file.
            writer.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
