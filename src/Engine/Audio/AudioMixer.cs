namespace GateRally.Engine.Audio;

/// <summary>What a sound is, for the player's per-kind volumes.</summary>
public enum AudioCategory
{
    Effects,
    Engine,
    Interface,
}

/// <summary>
/// Queue of one-shot play requests for the host's sound system, drained once per drawn frame, and the volume
/// of each category (0..1), which the host multiplies with the master volume.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> requests = new();
    private readonly float[] volumes = [1f, 1f, 1f];

    /// <summary>The category's volume, 0..1.</summary>
    public float VolumeOf(AudioCategory category) => volumes[(int)category];

    public void SetVolume(AudioCategory category, float volume) =>
        volumes[(int)category] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    public IReadOnlyList<AudioSource> Requests => requests;

    internal void Request(AudioSource source)
    {
        if (requests.Count < 64)
            requests.Add(source);
    }

    public void Clear() => requests.Clear();
}
