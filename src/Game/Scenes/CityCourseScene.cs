using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Scenes;

/// <summary>The normal course's level scene: gates through town, finishing at a chequered barrier.</summary>
public sealed class CityCourseScene() : CourseScene(Course.City);
