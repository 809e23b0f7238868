using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Scenes;

/// <summary>The stunt course's level scene: ramps and jumps, finishing in a zone after the last jump.</summary>
public sealed class StuntCourseScene() : CourseScene(Course.Stunt);
