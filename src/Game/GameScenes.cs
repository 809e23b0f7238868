using GateRally.Engine;
using GateRally.Game.Scenes;

namespace GateRally.Game;

/// <summary>The game's scene list: build index, name and builder of every scene.</summary>
public static class GameScenes
{
    // Build indices, fixed: saved progress never holds them, but the game's handlers load by number.
    public const int MainMenu = 0;
    public const int FreeDrive = 1;
    public const int StuntCourse = 2;
    public const int CityCourse = 3;
    public const int DesertDrive = 4;
    public const int EndlessHighway = 5;
    public const int Garage = 6;
    public const int CareerMenu = 7;
    public const int Loading = 8;
    public const int StuntMode = 9;

    /// <summary>The game starts at the main menu.</summary>
    public const int FirstScene = MainMenu;

    public static SceneList Create() =>
        new SceneList()
            .Add(MainMenu, "Main Menu", new MainMenuScene())
            .Add(FreeDrive, "Free Drive", new FreeDriveScene())
            .Add(StuntCourse, "Stunt Course", new StuntCourseScene())
            .Add(CityCourse, "City Course", new CityCourseScene())
            .Add(DesertDrive, DesertDriveScene.SceneName, new DesertDriveScene())
            .Add(EndlessHighway, EndlessHighwayScene.SceneName, new EndlessHighwayScene())
            .Add(Garage, "Garage", new GarageScene())
            .Add(CareerMenu, "Career Menu", new CareerMenuScene())
            .Add(Loading, "Loading", new LoadingScene())
            .Add(StuntMode, StuntModeScene.SceneName, new StuntModeScene());
}
