using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend;

/// <summary>
/// A short line over the level rows that says how a locked level opens, shown for a few seconds after a
/// click on its padlock.
/// </summary>
public sealed class LockedLevelNotice : Component
{
    /// <summary>Seconds the line stays up, unscaled.</summary>
    public const float ShowSeconds = 3f;

    /// <summary>The strip that carries the line; shown and hidden with it.</summary>
    public SceneObject? Strip;
    public Text? Line;

    // Seconds left on the current line; per menu visit.
    private float left;

    public bool IsShown => Strip?.ActiveSelf == true;

    public static string TextFor(Course course, int level)
    {
        var name = course == Course.City ? "City" : "Stunt";
        var how = "finish " + name + " level " + (level - 1) + " to open it";
        // The career's level shop opens stunt levels too.
        return name + " level " + level + " is locked: " + how + (course == Course.Stunt ? ", or buy it in Career" : "");
    }

    public void Show(Course course, int level)
    {
        if (Line is null)
            return;
        Line.Value = TextFor(course, level);
        Strip?.SetActive(true);
        left = ShowSeconds;
    }

    protected override void Created() => Strip?.SetActive(false);

    protected override void Tick()
    {
        if (left <= 0f)
            return;
        left -= Clock.UnscaledDelta;
        if (left <= 0f)
            Strip?.SetActive(false);
    }
}
