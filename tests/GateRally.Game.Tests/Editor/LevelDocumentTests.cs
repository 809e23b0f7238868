/*
 * Checks the editor's document, its edits, the undo history and grid snapping directly, without
 * starting a game. An edit is built from the document as it stands, then handed to EditHistory,
 * which applies it, takes it back or applies it again. Whole documents are compared as JSON text,
 * so a field that an undo forgot shows up as a difference. The sample level's distances and
 * indices are the basis of most expected numbers, so changing it changes those too.
 */
using System.Numerics;
using System.Text.Json;
using GateRally.Engine.Assets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Editor;

namespace GateRally.Game.Tests.Editor;

/// <summary>The editor's document: each edit undoes to exactly what was there and redoes to what it made; snapping; drags.</summary>
public sealed class LevelDocumentTests
{
    /// <summary>A small level: a bent road, two gates, a coin and a traffic pair.</summary>
    internal static LevelDocument Sample()
    {
        // The order matters to the tests: gate 0 is at 60 m and gate 1 at 150 m, prop 0 is the
        // coin and prop 1 the traffic. No start or finish is set.
        var d = new LevelDocument();
        d.Route.AddRange([new Vector2(0, 0), new Vector2(0, 100), new Vector2(40, 200), new Vector2(40, 300)]);
        d.Gates.AddRange([60f, 150f]);
        d.Props.Add(PropCatalogue.Make("coin", 80f, 2f));
        d.Props.Add(PropCatalogue.Make("traffic", 100f, 0f));
        return d;
    }

    /// <summary>The whole document as text: two documents with the same text hold the same level.</summary>
    internal static string Text(LevelDocument d) =>
        JsonSerializer.Serialize(new
        {
            route = d.Route.Select(p => new[] { p.X, p.Y }), d.Gates, d.Finish, start = d.Start?.ToString(), props = d.Props,
            d.LevelTime, d.Title, course = d.Course.ToString(), d.RoadWidth,
        }, Resources.JsonOptions);

    /// <summary>
    /// Only names go to the test runner; the test looks the function up by name. As a property it
    /// is evaluated on use, after the dictionary declared below has been filled. An initialised
    /// field in this place would run before that and find null.
    /// </summary>
    public static TheoryData<string> EditNames => new(Edits.Keys);

    /// <summary>
    /// An entry must change the sample when applied alone, and must also work when all are applied
    /// in turn. In that run the indices shift: once prop 0 is removed, index 1 is the added hurdle,
    /// so "move traffic" moves that one.
    /// </summary>
    private static readonly Dictionary<string, Func<LevelDocument, IEdit>> Edits = new()
    {
        ["add route point"] = _ => LevelEdits.AddRoutePoint(2, new Vector2(10, 150)),
        ["remove route point"] = d => LevelEdits.RemoveRoutePoint(d, 1),
        ["move route point"] = d => LevelEdits.MoveRoutePoint(d, 3, new Vector2(60, 320)),
        ["add gate"] = d => LevelEdits.AddGate(d, 100f),
        ["remove gate"] = d => LevelEdits.RemoveGate(d, 0),
        ["move gate"] = d => LevelEdits.MoveGate(d, 1, 200f),
        ["lengthen traffic"] = d => LevelEdits.ReplaceProp(d, 1, LevelEdits.Longer(d.Props[1], 20f, 300f)!),
        ["add prop"] = _ => LevelEdits.AddProp(PropCatalogue.Make("hurdle", 120f, -3f)),
        ["remove prop"] = d => LevelEdits.RemoveProp(d, 0),
        ["move traffic"] = d => LevelEdits.MoveProp(d, 1, new Vector2(130f, 0f)),
        ["place finish"] = d => LevelEdits.SetFinish(d, 280f),
        ["place start"] = d => LevelEdits.SetStart(d, new StartSpot(1, 5, 10)),
        ["level time"] = d => LevelEdits.SetLevelTime(d, 45),
        ["title"] = d => LevelEdits.SetTitle(d, "Bends"),
        ["course"] = d => LevelEdits.SetCourse(d, Course.Stunt),
    };

