namespace GateRally.Engine.Hosting;

/// <summary>
/// The window of a <see cref="GameHost"/>: reads the devices into the runtime's input and shows each frame.
/// <see cref="NullWindow"/> is the headless one.
/// </summary>
public interface IWindowPart : IDisposable
{
    /// <summary>Opens the window; null when it is open, else why it could not be.</summary>
    string? Open(GameHost host);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The frame's devices into <see cref="GameHost.Input"/>; before the scripted sources and the widgets.</summary>
    void ReadInput(GameHost host);

    /// <summary>Draws the frame the runtime just ran; <paramref name="lastFrame"/> on the last of a frame limit.</summary>
    void Present(GameHost host, bool lastFrame);

    /// <summary>The run is over: by the frame limit, or early (window closed, game quit).</summary>
    void Finish(GameHost host, bool stoppedEarly);
}
