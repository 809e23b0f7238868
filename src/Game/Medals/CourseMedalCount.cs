using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Medals;

/// <summary>The main menu's line of a course's medals: how many levels hold gold, silver and bronze.</summary>
public sealed class CourseMedalCount : Component
{
    public Course Course;
    public Text? Label;

    /// <summary>Starts the line with the course's name ("City: …"); off where the course's title stands beside it.</summary>
    public bool WithCourseName = true;

    protected override void Started() => Refresh();

    public void Refresh()
    {
        if (Label is not null)
            Label.Value = LevelMedals.CountText(Runtime, Course, WithCourseName);
    }
}
