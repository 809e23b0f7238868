/*
 * Pairs each scene's build index and name with the recipe that builds it, so a scene can be looked
 * up either way; the main menu greys a button whose lookup here fails.
 */
using GateRally.Engine;
using static GateRally.Game.GameScenes;

namespace GateRally.Game.Scenes;

/// <summary>The game's scene list: each scene's build index and name (<see cref="GameScenes"/>) with its recipe.</summary>
public static class GameSceneList
{
    /// <summary>
    /// Each call makes a new list with new recipes. Theatre and Editor are written with GameScenes
    /// in front because, inside this namespace, the bare names would resolve to GateRally.Game's
    /// own before the static import.
    /// </summary>
    public static SceneList Create() =>
        new SceneList()
            .Add(MainMenu, Names.MainMenu, new MainMenuScene())
            .Add(FreeDrive, Names.FreeDrive, new FreeDriveScene())
            .Add(StuntCourse, Names.StuntCourse, new StuntCourseScene())
            .Add(CityCourse, Names.CityCourse, new CityCourseScene())
            .Add(DesertDrive, Names.DesertDrive, new DesertDriveScene())
            .Add(EndlessHighway, Names.EndlessHighway, new EndlessHighwayScene())
            .Add(Garage, Names.Garage, new GarageScene())
            .Add(CareerMenu, Names.CareerMenu, new CareerMenuScene())
            .Add(Loading, Names.Loading, new LoadingScene())
            .Add(StuntMode, Names.StuntMode, new StuntModeScene())
            .Add(GameScenes.Theatre, Names.Theatre, new TheatreScene())
            .Add(GameScenes.Editor, Names.Editor, new GateRally.Game.Editor.EditorScene());
}
