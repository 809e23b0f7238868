using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;

namespace GateRally.Game.Scenes;

/// <summary>
/// The normal course's level scene: gates through town, finishing at a chequered barrier. Its recipe is
/// <see cref="CourseScene"/> beside this file, for <see cref="Course.City"/>: <see cref="LevelLoader"/> reads
/// content/levels/city-01 … city-15, <see cref="LevelBuilder"/> fills in the level being played,
/// <see cref="GameplayCanvas"/> makes the level controller, HUD and pause screen, <see cref="VehicleFleet"/>
/// the cars and <see cref="CameraRig"/> the follow camera.
/// </summary>
public sealed class CityCourseScene() : CourseScene(Course.City);
