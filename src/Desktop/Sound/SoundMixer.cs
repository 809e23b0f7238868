using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Platform;
using GateRally.Vehicles;

namespace GateRally.Desktop.Sound;

/// <summary>The kinds of sound heard in a stretch of the mix, for the recording's report.</summary>
[Flags]
public enum SoundKinds
{
    None = 0,
    Engine = 1,
    Squeal = 2,
    Scrub = 4,
    Rumble = 8,
    Wind = 16,
    Impact = 32,
    Crash = 64,
    Click = 128,
    Jingle = 256,
    Music = 512,
}

/// <summary>
/// The whole mix in software, without a device: the one-shots (each a voice over its generated samples), the
/// car's engine and noises, and the music. <see cref="Take"/> reads the runtime once a frame (it never writes to
/// the game); <see cref="Render"/> makes the samples. The desktop streams them to the sound card, and the
/// recorder writes them to a file, so both hear the same thing.
/// </summary>
public sealed class SoundMixer
{
    private const int MaxVoices = 24;

    /// <summary>Impacts from this strength (the request's volume) up add the crash layer under the thud.</summary>
    public const float CrashFrom = 0.6f;

    /// <summary>Seconds for the music to fade out before another piece (or silence) takes over.</summary>
    public const float MusicFade = 0.6f;

    private readonly Dictionary<string, float[]> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> music = new(StringComparer.Ordinal);
    private readonly float[] crash;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly List<AudioSource> sources = new();
    private readonly HashSet<string> unknownReported = new(StringComparer.Ordinal);
    private Scene? cachedScene;
    private int cachedComponentCount = -1;
    private float carGain;
    private float musicGain;
    private float[]? musicLoop;
    private string? musicPlaying;
    private string? musicWanted;
    private float musicFade;
    private int musicPos;
    private SoundKinds heard;
    private Task<(string Name, float[] Loop)[]>? composing;

    public SoundMixer(int sampleRate = ToneLibrary.SampleRate)
    {
        SampleRate = sampleRate;
        Engine = new EngineTone(sampleRate);
        Noises = new CarNoises(sampleRate);
        foreach (var name in ToneLibrary.Names)
            clips[name] = ToFloat(ToneLibrary.Make(name)!);
        crash = ToFloat(ToneLibrary.Crash());
    }

    public int SampleRate { get; }
    public EngineTone Engine { get; }
    public CarNoises Noises { get; }

    /// <summary>Where an unknown clip name is reported, once each; null reports nothing.</summary>
    public GameLog? Log { get; set; }

    /// <summary>The piece now heard (or fading), null for none.</summary>
    public string? MusicPlaying => musicPlaying;

    /// <summary>The music's own gain (master times the music volume), as applied.</summary>
    public float MusicGain => musicGain;

    /// <summary>The state of the car heard in the last <see cref="Take"/>, if any.</summary>
    public VehicleSoundState? Car { get; private set; }

    /// <summary>The kinds heard since the last call; clears them.</summary>
    public SoundKinds TakeHeard()
    {
        var h = heard;
        heard = SoundKinds.None;
        return h;
    }

    /// <summary>Reads what the runtime wants heard this frame: its queued one-shots (the queue is left for the
    /// caller to clear), its looping sources, the car it is driving and its music.</summary>
    public void Take(GameRuntime runtime)
    {
        var master = runtime.Platform.MasterVolume;
        var audio = runtime.Audio;
        var requests = audio.Requests;
        for (var i = 0; i < requests.Count; i++)
        {
            var r = requests[i];
            Start(r.Clip, r.Volume * master * audio.VolumeOf(r.Category), r.Pitch, null);
        }

        TakeLoops(runtime.Scene, master, audio);
        musicWanted = audio.Music;
        musicGain = master * audio.VolumeOf(AudioCategory.Music);
    }

