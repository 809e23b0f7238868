/*
 * Lays out one column per course and one row per level, and looks up both saved runs of a level
 * while its row is built. The rows are not refreshed afterwards, so a run saved later appears only
 * when the list is built again. Pressing a button hands the stored replay bytes to the theatre,
 * which decodes them then and shows the reason if they cannot be read.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play.Runs;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Theatre;

/// <summary>
/// The runs there are to watch: for each course level that has one, its best run and its last finished run, each
/// a button that opens the theatre on it. A level with neither shows a dash.
/// </summary>
public static class TheatreList
{
    public const string BestCaption = "Best";
    public const string LastCaption = "Last";

    private static readonly Vector2 RowSize = new(560, 34);
    private static readonly Vector2 RunButton = new(86, 30);

    public static void Build(SceneObject canvas)
    {
        var runtime = canvas.Scene.Runtime;
        var x = -300f;
        foreach (var course in new[] { Course.City, Course.Stunt })
        {
            var column = Panel(canvas, CourseInfo.SceneName(course), TopCentre, new Vector2(x, 376), new Vector2(580, 596), PanelBack, 0.05f);
            Label(column, "Heading", CourseInfo.SceneName(course), 26, TopCentre, new Vector2(0, 22), new Vector2(560, 34), TitleColour);
            // Levels count from 1, and rows sit 36 apart at a height of 34: level 1 at 74, level 2
            // at 110, clear of the heading at 22.
            for (var level = 1; level <= CourseInfo.LevelCount; level++)
                BuildRow(runtime, column, course, level, new Vector2(0, 38 + 36 * level));
            // Puts the columns at -300 and 300; at 580 wide they leave a gap of 20.
            x += 600f;
        }
    }

    private static void BuildRow(GameRuntime runtime, SceneObject column, Course course, int level, Vector2 at)
    {
        var row = Box(column, "Level" + level, TopCentre, at, RowSize);
        var key = BestTimes.CourseKey(course);
        // Needs both a time from SecondsOf and a stored run; if either is missing, the level
        // counts as having no best.
        var best = BestTimes.SecondsOf(runtime, course, level) is not null && BestTimes.Of(runtime).TryGetBest(key, level, out var b) ? b : null;
        // A stored last run whose time CanHold rejects is dropped, so the row may still show the
        // dash.
        var last = LastRuns.Of(runtime).TryGetLast(key, level, out var l) && BestTimes.CanHold(runtime, level, l.Seconds) ? l : null;
        Label(row, "Name", "Level " + level, 22, TopLeft, new Vector2(70, 17), new Vector2(130, 30), Colour.White, TextAlign.Left);
        if (best is null && last is null)
        {
            Label(row, "None", "—", 22, TopLeft, new Vector2(330, 17), new Vector2(200, 30), new Colour(120, 128, 146));
            return;
        }

        // Each kind keeps its own place, so a last run without a best still stands at 400.
        if (best is not null)
            RunEntry(runtime, row, course, level, best, BestCaption, 200f, "best");
        if (last is not null)
            RunEntry(runtime, row, course, level, last, LastCaption, 400f, "last");
    }

    private static void RunEntry(GameRuntime runtime, SceneObject row, Course course, int level, BestRun run, string caption, float x, string which)
    {
        Button(row, caption, caption, TopLeft, new Vector2(x, 17), RunButton, Neutral,
            () => ReplayTheatre.OpenSaved(runtime, course, level, run.Replay, $"{CourseInfo.SceneName(course)} level {level}: {which} run"));
        Label(row, caption + "Time", BestTimes.Format(run.Seconds), 20, TopLeft, new Vector2(x + 100, 17), new Vector2(110, 30),
            new Colour(200, 206, 220));
    }
}
