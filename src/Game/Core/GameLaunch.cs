using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Core;

/// <summary>
/// What the game adds to a run before its first scene, whichever host runs it: the click of a pressed
/// button, the music of each scene, and the level chosen on the command line.
/// </summary>
public static class GameLaunch
{
    public static void Prepare(GameRuntime runtime, int? level)
    {
        runtime.Pointer.Clicked += _ => runtime.Audio.PlayOneShot(SoundClips.Click, category: AudioCategory.Interface);
        Sound.GameMusic.Follow(runtime);
        if (level is int n)
            runtime.Prefs.SetString(PrefKeys.Level, LevelNumber.Format(n));
    }

    /// <summary>
    /// A run that starts past the main menu (a scene named on the command line) gets what the menu writes for a
    /// new player first, so its progress flows on as from the menu: the coins it picks up add to the starting 500
    /// and finishing level 1 opens level 2. A run that starts at the menu leaves that to the menu, as ever.
    /// </summary>
    public static void StartsAt(GameRuntime runtime, int firstScene)
    {
        if (firstScene != GameScenes.FirstScene)
            FirstRun.Ensure(runtime.Prefs);
    }
}
