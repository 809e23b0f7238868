namespace GateRally.Engine.Hosting;

/// <summary>
/// The sound of a <see cref="GameHost"/>: plays the runtime's queued requests once per frame and empties the
/// queue. <see cref="NullSound"/> only empties it.
/// </summary>
public interface ISoundPart : IDisposable
{
    /// <summary>Opens the device, after the window; a missing device is logged, not fatal.</summary>
    void Open(GameHost host);

    /// <summary>After the runtime's frame: play what it asked for, then clear the queue.</summary>
    void Play(GameRuntime runtime);
}
