namespace GateRally.Engine.Hosting;

/// <summary>No window: no devices (tests and the autopilot write the input), nothing drawn, never closed.</summary>
public sealed class NullWindow : IWindowPart
{
    public bool CloseRequested => false;

    public string? Open(GameHost host) => null;

    public void ReadInput(GameHost host)
    {
    }

    public void Present(GameHost host, bool lastFrame)
    {
    }

    public void Finish(GameHost host, bool stoppedEarly)
    {
    }

    public void Dispose()
    {
    }
}
