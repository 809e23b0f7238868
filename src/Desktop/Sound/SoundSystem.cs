using GateRally.Engine;
using GateRally.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Sound;

/// <summary>
/// Plays the runtime's sounds: one-shot requests as generated sounds, and the engine tone as a stream fed
/// each frame. Without an audio device it creates nothing and only drains the requests.
/// </summary>
public sealed unsafe class SoundSystem : IDisposable
{
    private const int StreamFrames = 1024;

    private readonly Dictionary<string, Raylib_cs.Sound> sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);
    private readonly List<AudioSource> sources = new();
    private readonly short[] streamBuffer = new short[StreamFrames];
    private readonly EngineTone tone = new(ToneLibrary.SampleRate);
    private readonly GameLog log;
    private readonly bool ready;
    private AudioStream stream;
    private bool streamPlaying;
    private Scene? cachedScene;
    private int cachedComponentCount = -1;

    private SoundSystem(GameLog log, bool ready)
    {
        this.log = log;
        this.ready = ready;
        if (!ready)
            return;
        foreach (var name in ToneLibrary.Names)
            sounds[name] = Load(ToneLibrary.Make(name)!);
        SetAudioStreamBufferSizeDefault(StreamFrames);
        stream = LoadAudioStream(ToneLibrary.SampleRate, 16, 1);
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

    /// <summary>Once per drawn frame: play the queued one-shots, feed the engine tone, then clear the queue.</summary>
    public void Update(GameRuntime runtime)
    {
        if (!ready)
        {
            runtime.Audio.Clear();
            return;
        }

        var master = runtime.Platform.MasterVolume;
        var requests = runtime.Audio.Requests;
        for (var i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            Play(r.Clip, r.Volume * master * runtime.Audio.VolumeOf(r.Category), r.Pitch);
        }

        runtime.Audio.Clear();
        FeedEngine(runtime.Scene, master, runtime.Audio);
    }

    /// <summary>Plays a named one-shot at a volume 0..1 and playback rate.</summary>
    public void Play(string clip, float volume, float pitch = 1f)
    {
        if (!ready)
            return;
        if (!sounds.TryGetValue(clip, out var sound))
        {
            if (clip != SoundClips.Engine && unknownReported.Add(clip))
                log.Write($"no sound named '{clip}'");
            return;
        }

        SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        PlaySound(sound);
    }

    private void FeedEngine(Scene scene, float master, AudioMixer mixer)
    {
        if (!ReferenceEquals(scene, cachedScene) || scene.ComponentCount != cachedComponentCount)
        {
            cachedScene = scene;
            cachedComponentCount = scene.ComponentCount;
            sources.Clear();
            scene.FindAll(sources, includeInactive: true);
        }

        var pitch = 1f;
        var volume = 0f;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Loop || !s.IsPlaying || !s.IsActiveAndEnabled)
                continue;
            if (s.Clip != SoundClips.Engine)
            {
                RepeatLoop(s, master * mixer.VolumeOf(s.Category));
                continue;
            }

            // Several engines (traffic): the loudest sets the level, the highest the pitch.
            volume = MathF.Max(volume, s.Volume);
            pitch = MathF.Max(pitch, s.Pitch);
        }

        // The vehicle plays its engine louder under load; the timbre follows the source's own loudness (before
        // the player's volumes), so a lifted foot sounds rounder as well as quieter.
        tone.TargetLoad = volume;
        tone.TargetPitch = pitch;
        tone.TargetVolume = volume * master * mixer.VolumeOf(AudioCategory.Engine);
        if (!streamPlaying && tone.TargetVolume > 0f)
        {
            PlayAudioStream(stream);
            streamPlaying = true;
        }

        if (!streamPlaying)
            return;
        while (IsAudioStreamProcessed(stream))
        {
            tone.Fill(streamBuffer);
            fixed (short* p = streamBuffer)
                UpdateAudioStream(stream, p, StreamFrames);
        }

        if (tone.TargetVolume <= 0f && tone.Level < 1e-4f)
        {
            PauseAudioStream(stream);
            streamPlaying = false;
        }
    }

    /// <summary>A looping short sound (the coin tick) starts again each time it has played out.</summary>
    private void RepeatLoop(AudioSource s, float master)
    {
        if (sounds.TryGetValue(s.Clip, out var sound) && !IsSoundPlaying(sound))
            Play(s.Clip, s.Volume * master, s.Pitch);
    }

    private static Raylib_cs.Sound Load(short[] samples)
    {
        // raylib frees the wave data with its own allocator, so it must come from MemAlloc.
        var bytes = (uint)(samples.Length * sizeof(short));
        var data = (short*)MemAlloc(bytes);
        samples.AsSpan().CopyTo(new Span<short>(data, samples.Length));
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = ToneLibrary.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        return sound;
    }

    public void Dispose()
    {
        if (!ready)
            return;
        foreach (var s in sounds.Values)
            UnloadSound(s);
        sounds.Clear();
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
