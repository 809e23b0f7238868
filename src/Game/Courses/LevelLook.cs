using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Game.World;

namespace GateRally.Game.Courses;

/// <summary>Sets the scene's sun, sky and fog for its level when the level is switched on, so one course can hold levels at different times of day.</summary>
public sealed class LevelLook : Component
{
    public enum Kind
    {
        Day,
        Desert,
        Dusk,
    }

    public Kind Look { get; set; }

    /// <summary>A themed mode's look, which replaces the level's own; null keeps the level's.</summary>
    public ModeTheme? Theme { get; set; }

    /// <summary>The look of a level: the City by day, the Stunt desert at noon and, for its last five levels, at dusk.</summary>
    public static Kind For(Course course, int level) =>
        course == Course.City ? Kind.Day : level > 10 ? Kind.Dusk : Kind.Desert;

    public static SceneLook Apply(Scene scene, Kind look) => look switch
    {
        Kind.Desert => Looks.Desert(scene),
        Kind.Dusk => Looks.Dusk(scene),
        _ => Looks.Day(scene),
    };

    protected override void BecameEnabled()
    {
        if (Theme is null)
            Apply(Scene, Look);
        else
            Theme.Sky(Scene.Look);
    }
}
