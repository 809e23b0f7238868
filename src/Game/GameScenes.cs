using GateRally.Engine;
using GateRally.Game.Content;
using GateRally.Game.Content.Courses;

namespace GateRally.Game;

/// <summary>The game's scene list: build index, name and builder of every scene.</summary>
public static class GameScenes
{
    /// <summary>The game starts at the start screen.</summary>
    public const int FirstScene = 0;

    public static SceneList Create() =>
        new SceneList()
            .Add(0, "Main Menu", new MainMenuScene())
            .Add(1, "Free Drive", new FreeDriveScene())
            .Add(2, "Stunt Course", CourseScene.Stunt())
            .Add(3, "City Course", CourseScene.City());
    // 4 "Desert Drive", 5 "Endless Highway", 6 "Garage", 7 "Career Menu", 8 "Loading", 9 "Stunt Mode" follow
    // as their builders arrive.
}
