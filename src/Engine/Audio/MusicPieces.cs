namespace GateRally.Engine.Audio;

/// <summary>The names of the game's pieces of music, for <see cref="AudioMixer.Music"/>; the desktop composes them.</summary>
public static class MusicPieces
{
    public const string Menu = "menu";
    public const string RaceCity = "race-city";
    public const string RaceStunt = "race-stunt";
    public const string RaceOpen = "race-open";
}
