using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Play;

/// <summary>What ended a level in failure, as the "Fail" panel tells the player.</summary>
public enum FailCause
{
    None,
    Hurdle,
    Traffic,
    Hazard,
    Water,
    Cliff,
    TimeUp,
}

/// <summary>
/// Marks a course object with the cause its fail contact stands for, where its tag alone does not say it
/// (water and a cliff edge share the fail-zone tag).
/// </summary>
public sealed class FailCauseMark : Component
{
    public FailCause Cause;
}

/// <summary>
/// The line on the "Fail" panel that says why the level failed. The fail rules note their cause here just
/// before they show the panel; the first cause of a failure stays, since later contacts only show the panel
/// again. Nothing of the rules reads it.
/// </summary>
public sealed class FailReason : Component
{
    public Text? Line;

    /// <summary>The cause noted for the failure now shown; None while the level has not failed.</summary>
    public FailCause Cause { get; private set; }

    public static string TextOf(FailCause cause) => cause switch
    {
        FailCause.Hurdle => "You hit a hurdle",
        FailCause.Traffic => "You ran into traffic",
        FailCause.Hazard => "A hazard knocked you out",
        FailCause.Water => "You drove into the water",
        FailCause.Cliff => "You went over the edge",
        FailCause.TimeUp => "Time is up",
        _ => "",
    };

    /// <summary>The cause a fail contact with <paramref name="other"/> stands for: its mark, else what its tag means.</summary>
    public static FailCause CauseOf(SceneObject other, FailCause byTag) =>
        other.GetComponent<FailCauseMark>()?.Cause ?? byTag;

    /// <summary>Notes the cause on the scene's "Fail" panel, unless that panel already shows a failure.</summary>
    public static void Note(Component from, FailCause cause)
    {
        var panel = LevelOutcome.Panel(from, LevelOutcome.FailPanel);
        if (panel is null || panel.ActiveSelf)
            return;
        panel.GetComponent<FailReason>()?.Set(cause);
    }

    /// <summary>The reason line on a "Fail" panel, between the coins and the buttons.</summary>
    public static FailReason AddTo(SceneObject failPanel)
    {
        var line = Label(failPanel, "Reason", "", 30, TopCentre, new Vector2(0, 252), new Vector2(540, 40), new Colour(255, 170, 150));
        return failPanel.AddComponent(new FailReason { Line = line });
    }

    private void Set(FailCause cause)
    {
        Cause = cause;
        if (Line is not null)
            Line.Value = TextOf(cause);
    }
}
