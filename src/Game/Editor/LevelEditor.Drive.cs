using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Options;
using GateRally.Game.Play;

namespace GateRally.Game.Editor;

public sealed partial class LevelEditor
{
    /// <summary>The game of the test drive while it runs (null otherwise); the editor's own game stands still meanwhile.</summary>
    public GameHost? DriveHost => GuestGame.Of(Runtime).Host;

    /// <summary>How the last test drive ended: "complete", "fail", or "left" (by the pause menu, before either).</summary>
    public string? LastDriveOutcome { get; private set; }

    /// <summary>
    /// Drives the level as it stands now, from the selected gate (or the start), in a second game that takes
    /// the window until its Complete or Fail panel leads back here (or its pause menu to the menu). This
    /// editor is not run meanwhile, so it is found exactly as it was left.
    /// </summary>
    public void TestDrive()
    {
        if (GuestGame.Of(Runtime).Running)
            return;
        if (TryLevel(out var problem) is not { } made)
        {
            Say("Cannot test-drive: " + problem);
            return;
        }

        var fromGate = Selection.Kind == PickKind.Gate && Selection.Index < made.Level.Gates.Count ? Selection.Index + 1 : 0;
        var guest = new GameHost(Runtime.SceneList.Copy(), new HostOptions
        {
            // Its own memory-only progress: a test drive keeps no times and pays no coins into the player's file.
            MemoryStore = true,
            DataFolder = Runtime.DataFolder,
            LoadMode = LoadMode.Stepped,
            Seed = 12345,
        });
        Resources.MoveContentRoot(guest.Runtime, Resources.ContentRoot(Runtime));
        OptionsStore.Open(guest.Runtime, null, guest.Log);
        guest.Store.SetInt(PrefKeys.BikeIndex, Prefs.GetInt(PrefKeys.BikeIndex));
        var levelId = PlayerLevels.IdOf(made.Bytes);
        PlayerLevelPlay.Of(guest.Runtime).Begin(guest.Runtime,
            PlayerLevelRun.EntryFor(guest.Runtime, made.Level, levelId, fromGate, GameScenes.Names.Editor));
        var courseScene = CourseInfo.SceneIndex(made.Level.Course);
        guest.Start(courseScene);
        Say(fromGate > 0 ? $"Test drive from gate {fromGate}" : "Test drive from the start");
        Log.Write($"editor: test drive of '{Document.Title}' from {(fromGate > 0 ? "gate " + fromGate : "the start")}");
        string? outcome = null;
        GuestGame.Of(Runtime).Begin(guest, g =>
        {
            // The last panel the drive showed before it left its course scene: what it came to.
            if (g.Runtime.Scene.BuildIndex != courseScene)
                return true;
            outcome = RunOutcome.Shown(g.Runtime.Scene) ?? outcome;
            return false;
        }, () =>
        {
            LastDriveOutcome = outcome ?? "left";
            Log.Write($"editor: test drive ended ({LastDriveOutcome})");
            Say($"Back from the test drive ({LastDriveOutcome}): editing where you left off");
        });
    }
}
