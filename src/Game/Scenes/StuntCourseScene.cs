using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;

namespace GateRally.Game.Scenes;

/// <summary>
/// The stunt course's level scene: ramps and jumps, finishing in a zone after the last jump. Its recipe is
/// <see cref="CourseScene"/> beside this file, for <see cref="Course.Stunt"/>: <see cref="LevelLoader"/> reads
/// content/levels/stunt-01 … stunt-15, <see cref="LevelBuilder"/> fills in the level being played (its ramps
/// and platforms in LevelBuilder.Stunts.cs), <see cref="GameplayCanvas"/> makes the level controller, HUD and
/// pause screen, <see cref="ModeTheme"/> dresses it for a mode bought on the career menu,
/// <see cref="VehicleFleet"/> makes the cars and <see cref="CameraRig"/> the follow camera.
/// </summary>
public sealed class StuntCourseScene() : CourseScene(Course.Stunt);
