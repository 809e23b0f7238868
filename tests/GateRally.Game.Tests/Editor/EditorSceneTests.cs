/*
 * Works the level editor as a player would, through a headless game that each test starts for
 * itself with EditorRig or HeadlessHost. Ground points are (x, z) in metres; the rig turns them
 * into window pixels with the editor's camera, so expected values also include the grid's
 * rounding. Input takes effect when the host steps a frame, and the results are read from the
 * document, the undo history, the selection, the camera or the status text. Opening a level
 * replaces the document, so a test that keeps a reference to it takes it after the opening.
 */
using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Editor;

namespace GateRally.Game.Tests.Editor;

/// <summary>The editor worked by pointer and keys: tools place things where the pointer is, drags move them as one edit, keys undo.</summary>
public sealed class EditorSceneTests
{
    [Fact]
    public void Clicks_LayRoutePointsOnTheGrid_AndADragMovesOne_UndoneInOne()
    {
        // The grid step is 5 m and each coordinate goes to its nearest step: (3, 2) is 0.6 and 0.4
        // of a step, so it becomes (5, 0), and (42, 201) becomes (40, 200).
        using var rig = new EditorRig();
        rig.Click(new Vector2(3, 2));
        rig.Click(new Vector2(1, 98));
        rig.Click(new Vector2(42, 201));

        Assert.Equal([new Vector2(5, 0), new Vector2(0, 100), new Vector2(40, 200)], rig.Document.Route);

        // The press lands on an existing point, so it grabs that point instead of adding another.
        // The release at (21, 99) snaps to (20, 100).
        rig.Drag(new Vector2(0, 100), new Vector2(21, 99));
        Assert.Equal(new Vector2(20, 100), rig.Document.Route[1]);
        // Three clicks and one drag make four edits, although the drag moved the point over
        // several frames.
        Assert.Equal(4, rig.Editor.History.UndoCount);

        rig.Key("Z", control: true);
        Assert.Equal(new Vector2(0, 100), rig.Document.Route[1]);
        rig.Key("Y", control: true);
        Assert.Equal(new Vector2(20, 100), rig.Document.Route[1]);
    }

    [Fact]
    public void RouteClickOnTheRoad_PutsAPointBetweenTheTwoItLiesBetween()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel(); // points at 0, 150 and 300 m north

        // The click at 221 snaps to 220 and goes between the points at 150 and 300. The later
        // click at 41 becomes 40 and goes in at index 1, which pushes the first insertion along to
        // index 3; the selection follows the newest point.
        rig.Click(new Vector2(2, 221));
        rig.Click(new Vector2(-2, 41));

