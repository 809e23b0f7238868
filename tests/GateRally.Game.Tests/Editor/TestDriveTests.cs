/*
 * Starts test drives from the editor and follows them to their end. TestDrive, or the T key, puts
 * a second game in Editor.DriveHost; stepping the rig's host then runs that game until it asks for
 * the editor scene. DriveHost becomes null at that point, so the tests keep the drive in a local
 * variable, and the outcome and status are left on the editor.
 */
using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Editor;
using GateRally.Game.Play;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.Editor;

/// <summary>
/// A test drive runs the edited level in a second game in the editor's place; the editor's own game does not
/// run meanwhile, and afterwards it is exactly where it was left.
/// </summary>
public sealed class TestDriveTests
{
    [Fact]
    public void TestDrive_RunsInASecondGame_WhileTheEditorStandsStill_ThenComesBack()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        rig.Click(new Vector2(40, 300)); // a route point made just before: the drive takes the level as it is now
        // Read after the click, so the only editor frame still to be counted is the one in which T
        // is pressed.
        var frames = rig.Host.Runtime.Clock.FrameCount;
        var version = rig.Document.Version;

        rig.Key("T");
        var drive = rig.Editor.DriveHost!;
        rig.Host.Step(30);

        Assert.Equal(GameScenes.CityCourse, drive.Runtime.Scene.BuildIndex);
        Assert.True(drive.FrameIndex >= 30, "the second game ran the frames");
        Assert.Equal(frames + 1, rig.Host.Runtime.Clock.FrameCount); // the frame of the key, no more
        // Three points from the straight level and the one clicked are still there while the drive
        // runs.
        Assert.Equal(4, rig.Document.Route.Count);

        drive.Runtime.LoadScene(GameScenes.Names.Editor); // what its Complete panel's Menu does
        rig.Host.Step(2);

        Assert.Null(rig.Editor.DriveHost);
        // Leaving without finishing gives "left"; the outcome of a completed run is kept instead
        // when there is one.
        Assert.Equal("left", rig.Editor.LastDriveOutcome);
        Assert.StartsWith("Back from the test drive", rig.Editor.Status);
        // The drive must not touch the document: a changed version would mean an edit or a redraw.
        Assert.Equal(version, rig.Document.Version);
        Assert.Equal(GameScenes.Editor, rig.Host.Scene.BuildIndex);
        Assert.True(rig.Host.Runtime.Clock.FrameCount > frames + 1, "the editor runs again");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TestDrive_FromTheSelectedGate_StandsTheCarOnIt(int gate)
    {
        // The gate number counts from 1, as the status text shows it, while the list and the
        // selection count from 0: gate 1 is at 80 m and gate 3 at 220 m.
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        rig.Key("Digit3");
        // Clicking exactly on a gate with the gate tool leaves that gate selected, and the drive
        // starts from the selection.
        rig.Click(new Vector2(0, rig.Document.Gates[gate - 1]));
        Assert.Equal(new Pick(PickKind.Gate, gate - 1), rig.Editor.Selection);

        rig.Editor.TestDrive();
        rig.Host.Step(2);

        var car = rig.Editor.DriveHost!.Runtime.Scene.FindWithTag(Tags.Car)!;
        Assert.True(MathF.Abs(car.Transform.Position.Z - rig.Document.Gates[gate - 1]) < 1f, $"the car stands on gate {gate}: {car.Transform.Position}");
        Assert.StartsWith($"Test drive from gate {gate}", rig.Editor.Status);
    }

    [Fact]
    public void TestDrive_ToTheFinish_EndsComplete_AndTheCompletePanelLeadsBack()
    {
        using var rig = new EditorRig();
        rig.OpenStraightLevel();
        rig.Editor.TestDrive();
        var drive = rig.Editor.DriveHost!;
        Autopilot.Attach(drive.Runtime);
        var shown = false;
        // Stepping the editor's host moves the drive along. The limit of 3,600 frames makes a
        // stuck car fail the test instead of hanging it.
        for (var i = 0; i < 60 * 60 && !shown; i++)
        {
            rig.Host.Step();
            shown = Game.Play.RunOutcome.Shown(drive.Runtime.Scene) == Game.Play.RunOutcome.Complete;
        }

        Assert.True(shown, "the autopilot finished the test drive");
        var menu = LevelOutcome.Panel(drive.Runtime.Scene, LevelOutcome.CompletePanel)!.FindPath("Buttons/Menu")!;
        // The button belongs to the drive's scene, not the editor's, so it is found and pressed
        // there.
        menu.GetComponent<Engine.Widgets.Button>()!.Press();

        Assert.True(rig.Host.StepUntil(() => rig.Editor.DriveHost is null, 600), "the Menu button ends the drive");
        Assert.Equal(Game.Play.RunOutcome.Complete, rig.Editor.LastDriveOutcome);
    }

    [Fact]
    public void LevelThatIsNoLevelYet_IsNotDriven_AndSaysWhy()
    {
        using var rig = new EditorRig();
        rig.Click(new Vector2(0, 0));

        rig.Editor.TestDrive();

        // One point makes no road, so no second game is started. The status carries the same
        // reason that ToFile gives for such a document.
        Assert.False(GuestGame.Of(rig.Host.Runtime).Running);
        Assert.Equal("Cannot test-drive: the route needs at least two points", rig.Editor.Status);
    }
}