    [Theory]
    [MemberData(nameof(EditNames))]
    public void Edit_UndoesToWhatWasThere_AndRedoesToWhatItMade(string name)
    {
        var d = Sample();
        var history = new EditHistory(d);
        var before = Text(d);

        history.Do(Edits[name](d));
        var after = Text(d);
        // An edit that did nothing would pass the undo checks below without proving anything.
        Assert.NotEqual(before, after);

        Assert.True(history.Undo());
        Assert.Equal(before, Text(d));
        Assert.True(history.Redo());
        Assert.Equal(after, Text(d));
        // The second undo shows that a redo leaves the edit ready to be taken back again.
        Assert.True(history.Undo());
        Assert.Equal(before, Text(d));
    }

    [Fact]
    public void SeveralEdits_UndoInReverseOrder_BackToTheStart()
    {
        var d = Sample();
        var history = new EditHistory(d);
        var before = Text(d);
        // Each edit is made only when its turn comes, so it remembers the values left by the edits
        // before it. Making them all first would record outdated ones.
        foreach (var make in Edits.Values)
            history.Do(make(d));

        while (history.Undo())
        {
        }

        Assert.Equal(before, Text(d));
        Assert.False(history.CanUndo);
        // Counts the redos until one returns false. The cap of 100 ends the count even if redo
        // kept succeeding.
        Assert.Equal(Edits.Count, Enumerable.Range(0, 100).TakeWhile(_ => history.Redo()).Count());
    }

    [Fact]
    public void NewEdit_AfterUndo_DropsWhatWasUndone()
    {
        var d = Sample();
        var history = new EditHistory(d);
        history.Do(LevelEdits.AddGate(d, 100f));
        history.Undo();

        // The undone gate could no longer be put back reliably on top of a different edit, so a
        // new edit empties the redo side.
        history.Do(LevelEdits.SetLevelTime(d, 30));

        Assert.False(history.CanRedo);
        Assert.Equal([60f, 150f], d.Gates);
    }

    [Fact]
    public void Drag_IsOneEdit_UndoneToWhereItBegan()
    {
        var d = Sample();
        var history = new EditHistory(d);
        // The drag begins as a move to where the point already is. Doing it puts one entry in the
        // history, with (0, 100) as the place to return to; amending then changes only the target.
        var drag = LevelEdits.MoveRoutePoint(d, 1, d.Route[1]);
        history.Do(drag);
        foreach (var x in new[] { 5f, 10f, 20f })
        {
            drag.To = new Vector2(x, 100);
            history.Amend(drag);
        }

        Assert.Equal(new Vector2(20, 100), d.Route[1]);
        Assert.Equal(1, history.UndoCount);
        history.Undo();
        Assert.Equal(new Vector2(0, 100), d.Route[1]);
    }

    [Fact]
    public void Amend_OfAnEditThatIsNotTheLast_IsRefused()
    {
        var d = Sample();
        var history = new EditHistory(d);
        var drag = LevelEdits.MoveRoutePoint(d, 1, new Vector2(1, 100));
        history.Do(drag);
        history.Do(LevelEdits.SetLevelTime(d, 30));

        // Only the newest edit may be amended. Changing an earlier one would alter the document
        // underneath the edit that came after it.
        Assert.Throws<InvalidOperationException>(() => history.Amend(drag));
    }

    [Theory]
    [InlineData(0, 500f, 149.9f)] // dragged past the next gate: stops before it
    [InlineData(1, 10f, 60.1f)] // dragged back past the one before
    [InlineData(0, -20f, 0.1f)] // before the start
    public void MovedGate_KeepsTheDrivingOrder(int gate, float to, float expected)
    {
        // A gate keeps 0.1 m from its neighbours at 60 and 150 m, and the first gate keeps the
        // same distance from the road's start at 0.
        var d = Sample();
        new EditHistory(d).Do(LevelEdits.MoveGate(d, gate, to));

        Assert.Equal(expected, d.Gates[gate], 3);
    }

    [Fact]
    public void AddedGate_TakesItsPlaceInTheDrivingOrder()
    {
        var d = Sample();
        var history = new EditHistory(d);
        // The gate is inserted by distance: 100 goes between 60 and 150, then 20 goes in front. A
        // gate's index is thus its place in the driving order.
        history.Do(LevelEdits.AddGate(d, 100f));
        history.Do(LevelEdits.AddGate(d, 20f));

        Assert.Equal([20f, 60f, 100f, 150f], d.Gates);
    }