    /// <summary>Starts a one-shot at a gain and playback rate. An impact is heard by its strength: a light knock
    /// higher and quieter, a hard one lower with the crash layer under it.</summary>
    public void Start(string clip, float gain, float pitch, AudioSource? owner)
    {
        if (!clips.TryGetValue(clip, out var samples))
        {
            if (clip != SoundClips.Engine && unknownReported.Add(clip))
                Log?.Write($"no sound named '{clip}'");
            return;
        }

        gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f;
        var kind = Kind(clip);
        if (clip == SoundClips.Impact)
        {
            pitch *= 1.35f - 0.45f * gain;
            if (gain >= CrashFrom)
                AddVoice(crash, gain * (gain - CrashFrom) / (1f - CrashFrom), 1f, null, SoundKinds.Crash);
        }

        AddVoice(samples, gain, pitch, owner, kind);
    }

    private static SoundKinds Kind(string clip) => clip switch
    {
        SoundClips.Impact => SoundKinds.Impact,
        SoundClips.Click => SoundKinds.Click,
        _ => SoundKinds.Jingle,
    };

    private void AddVoice(float[] samples, float gain, float pitch, AudioSource? owner, SoundKinds kind)
    {
        if (gain <= 0f)
            return;
        // A full mixer drops the quietest voice for the new one.
        var slot = 0;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Samples is null)
            {
                slot = i;
                break;
            }

