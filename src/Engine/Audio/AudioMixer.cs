namespace GateRally.Engine.Audio;

/// <summary>One sound to play once: clip name, volume 0..1 (before the master volume) and playback rate.</summary>
public readonly record struct AudioRequest(string Clip, float Volume, float Pitch);

/// <summary>Queue of one-shot play requests for the host's sound part, drained once per frame.</summary>
public sealed class AudioMixer
{
    private const int MaxRequests = 64;

    private readonly List<AudioRequest> requests = new(MaxRequests);

    public IReadOnlyList<AudioRequest> Requests => requests;

    internal void Request(AudioSource source)
    {
        // A looping source is heard through its playing state (the engine tone), not as a one-shot.
        if (!source.Loop)
            PlayOneShot(source.Clip, source.Volume, source.Pitch);
    }

    /// <summary>A sound that belongs to no object (a button's click).</summary>
    public void PlayOneShot(string clip, float volume = 1f, float pitch = 1f)
    {
        if (requests.Count < MaxRequests)
            requests.Add(new AudioRequest(clip, volume, pitch));
    }

    public void Clear() => requests.Clear();
}
