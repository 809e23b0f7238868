using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Game.World;

namespace GateRally.Game.Courses;

/// <summary>Sets the scene's sun, sky and fog for its level when the level is switched on, so one course can hold levels at different times of day.</summary>
public sealed class LevelLook : Component
{
    /// <summary>The level's own sky.</summary>
    public SkyPalette Palette { get; set; } = Looks.City;

    public TimeOfDay Time { get; set; } = TimeOfDay.Noon;

    /// <summary>A themed mode's look, whose sky replaces the level's own at the level's time of day; null keeps the level's.</summary>
    public ModeTheme? Theme { get; set; }

    /// <summary>A course level's look, as <see cref="SkyChoice"/> picks it.</summary>
    public static LevelLook For(Course course, int level) => new() { Palette = SkyChoice.ForCourse(course), Time = SkyChoice.ForLevel(course, level) };

    /// <summary>Sets the look of a course level, or of that level in a themed mode.</summary>
    public static SceneLook Apply(Scene scene, Course course, int level, ModeTheme? theme = null) =>
        Looks.At(scene.Look, theme?.Palette ?? SkyChoice.ForCourse(course), SkyChoice.ForLevel(course, level));

    protected override void BecameEnabled() => Looks.At(Scene.Look, Theme?.Palette ?? Palette, Time);
}