            if (voices[i].Gain < voices[slot].Gain)
                slot = i;
        }

        voices[slot] = new Voice { Samples = samples, Gain = gain, Step = pitch, Owner = owner, Kind = kind };
    }

    private void TakeLoops(Scene scene, float master, AudioMixer audio)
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
        AudioSource? loudest = null;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.Loop || !s.IsPlaying || !s.IsActiveAndEnabled || s.SceneObject.IsDestroyed)
                continue;
            if (s.Clip != SoundClips.Engine)
            {
                // A looping short sound (the coin tick) starts again each time it has played out.
                if (!HasVoice(s))
                    Start(s.Clip, s.Volume * master * audio.VolumeOf(s.Category), s.Pitch, s);
                continue;
            }

            // Several engines (traffic): the loudest sets the level and is the car heard; the highest the pitch.
            if (loudest is null || s.Volume > volume)
            {
                volume = s.Volume;
                loudest = s;
            }

            pitch = MathF.Max(pitch, s.Pitch);
        }

        // The timbre follows the source's own loudness (before the player's volumes): a lifted foot sounds
        // rounder as well as quieter.
        Engine.TargetLoad = volume;
        Engine.TargetPitch = pitch;
        Engine.TargetVolume = volume * master * audio.VolumeOf(AudioCategory.Engine);
        var car = loudest?.SceneObject.GetComponent<VehicleDrive>();
        if (car is not null)
        {
            var state = car.SoundState;
            Car = state;
            Engine.TargetGear = state.Gear;
            Engine.TargetLoad = MathF.Max(volume, state.Load);
            Noises.Target = CarNoiseLevels.Of(state);
        }
        else
        {
            Car = null;
            Noises.Target = default;
        }

        carGain = master * audio.VolumeOf(AudioCategory.Effects);
    }

    private bool HasVoice(AudioSource owner)
    {
        for (var i = 0; i < voices.Length; i++)
            if (voices[i].Samples is not null && ReferenceEquals(voices[i].Owner, owner))
                return true;
        return false;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix, -1..1.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        Engine.Mix(output, 1f);
        Noises.Mix(output, carGain);
        if (Engine.Level > 0.01f)
            heard |= SoundKinds.Engine;
        if (Noises.Squeal > 0.05f)
            heard |= SoundKinds.Squeal;
        if (Noises.Scrub > 0.05f)
            heard |= SoundKinds.Scrub;
        if (Noises.Rumble > 0.05f)
            heard |= SoundKinds.Rumble;
        if (Noises.Wind > 0.05f)
            heard |= SoundKinds.Wind;
        MixVoices(output);
        MixMusic(output);
        for (var i = 0; i < output.Length; i++)
            output[i] = SoftClip(output[i]);
    }

    public void Render(Span<short> output)
    {
        Span<float> block = stackalloc float[512];
        for (var start = 0; start < output.Length; start += block.Length)
        {
            var part = block[..Math.Min(block.Length, output.Length - start)];
            Render(part);
            for (var i = 0; i < part.Length; i++)
                output[start + i] = (short)(part[i] * short.MaxValue);
        }
    }

    private void MixVoices(Span<float> output)
    {
        for (var v = 0; v < voices.Length; v++)
        {
            ref var voice = ref voices[v];
            if (voice.Samples is not { } samples)
                continue;
            heard |= voice.Kind;
            for (var i = 0; i < output.Length; i++)
            {
                var at = (int)voice.Position;
                if (at >= samples.Length - 1)
                {
                    voice = default;
                    break;
                }

                var frac = (float)(voice.Position - at);
                output[i] += (samples[at] + (samples[at + 1] - samples[at]) * frac) * voice.Gain;
                voice.Position += voice.Step;
            }
        }
    }

    private void MixMusic(Span<float> output)
    {
        var step = 1f / (MusicFade * SampleRate);
        for (var i = 0; i < output.Length; i++)
        {
            if (musicPlaying != musicWanted)
            {
                // Fade the old piece out first; the new one starts from its top.
                musicFade -= step;
                if (musicFade <= 0f || musicLoop is null)
                {
                    musicFade = 0f;
                    musicPlaying = musicWanted;
                    musicLoop = musicWanted is null ? null : Loop(musicWanted);
                    musicPos = 0;
                }
            }
            else if (musicLoop is null && musicPlaying is not null)
            {
                // Still being composed in the background: it starts once it is ready.
                musicLoop = Loop(musicPlaying);
                musicPos = 0;
            }
            else if (musicFade < 1f)
            {
                musicFade = MathF.Min(1f, musicFade + step);
            }

            if (musicLoop is not { Length: > 0 } loop)
                continue;
            output[i] += loop[musicPos] * musicFade * musicGain * 0.6f;
            if (++musicPos >= loop.Length)
                musicPos = 0;
        }

        if (musicLoop is not null && musicFade * musicGain > 0.01f)
            heard |= SoundKinds.Music;
    }

    /// <summary>Composes every piece on a worker thread, so that the first scene does not wait for its music
    /// (the sound card's mix only; a recording composes in line and so starts its music on the first frame).</summary>
    public void ComposeInBackground()
    {
        var rate = SampleRate;
        composing ??= Task.Run(() => MusicComposer.Names.Select(n => (n, MusicComposer.Render(n, rate)!)).ToArray());
    }

    /// <summary>A piece's loop, rendered the first time it is wanted and kept.</summary>
    private float[]? Loop(string name)
    {
        if (music.TryGetValue(name, out var loop))
            return loop;
        if (composing is { } pending)
        {
            if (!pending.IsCompleted)
                return null;
            foreach (var (n, l) in pending.Result)
                music[n] = l;
            composing = null;
            if (music.TryGetValue(name, out loop))
                return loop;
        }
        loop = MusicComposer.Render(name, SampleRate);
        if (loop is null)
        {
            if (unknownReported.Add(name))
                Log?.Write($"no music named '{name}'");
            return null;
        }

        music[name] = loop;
        return loop;
    }

    // Gentle saturation above 0.7 rather than a hard clip when everything sounds at once.
    private static float SoftClip(float x)
    {
        var a = MathF.Abs(x);
        if (a <= 0.7f)
            return x;
        var over = (a - 0.7f) / 0.3f;
        return MathF.Sign(x) * (0.7f + 0.3f * over / (1f + over));
    }

    private static float[] ToFloat(short[] pcm)
    {
        var f = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
            f[i] = pcm[i] / (float)short.MaxValue;
        return f;
    }

    private struct Voice
    {
        public float[]? Samples;
        public double Position;
        public float Step;
        public float Gain;
        public AudioSource? Owner;
        public SoundKinds Kind;
    }
}
