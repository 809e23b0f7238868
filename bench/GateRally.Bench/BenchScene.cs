using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Tools;
using GateRally.Game.Core;
using GateRally.Game;

namespace GateRally.Bench;

/// <summary>One measured situation: a scene of the game's list, the level for course scenes, and who drives.</summary>
internal sealed record BenchScene(string Label, int SceneIndex, int Level)
{
    public const int FreeDriveIndex = 1;

    public bool IsCourse => SceneIndex == CourseInfo.SceneIndex(Course.City) || SceneIndex == CourseInfo.SceneIndex(Course.Stunt);

    public static BenchScene FreeDrive { get; } = new("Free Drive", FreeDriveIndex, 0);

    /// <summary>The main menu, measured idle: the vehicle turning on its stand, nobody pressing anything.</summary>
    public static BenchScene MainMenu { get; } = new("Main Menu", GameScenes.MainMenu, 0);

    /// <summary>The garage, measured idle: nobody presses anything.</summary>
    public static BenchScene Garage { get; } = new("Garage", GameScenes.Garage, 0);

    /// <summary>The endless highway, driven by the autopilot on a stage whose finish is far beyond the drive.</summary>
    public static BenchScene Endless { get; } = new("Endless Highway", GameScenes.EndlessHighway, 200);

    public bool IsEndless => SceneIndex == GameScenes.EndlessHighway;

    public static BenchScene ForCourse(Course course, int level) =>
        new($"{CourseInfo.SceneName(course)} level {level}", CourseInfo.SceneIndex(course), level);

    /// <summary>Writes the progress keys the menus would have written for this run (as the level check does).</summary>
    public void Prepare(IPreferenceStore store)
    {
        store.SetInt(PrefKeys.BikeIndex, 0);
        if (IsEndless)
            store.SetString(PrefKeys.Level, LevelNumber.Format(Level));
        if (!IsCourse)
            return;
        store.SetString(PrefKeys.Level, LevelNumber.Format(Level));
        store.SetString(PrefKeys.RunMode, CourseInfo.ModeValue(SceneIndex == CourseInfo.SceneIndex(Course.City) ? Course.City : Course.Stunt));
    }

    /// <summary>Puts the driver in every scene the runtime loads from now on: the autopilot on courses, the script on Free Drive, none in menus.</summary>
    public void AttachDriver(GameRuntime runtime)
    {
        if (IsCourse || IsEndless)
        {
            Autopilot.Attach(runtime);
            return;
        }

        if (SceneIndex == FreeDriveIndex)
            runtime.SceneLoaded += static scene => scene.CreateObject("Bench driver").AddComponent(new ScriptedDriver());
    }

    /// <summary>Speed of the car being driven, km/h, or NaN when none is found.</summary>
    public static float CarSpeed(Scene scene)
    {
        if (scene.FindFirst<ScriptedDriver>()?.Car is { } scripted)
            return scripted.SpeedKmh;
        if (scene.FindFirst<Autopilot>()?.Car is { } auto)
            return auto.SpeedKmh;
        return float.NaN;
    }
}
