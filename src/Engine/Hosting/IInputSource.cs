namespace GateRally.Engine.Hosting;

/// <summary>
/// Input that is not a device: timed events played from a file, or a recorder that writes what the frame
/// holds. Runs each frame after the window has read the devices and before the widgets see the pointer, in
/// the order added to <see cref="GameHost.InputSources"/>.
/// </summary>
public interface IInputSource
{
    void Apply(GameHost host);
}
