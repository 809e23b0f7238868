namespace GateRally.Engine.Audio;

/// <summary>
/// The names of the game's sounds, each written once here: the components that play them and the desktop's
/// sound generator both read them from this list.
/// </summary>
public static class SoundClips
{
    /// <summary>The vehicle's looping engine hum; made by the engine sound, not from samples.</summary>
    public const string Engine = "engine";

    public const string Impact = "impact";
    public const string Coin = "coin";
    public const string Click = "click";
    public const string Fail = "fail";
    public const string Complete = "complete";
    public const string Tick = "tick";
}
