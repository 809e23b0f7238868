using System.Numerics;
using GateRally.Desktop.Launch;
using GateRally.Engine;
using GateRally.Engine.Platform;

namespace GateRally.Desktop.Input;

/// <summary>
/// Where a run's input comes from and goes to besides the game: an input script played in place of the
/// devices until it ends (<c>--input</c>), and a recorder writing what the game saw (<c>--record</c>).
/// </summary>
public sealed class InputFeed : IDisposable
{
    private readonly ScriptPlayer? player;
    private readonly InputRecorder? recorder;

    private InputFeed(ScriptPlayer? player, InputRecorder? recorder)
    {
        this.player = player;
        this.recorder = recorder;
    }

    /// <summary>The feed the command line asks for; throws <see cref="InputScriptException"/> for a bad script.</summary>
    public static InputFeed Open(CommandLine options)
    {
        var player = options.InputScript is { } path ? new ScriptPlayer(InputScript.Load(path)) : null;
        InputRecorder? recorder = null;
        if (options.RecordPath is { } record)
        {
            try
            {
                recorder = InputRecorder.Create(record);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InputScriptException($"input record {record} cannot be written: {e.Message}");
            }
        }

        return new InputFeed(player, recorder);
    }

    /// <summary>Plays and records keys through the player's bindings.</summary>
    public void UseBindings(BoundKeys bound)
    {
        if (player is not null)
            player.Bindings = bound;
        if (recorder is not null)
            recorder.Bindings = bound;
    }

    /// <summary>A script was given: a run without devices takes all its input from it, and its last state after it ends.</summary>
    public bool HasScript => player is not null;

    /// <summary>True while a script supplies the input.</summary>
    public bool Scripted => player is { Finished: false };

    /// <summary>This frame's devices: the script's while it plays, else the ones read from the window.</summary>
    public DeviceSnapshot Next(in DeviceSnapshot real) => Scripted ? player!.Next(real.RenderSize) : real;

    /// <summary>The script's next frame for a run without devices, at the given render size.</summary>
    public DeviceSnapshot Next(Vector2 renderSize) => player!.Next(renderSize);

    /// <summary>After mapping: hands the frame to the recorder, if any.</summary>
    public void Mapped(in DeviceSnapshot d, InputState input) => recorder?.Record(d, input);

    /// <summary>The recorder's one line about a failed write goes to the game's log.</summary>
    public void UseLog(GameLog log) => recorder?.UseLog(log);

    /// <summary>Ends the recording, if any; what to say at exit when it is incomplete, else null.</summary>
    public string? FinishRecording()
    {
        if (recorder is null || recorder.Finish())
            return null;
        return $"{recorder.Name} is incomplete: {recorder.Failure}";
    }

    public void Dispose() => recorder?.Dispose();
}
