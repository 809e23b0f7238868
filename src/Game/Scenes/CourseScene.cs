using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Engine.Assets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.World;
using GateRally.Vehicles;

namespace GateRally.Game.Scenes;

/// <summary>
/// The level scene of one course. Prepare reads and checks the 15 level files (it may run on a worker
/// thread); Build makes, in this order, the controller and canvas, the world, "Levels" with one inactive
/// object per level, "StartLocations", then the vehicles, the camera and the waypoint arrow, so the controller
/// is created before the camera and the camera before the vehicle. Only the level being played is filled in
/// (road, gates, props, scenery); the others hold just their "Target", which is all the rules and the arrow
/// look at. Each load builds its own level, so the next level is a reload of the scene.
/// </summary>
public abstract class CourseScene(Course course) : SceneRecipe
{
    /// <summary>Ground beyond the furthest route point on every side, metres: past the camera's fogged-out range.</summary>
    private const float GroundMargin = 500f;

    private static readonly Colour DesertFloor = CourseSurroundings.DesertFloor;

    public Course Course { get; } = course;

    public override object? Prepare(GameRuntime runtime, Action<float> reportProgress) => Levels(runtime, reportProgress);

    /// <summary>The course's 15 levels; a player's level being played takes the place of its slot.</summary>
    private IReadOnlyList<CourseLevel> Levels(GameRuntime runtime, Action<float>? reportProgress)
    {
        var levels = LevelLoader.LoadCourse(Course, reportProgress, Resources.ContentRoot(runtime));
        if (PlayerLevelPlay.Of(runtime).For(Course) is not { Level: CourseLevel player } entry)
            return levels;
        var mixed = levels.ToArray();
        mixed[entry.Slot - 1] = player;
        return mixed;
    }

    public override void Build(Scene scene, object? prepared)
    {
        var levels = prepared as IReadOnlyList<CourseLevel> ?? Levels(scene.Runtime, null);
        var stunt = Course == Course.Stunt;
        var gameplay = GameplayCanvas.Build(scene, stunt);
        gameplay.Controller.GetComponent<Medals.MedalAward>()!.AuthorTimes = levels.Select(l => l.AuthorTime).ToArray();

        // The career menu plays the stunt course; a themed mode bought there dresses every level alike.
        var theme = stunt ? ModeTheme.For(scene.Runtime.Prefs.GetString(PrefKeys.Mode)) : null;
        // The level switched on at load sets its own look; this one shows until then.
        LevelLook.Apply(scene, Course, 1, theme);
        BuildGround(scene, levels, theme?.Ground ?? (stunt ? DesertFloor : WorldKit.Grass), FloorSurface(theme, stunt));

        // Read once here as the level controller reads it at creation: the same one rule.
        var played = Play.CurrentLevel.Of(scene.Runtime).Played;
        var levelsRoot = scene.CreateObject("Levels");
        foreach (var level in levels)
        {
            if (level.Number == played)
            {
                var root = LevelBuilder.Build(levelsRoot, level);
                // Snow and forest grow woods beyond the course; the desert keeps its cacti.
                if (theme is { Name: ModeTheme.SnowMode or ModeTheme.ForestMode } && QualitySetting.For(scene) == RenderQuality.High)
                    CourseWoods.Build(root, level);
            }
            else
                LevelBuilder.BuildUnplayed(levelsRoot, level);
        }

        if (theme is not null)
        {
            var looks = new List<LevelLook>();
            scene.FindAll(looks, includeInactive: true);
            foreach (var look in looks)
                look.Theme = theme;
            theme.ColourScenery(scene);
        }

        var starts = scene.CreateObject("StartLocations");
        foreach (var level in levels)
            LevelBuilder.BuildStartMarker(starts, level);

        var cars = VehicleFleet.Build(scene);
        var camera = CameraRig.Build(scene, cars);
        // The level controller presses the dashboard button once at load; starting near makes that press
        // bring the camera out to the follow view.
        camera.GetComponent<Play.VehicleCamera>()!.StartInNearView = true;
        WaypointArrowRig.Build(scene);
        NextGateBeacon.Build(scene);
        Play.Motion.FinishMoment.Build(scene);
    }

    /// <summary>One solid ground under every route of the course.</summary>
    /// <summary>What the floor beside the route drives like: the stunt course's desert floor is packed dirt, a
    /// desert theme sand, snow as loose as dirt, everything else grass.</summary>
    private static SurfaceKind FloorSurface(ModeTheme? theme, bool stunt) => theme?.Name switch
    {
        ModeTheme.DesertMode => SurfaceKind.Sand,
        ModeTheme.SnowMode => SurfaceKind.Dirt,
        ModeTheme.ForestMode => SurfaceKind.Grass,
        _ => stunt ? SurfaceKind.Dirt : SurfaceKind.Grass,
    };

    private static void BuildGround(Scene scene, IReadOnlyList<CourseLevel> levels, Colour floor, SurfaceKind surface)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var l in levels)
            foreach (var p in l.Route.Points)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }

        var centre = (min + max) * 0.5f;
        var world = scene.CreateObject("World");
        WorldKit.Ground(scene, world, new Vector3(centre.X, 0f, centre.Y), max - min + new Vector2(GroundMargin * 2f), floor, surface);
    }
}
