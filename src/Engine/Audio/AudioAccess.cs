namespace GateRally.Engine.Audio;

/// <summary>The sound queue as the runtime shows it; the host adds it when it builds the runtime.</summary>
public static class AudioAccess
{
    extension(GameRuntime runtime)
    {
        /// <summary>One-shot play requests and the volume of each category.</summary>
        public AudioMixer Audio => runtime.Part<AudioMixer>();
    }
}
