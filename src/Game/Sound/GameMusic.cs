using GateRally.Engine;
using GateRally.Engine.Audio;

namespace GateRally.Game.Sound;

/// <summary>
/// Which music goes with which scene: the menu theme in the menus, a race loop wherever a car is driven. Set as
/// each scene loads; the main menu's demo drive turns it off while it plays.
/// </summary>
public static class GameMusic
{
    public static string? For(string sceneName) => sceneName switch
    {
        GameScenes.Names.CityCourse => MusicPieces.RaceCity,
        GameScenes.Names.StuntCourse or GameScenes.Names.StuntMode => MusicPieces.RaceStunt,
        GameScenes.Names.FreeDrive or GameScenes.Names.DesertDrive or GameScenes.Names.EndlessHighway => MusicPieces.RaceOpen,
        _ => MusicPieces.Menu,
    };

    /// <summary>From now on every scene the runtime loads picks its music.</summary>
    public static void Follow(GameRuntime runtime) => runtime.SceneLoaded += scene => runtime.Audio.Music = For(scene.Name);
}
