using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Core;

/// <summary>
/// What the game adds to a run before its first scene, whichever host runs it: the click of a pressed
/// button, the music of each scene, a new player's starting progress, and the level chosen on the command line.
/// </summary>
public static class GameLaunch
{
    public static void Prepare(GameRuntime runtime, int? level)
    {
        runtime.Pointer.Clicked += _ => runtime.Audio.PlayOneShot(SoundClips.Click, category: AudioCategory.Interface);
        Sound.GameMusic.Follow(runtime);
        FirstRun.Ensure(runtime.Prefs);
        if (level is int n)
            runtime.Prefs.SetString(PrefKeys.Level, LevelNumber.Format(n));
    }
}
