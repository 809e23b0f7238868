using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Frontend;

/// <summary>A level button's best-time line: the saved best of its course level, or nothing before a finish.</summary>
public sealed class LevelBestTime : Component
{
    public Course Course;
    public int Level;
    public Text? Label;

    /// <summary>Put in front of the time, e.g. "Best ".</summary>
    public string Prefix = "";

    protected override void Started() => Refresh();

    public void Refresh()
    {
        if (Label is null)
            return;
        Label.Value = BestTimes.SecondsOf(Runtime, Course, Level) is { } seconds ? Prefix + BestTimes.Format(seconds) : "";
    }
}
