using GateRally.Engine;

namespace GateRally.Game.Content.Courses;

/// <summary>
/// The level scene of one course. Prepare reads and checks the 15 level files (it may run on a worker
/// thread); Build makes, in this order, the controller and canvas, the world, "Levels" with one inactive
/// object per level, "StartLocations", then the vehicles and the camera, so the controller is created
/// before the camera and the camera before the vehicle.
/// </summary>
public sealed class CourseScene(Course course) : SceneRecipe
{
    public Course Course { get; } = course;

    public static CourseScene City() => new(Course.City);

    public static CourseScene Stunt() => new(Course.Stunt);

    public override object? Prepare(Action<float> reportProgress) => LevelLoader.LoadCourse(Course, reportProgress);

    public override void Build(Scene scene, object? prepared)
    {
        var levels = prepared as IReadOnlyList<CourseLevel> ?? LevelLoader.LoadCourse(Course);
        var stunt = Course == Course.Stunt;
        GameplayCanvas.Build(scene, stunt);

        CourseGround.Build(scene, levels, stunt);

        var levelsRoot = scene.CreateObject("Levels");
        foreach (var level in levels)
            LevelBuilder.Build(levelsRoot, level);

        var starts = scene.CreateObject("StartLocations");
        foreach (var level in levels)
            LevelBuilder.BuildStartMarker(starts, level);

        var cars = InterimRig.Fleet(scene);
        InterimRig.Camera(scene, cars);
    }
}
