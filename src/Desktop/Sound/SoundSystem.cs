using GateRally.Engine;
using GateRally.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Sound;

/// <summary>
/// Plays the game's sound on the sound card: one stream fed from the software <see cref="SoundMixer"/>
/// (one-shots, the car, the music) each frame. Without an audio device it creates nothing and only drains the
/// requests.
/// </summary>
public sealed unsafe class SoundSystem : IDisposable
{
    private const int StreamFrames = 1024;

    private readonly short[] streamBuffer = new short[StreamFrames];
    private readonly SoundMixer mixer = new();
    private readonly bool ready;
    private AudioStream stream;

    private SoundSystem(GameLog log, bool ready)
    {
        this.ready = ready;
        mixer.Log = log;
        if (!ready)
            return;
        mixer.ComposeInBackground();
        SetAudioStreamBufferSizeDefault(StreamFrames);
        stream = LoadAudioStream((uint)mixer.SampleRate, 16, 1);
        PlayAudioStream(stream);
    }

    public bool IsReady => ready;

    public static SoundSystem Open(GameLog log)
    {
        InitAudioDevice();
        var ready = IsAudioDeviceReady();
        if (!ready)
            log.Write("no audio device could be opened; the game runs silent");
        return new SoundSystem(log, ready);
    }

    /// <summary>Once per drawn frame: hand what the game asks for to the mixer, feed the stream, clear the queue.</summary>
    public void Update(GameRuntime runtime)
    {
        if (!ready)
        {
            runtime.Audio.Clear();
            return;
        }

        mixer.Take(runtime);
        runtime.Audio.Clear();
        while (IsAudioStreamProcessed(stream))
        {
            mixer.Render(streamBuffer);
            fixed (short* p = streamBuffer)
                UpdateAudioStream(stream, p, StreamFrames);
        }
    }

    /// <summary>Plays a named one-shot at a volume 0..1 and playback rate.</summary>
    public void Play(string clip, float volume, float pitch = 1f)
    {
        if (ready)
            mixer.Start(clip, volume, pitch, null);
    }

    public void Dispose()
    {
        if (!ready)
            return;
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
