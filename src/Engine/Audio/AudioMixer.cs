namespace GateRally.Engine.Audio;

/// <summary>Queue of one-shot play requests for the host's sound system, drained once per drawn frame.</summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> requests = new();

    public IReadOnlyList<AudioSource> Requests => requests;

    internal void Request(AudioSource source)
    {
        if (requests.Count < 64)
            requests.Add(source);
    }

    public void Clear() => requests.Clear();
}
