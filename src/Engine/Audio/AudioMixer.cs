namespace GateRally.Engine.Audio;

/// <summary>What a sound is, for the player's per-kind volumes.</summary>
public enum AudioCategory
{
    Effects,
    Engine,
    Interface,

    /// <summary>The background music, apart from the effects so it can be turned down alone.</summary>
    Music,
}

/// <summary>One sound to play once: clip name, volume 0..1 (before the category and master volumes), playback rate and kind.</summary>
public readonly record struct AudioRequest(string Clip, float Volume, float Pitch, AudioCategory Category = AudioCategory.Effects);

/// <summary>
/// Queue of one-shot play requests for the host's sound part, drained once per frame, and the volume of each
/// category (0..1), which the sound part multiplies with the master volume.
/// </summary>
public sealed class AudioMixer : RuntimePart
{
    private const int MaxRequests = 64;

    private readonly float[] volumes = [1f, 1f, 1f, 1f];

    /// <summary>The music the game wants now (a track name the host's sound knows), or null for none.</summary>
    public string? Music { get; set; }

    /// <summary>The category's volume, 0..1.</summary>
    public float VolumeOf(AudioCategory category) => volumes[(int)category];

    public void SetVolume(AudioCategory category, float volume) =>
        volumes[(int)category] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    private readonly List<AudioRequest> requests = new(MaxRequests);

    public IReadOnlyList<AudioRequest> Requests => requests;

    internal void Request(AudioSource source)
    {
        // A looping source is heard through its playing state (the engine tone), not as a one-shot.
        if (!source.Loop)
            PlayOneShot(source.Clip, source.Volume, source.Pitch, source.Category);
    }

    /// <summary>A sound that belongs to no object (a button's click is <see cref="AudioCategory.Interface"/>).</summary>
    public void PlayOneShot(string clip, float volume = 1f, float pitch = 1f, AudioCategory category = AudioCategory.Effects)
    {
        if (requests.Count < MaxRequests)
            requests.Add(new AudioRequest(clip, volume, pitch, category));
    }

    public void Clear() => requests.Clear();
}
