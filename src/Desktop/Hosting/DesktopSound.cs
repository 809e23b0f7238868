using GateRally.Desktop.Sound;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;

namespace GateRally.Desktop.Hosting;

/// <summary>The host's sound part on the desktop: the software mix of the generated sounds, the car and the music.</summary>
public sealed class DesktopSound : ISoundPart
{
    private SoundSystem? system;

    public void Open(GameHost host) => system = SoundSystem.Open(host.Log);

    public void Play(GameRuntime runtime)
    {
        if (system is null)
            runtime.Audio.Clear();
        else
            system.Update(runtime);
    }

    public void Dispose()
    {
        system?.Dispose();
        system = null;
    }
}