    [Fact]
    public void MovedTraffic_TakesTheLanesOfItsCarsAlong()
    {
        var d = Sample();
        // The move from 100 to 130 m shifts the cars' own distances by the same 30 m: 110 and 120
        // become 140 and 150, and the shared end at 220 becomes 250.
        new EditHistory(d).Do(LevelEdits.MoveProp(d, 1, new Vector2(130f, 0f)));

        var cars = d.Props[1].Cars!;
        Assert.Equal((140f, 250f), (cars[0].From!.Value, cars[0].To!.Value));
        Assert.Equal((150f, 250f), (cars[1].From!.Value, cars[1].To!.Value));
    }

    [Fact]
    public void AnyEdit_ClearsTheAuthorTime_AndCountsAsAChange()
    {
        var d = Sample();
        // Set directly, not through an edit, so the version read next is the one before any change
        // by the history.
        d.AuthorTime = 30;
        var version = d.Version;

        new EditHistory(d).Do(LevelEdits.SetTitle(d, "Other"));

        Assert.Null(d.AuthorTime);
        Assert.True(d.Version > version, "a view redraws when the version moves");
    }

    [Fact]
    public void History_KeepsAtMostItsLimit()
    {
        var d = Sample();
        var history = new EditHistory(d);
        // Twenty edits more than the history holds. The times run through 20 to 69, so
        // neighbouring edits differ.
        for (var i = 0; i < EditHistory.MaxKept + 20; i++)
            history.Do(LevelEdits.SetLevelTime(d, 20 + i % 50));

        Assert.Equal(EditHistory.MaxKept, history.UndoCount);
    }

    [Theory]
    [InlineData("water", 30f, 5f, 35f)]
    [InlineData("water", 398f, 5f, 400f)] // the loader's longest water
    [InlineData("jump", 3.5f, -1f, 3f)] // the shortest jump
    [InlineData("platform", 30f, -40f, 5f)]
    [InlineData("tollPlaza", 70f, 5f, 75f)]
    public void Longer_StaysWithinWhatTheLoaderTakes(string kind, float length, float by, float expected)
    {
        var prop = PropCatalogue.Make(kind, 50f, 0f);
        prop.Length = length;

        // The sum is held within the kind's limits: 398 + 5 gives 400 for water, 3.5 - 1 gives 3
        // for a jump, and 30 - 40 gives 5 for a platform.
        Assert.Equal(expected, LevelEdits.Longer(prop, by, 300f)!.Length);
        Assert.Equal(length, prop.Length); // the document's own prop is changed only by the edit
    }

    [Fact]
    public void LongerTraffic_TurnsItsCarsBackLater_NeverPastTheRoadsEnd_NorBelow10m()
    {
        var traffic = PropCatalogue.Make("traffic", 100f, 0f); // cars from 110 and 120 to 220

        Assert.Equal([250f, 250f], LevelEdits.Longer(traffic, 30f, 400f)!.Cars!.Select(c => c.To!.Value));
        // 220 + 100 would be 320, but the road given here ends at 260, so both cars turn there.
        Assert.Equal([260f, 260f], LevelEdits.Longer(traffic, 100f, 260f)!.Cars!.Select(c => c.To!.Value));
        // Each car keeps 10 m of lane from its own start, so starts at 110 and 120 give ends at
        // 120 and 130.
        Assert.Equal([120f, 130f], LevelEdits.Longer(traffic, -500f, 400f)!.Cars!.Select(c => c.To!.Value));
        // A coin has no length to change, and null tells the caller that there is no edit to make.
        Assert.Null(LevelEdits.Longer(PropCatalogue.Make("coin", 1f, 0f), 5f, 400f));
    }

    [Theory]
    [InlineData(true, 12.4f, 7.6f, 10f, 10f)]
    [InlineData(true, -2.4f, 2.6f, 0f, 5f)]
    [InlineData(true, 17.5f, -17.5f, 20f, -20f)] // halves round to even steps, as MathF.Round does
    [InlineData(false, 12.4f, 7.6f, 12.4f, 7.6f)]
    public void Snap_PutsPointsOnTheGrid_OnlyWhenOn(bool on, float x, float z, float wantX, float wantZ)
    {
        // Coordinates are rounded as multiples of 5: 7.6 is 1.52 steps and becomes 10, -2.4 is
        // -0.48 steps and becomes 0, and 17.5 is 3.5 steps and becomes 20.
        var snap = new GridSnap { On = on };

        Assert.Equal(new Vector2(wantX, wantZ), snap.Apply(new Vector2(x, z)));
    }
}