        Assert.Equal([new Vector2(0, 0), new Vector2(0, 40), new Vector2(0, 150), new Vector2(0, 220), new Vector2(0, 300)], rig.Document.Route);
        Assert.Equal(new Pick(PickKind.RoutePoint, 1), rig.Editor.Selection);
    }

    [Fact]
    public void Camera_KeysPanTheTopView_WheelZooms_RightDragTurnsTheFreeCamera()
    {
        using var rig = new EditorRig();
        var camera = rig.Editor.Camera;
        var input = rig.Host.Input;
        // Centre and height are read before any input, because the checks below compare against
        // the untouched camera.
        var centre = camera.Centre;
        var height = camera.Height;

        input.Throttle = 1f;
        rig.Host.Step(30);
        input.Throttle = 0f;
        Assert.True(camera.Centre.Y > centre.Y + 10f, $"W pans north: {centre} -> {camera.Centre}");

        input.Wheel = 2f;
        rig.Host.Step();
        Assert.True(camera.Height < height * 0.8f, "the wheel zooms in");

        // V switches to the free camera. The yaw is read after the switch, so only the turn made
        // by the drag is measured.
        rig.Key("V");
        var yaw = camera.Yaw;
        input.PointerPosition = new Vector2(600, 400);
        input.SecondaryDown = true;
        // This frame gives the drag its starting pixel. Only the following move from x 600 to 680
        // turns the camera: 80 pixels for 20 of yaw, or a quarter per pixel.
        rig.Host.Step();
        input.PointerPosition = new Vector2(680, 400);
        rig.Host.Step();
        input.SecondaryDown = false;
        rig.Host.Step();
        Assert.Equal(yaw + 20f, camera.Yaw, 3);
        // The route tool is the one in hand at the start, so a right drag mistaken for a click
        // would have left a point here.
        Assert.Empty(rig.Document.Route);
    }

    [Fact]
    public void QuickClickOnTheMenusEditorButton_OpensTheEditor_WithNothingPlaced()
    {
        using var host = new HeadlessHost(Scenes.GameSceneList.Create());
        host.Start(GameScenes.MainMenu);
        host.Step(3);
        var button = Engine.Widgets.UiRect.Compute(host.Scene.Find("Editor")!).Centre;

        // Down and up inside one frame, as a touchpad tap: the editor opens in the frame of the click.
        host.Input.PointerPosition = button;
        // Both edges are queued for one frame, which the rig's own click cannot do since it
        // spreads down and up over two frames.
        host.Input.AddPointerEdge(true, button);
        host.Input.AddPointerEdge(false, button);
        host.Step(3);

        Assert.Equal(GameScenes.Editor, host.Scene.BuildIndex);
        // The tap that opened the editor must not carry over into the new scene and lay a route
        // point there.
        Assert.Empty(host.Scene.FindFirst<LevelEditor>()!.Document.Route);
    }

    [Fact]
    public void SnapOff_PlacesWhereThePointerIs()
    {
        using var rig = new EditorRig();
        // N turns off the snapping that is on at the start. With it on, the point would land on
        // (5, 0), about 2.8 m away and well outside the half metre allowed for the trip through
        // screen pixels.
        rig.Key("N");
        rig.Click(new Vector2(3.3f, 2.2f));

        Assert.False(rig.Editor.Snap.On);
        Assert.True(Vector2.Distance(new Vector2(3.3f, 2.2f), rig.Document.Route[0]) < 0.5f, $"placed at {rig.Document.Route[0]}");
    }

    [Fact]
    public void Tools_PlaceGatesFinishStartAndProps_AlongTheRoad_AndDeleteRemovesTheSelected()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        var d = rig.Document;

        // With the gate tool, 101 m snaps to 100 and the gate is put in by distance, between 80
        // and 150, not at the end of the list.
        rig.Key("Digit3");
        rig.Click(new Vector2(2, 101));
        Assert.Equal([80f, 100f, 150f, 220f], d.Gates);

        rig.Key("Digit4");
        rig.Click(new Vector2(0, 262));
        Assert.Equal(260f, d.Finish);

        rig.Key("Digit6");
        // Only the distance along the road goes to the 5 m grid here (91 to 90). The sideways 3 m
        // stays 3 rather than becoming 5, and left of the road counts as negative.
        rig.Click(new Vector2(3, 91)); // +x is left of a road heading +z
        var coin = d.Props[^1];
        Assert.Equal(("coin", 90f, -3f), (coin.Kind, coin.At!.Value, coin.Offset));

        // Tab changes the prop kind from coin to hurdle. The click at x -4 is right of the road,
        // so its offset is +4.
        rig.Key("Tab");
        rig.Click(new Vector2(-4, 40));
        Assert.Equal(("hurdle", 40f, 4f), (d.Props[^1].Kind, d.Props[^1].At!.Value, d.Props[^1].Offset));

        rig.Key("Digit5");
        rig.Click(new Vector2(0, 10));
        Assert.Equal(new StartSpot(0, 10, 0), d.Start);

        // With the select tool a click picks instead of placing: 2 m aside and 1 m beyond is still
        // close enough to the gate at 100 m, which is index 1 in driving order.
        rig.Key("Digit1");
        rig.Click(new Vector2(2, 101));
        Assert.Equal(new Pick(PickKind.Gate, 1), rig.Editor.Selection);
        rig.Key("Delete");
        Assert.Equal([80f, 150f, 220f], d.Gates);
    }

    [Fact]
    public void BracketKeys_LengthenAndShortenTheSelectedProp_AsEdits()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        // This also brings out the prop tool, so the next click places water rather than a route
        // point.
        rig.Editor.NextPropKind(4); // water
        rig.Click(new Vector2(-20, 100));
        Assert.Equal("water", rig.Document.Props[^1].Kind);

        // The prop just placed is already selected, so the keys act on it without another click. A
        // press changes the length by 5 m: 30 to 35 to 40, then back to 35.
        rig.Key("RightBracket");
        rig.Key("RightBracket");
        Assert.Equal(40f, rig.Document.Props[^1].Length);
        rig.Key("LeftBracket");
        Assert.Equal(35f, rig.Document.Props[^1].Length);
        // A press is an edit of its own, so one undo takes back only the shortening.
        rig.Key("Z", control: true);
        Assert.Equal(40f, rig.Document.Props[^1].Length);
    }

    [Fact]
    public void DraggedGate_MovesAlongTheRoad_NotPastItsNeighbours()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        rig.Key("Digit1");

        // A gate is stored as a distance along the road, so the 6 m sideways has no effect. The
        // pull to 400 m stops 0.1 m short of the next gate at 220, which keeps the list in driving
        // order.
        rig.Drag(new Vector2(0, 150), new Vector2(6, 400));

        Assert.Equal([80f, 219.9f, 220f], rig.Document.Gates.Select(g => MathF.Round(g, 1)));
    }

    [Fact]
    public void PressOnAPanel_WorksThePanel_NotTheGround()
    {
        using var rig = new EditorRig();
        // These are window pixels, not ground points. The route tool is active, so a press that
        // went through the panel would add a point.
        rig.Host.ClickAt(new Vector2(84, 620)); // the tools panel's level facts
        rig.Host.ClickAt(new Vector2(600, 700)); // the status line

        Assert.Empty(rig.Document.Route);
    }

    [Fact]
    public void UndoAndRedoButtons_WorkLikeTheKeys()
    {
        using var rig = new EditorRig();
        rig.Click(new Vector2(0, 0));
        rig.Click(new Vector2(0, 50));

        rig.Host.Press(rig.Host.Scene.Find("Undo")!);
        Assert.Single(rig.Document.Route);
        rig.Host.Press(rig.Host.Scene.Find("Redo")!);
        Assert.Equal(2, rig.Document.Route.Count);
    }

    [Fact]
    public void IdleEditor_RedrawsAndRewritesNothing_InEitherView()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        foreach (var view in new[] { "top", "free" })
        {
            // The views share one rig and V switches between them, so the top view has to be
            // measured first.
            if (view == "free")
                rig.Key("V");
            // Two frames let the switch of view or the newly opened level finish drawing before
            // the counters are read.
            rig.Host.Step(2);
            var redraws = rig.World.Redraws;
            var rewrites = rig.Panel.Rewrites;

            rig.Host.Step(120);

            Assert.True(redraws == rig.World.Redraws, $"{view}: an untouched editor draws the level again");
            Assert.True(rewrites == rig.Panel.Rewrites, $"{view}: an untouched editor writes its texts again");
        }
    }

    [Theory]
    [InlineData(EditorView.Top, 0f, 0f)]
    [InlineData(EditorView.Top, -120f, 75f)]
    [InlineData(EditorView.Free, 0f, 60f)]
    [InlineData(EditorView.Free, 40f, 140f)]
    public void GroundUnderThePointer_IsThePointTheCameraShowsThere(EditorView view, float x, float z)
    {
        using var rig = new EditorRig();
        var camera = rig.Editor.Camera;
        // The cameras stand away from the origin, so a conversion that ignored the camera's place
        // would not pass.
        camera.LookDownAt(new Vector2(-20, 40), 300f);
        if (view == EditorView.Free)
        {
            camera.FreeOver(new Vector2(0, 80), 200f);
            camera.View = EditorView.Free;
        }

        var size = new Vector2(1280, 720);
        var pixel = camera.Screen(new Vector2(x, z), size)!.Value;
        Assert.InRange(pixel.X, 0, 1280);
        Assert.InRange(pixel.Y, 0, 720);
        // Ground to pixel and back must meet within 5 cm, otherwise a click would place things
        // beside the pointer.
        var back = camera.Ground(pixel, size)!.Value;

        Assert.True(Vector2.Distance(new Vector2(x, z), back) < 0.05f, $"{view}: ({x}, {z}) shown at {pixel} picks {back}");
    }

    [Theory]
    [InlineData("New")]
    [InlineData("Copy")]
    [InlineData("Menu")]
    public void UnsavedEdits_AreNotThrownAwayByOnePress(string button)
    {
        using var rig = new EditorRig();
        // Two clicks are two edits, the number the warning has to show.
        rig.Click(new Vector2(0, 0));
        rig.Click(new Vector2(0, 50));
        var press = () => rig.Host.Press(rig.Host.Scene.Find(button)!);

        press();
        rig.Host.Step();
        Assert.StartsWith("Unsaved edits (2): press again", rig.Editor.Status);
        Assert.Equal(2, rig.Document.Route.Count);
        Assert.Equal(GameScenes.Editor, rig.Host.Scene.BuildIndex);

        press();
        rig.Host.Step();
        // Menu leaves the scene, while New and Copy put another document in the editor. The route
        // is therefore read through the editor again: it no longer has the two clicked points.
        Assert.True(button == "Menu" ? rig.Host.Scene.BuildIndex == GameScenes.MainMenu : rig.Editor.Document.Route.Count != 2,
            $"{button} pressed again goes ahead");
    }

    [Theory]
    [InlineData("B,E,N,D,Space,Digit2,Enter", "Bend 2")]
    [InlineData("Backspace,Backspace,Backspace,Backspace,Backspace,Backspace,Enter", "My")] // edits the old title
    [InlineData("W,A,S,D,Digit1,Escape", "Wasd1")] // tool and camera keys are letters while typing
    public void TypedTitle_IsOneEdit_AndTheKeysTypeNothingElse(string keys, string title)
    {
        using var rig = new EditorRig();
        var centre = rig.Editor.Camera.Centre;
        // Pressing the title starts the typing. The first letter replaces the old title, while
        // Backspace shortens it: six presses take " level" off "My level". Enter and Escape both
        // keep what was typed.
        rig.Host.Press(rig.Host.Scene.Find("Title")!);
        foreach (var key in keys.Split(','))
        {
            rig.Host.Input.Throttle = key == "W" ? 1f : 0f; // what W also does through the driving bindings
            rig.Key(key);
        }

        Assert.Equal(title, rig.Document.Title);
        Assert.False(rig.Editor.Naming);
        // Digit1 and W went into the title, so the tool and the camera must be as they were
        // before.
        Assert.Equal(EditorTool.Route, rig.Editor.Tool);
        Assert.Equal(centre, rig.Editor.Camera.Centre);
        Assert.Equal(1, rig.Editor.History.UndoCount);
        rig.Key("Z", control: true);
        Assert.Equal("My level", rig.Document.Title);
    }

    [Fact]
    public void SavedLevel_IsPutAwayAtOnce()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        // This makes an unsaved edit. Without the save below, the single call for a new level
        // would only warn and the road would stay.
        rig.Click(new Vector2(60, 150));
        rig.Editor.Save();

        rig.Editor.NewLevel();

        Assert.Empty(rig.Document.Route);
    }

    [Fact]
    public void CopyOfAShippedLevel_OpensItsRoadGatesAndTime()
    {
        using var rig = new EditorRig();
        rig.Editor.NextCopySource(2); // city 3
        rig.Host.Press(rig.Host.Scene.Find("Copy")!);
        rig.Host.Step();

        var shipped = LevelLoader.Load(Course.City, 3);
        Assert.Equal(shipped.Gates, rig.Document.Gates);
        // The times are indexed from zero, so level 3 is at index 2.
        Assert.Equal(Settings.Instance(rig.Host.Runtime).LevelsTime[2], rig.Document.LevelTime);
        // Opening a copy is not an edit: undo cannot lead back to the document that was open
        // before.
        Assert.Equal(0, rig.Editor.History.UndoCount);
    }
}
