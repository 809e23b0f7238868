
using GateRally.Engine.Audio;

namespace GateRally.Engine.Hosting;

/// <summary>Silence: the requests are dropped as a sound system drops them after playing, so the queue never fills.</summary>
public sealed class NullSound : ISoundPart
{
    public void Open(GameHost host)
    {
    }

    public void Play(GameRuntime runtime) => runtime.Audio.Clear();

    public void Dispose()
    {
    }
}
