/*
 * Runs the My Levels screen in a headless game against real files in the player's levels folder.
 * Most tests put files there first, open the screen from the main menu, press a row's buttons and
 * look at the scene that follows. In a level's row First plays it and Third watches its best run;
 * in a kept run's row First races it as a ghost and Second watches it. Tests that need a kept run
 * have the autopilot drive a level, write the run to a file and import it. The last test leaves
 * the screen out and runs the folder check over the same kind of files.
 */
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Checks;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Frontend;
using GateRally.Game.Play.Runs;
using GateRally.Game.Play;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.MyLevels;

/// <summary>
/// My Levels on the main menu: each level file of the folder listed with its title, best time and medal, a file
/// that fails its checks greyed with its reason (never a crash), Play starting the level, the best shown after a
/// finish; and the folder check headless, with a reason for each level that fails.
/// </summary>
public sealed class MyLevelsScreenTests : IDisposable
{
    /// <summary>
    /// Writes level files to a folder of its own, not the one the screen lists, so tests copy them
    /// across. The folder check reads them where they are.
    /// </summary>
    private readonly PlayerLevelFiles files = new();
    private readonly HeadlessHost host = new(GameSceneList.Create());

    public void Dispose()
    {
        host.Dispose();
        files.Dispose();
    }

    /// <summary>
    /// Starts the main menu afresh, so files and best times should be in place before the call. A
    /// screen fetched earlier belongs to the previous scene and must not be used afterwards.
    /// </summary>
    private MyLevelsScreen OpenScreen()
    {
        host.Start(GameScenes.MainMenu);
        Assert.True(host.Press(host.Scene.FindWithTag(Tags.UI)!.FindChild("MyLevels")!));
        var screen = host.Scene.FindFirst<MyLevelsScreen>()!;
        Assert.True(screen.IsOpen);
        return screen;
    }

    [Fact]
    public void Lists_GoodLevelsWithTheirBest_AndBrokenFilesGreyedWithTheReason()
    {
        var folder = PlayerLevels.Folder(host.Runtime);
        // An author time of 40 s puts gold at 40 × 1.05 = 42 s, the 0:42.00 expected in the row
        // below.
        File.Copy(files.Write("Alpha", change: json => json["authorTime"] = 40), Path.Combine(folder, "alpha.json"));
        File.WriteAllText(Path.Combine(folder, "broken.json"), """{"level": 1, "roadWidth": 99}""");
        // The id is made from the file's bytes, not its name, so it has to be taken from the
        // finished copy.
        var alphaId = PlayerLevels.IdOf(File.ReadAllBytes(Path.Combine(folder, "alpha.json")));
        // One byte of run data is enough for the row to offer Watch; this test does not play it.
        PlayerTimes.Of(host.Runtime).SetPlayerBest(alphaId, new Engine.Storage.BestRun(41.5, [1]));
        // The medal is stored apart from the time. 41.5 s would earn gold against 42 s, yet the
        // row has to show the stored silver.
        PlayerTimes.Of(host.Runtime).RaisePlayerMedal(alphaId, (int)GateRally.Game.Medals.Medal.Silver);

        var screen = OpenScreen();

        Assert.Equal(2, screen.Entries.Count);
        var alpha = screen.Rows[0];
        Assert.Equal("Alpha", alpha.Title.Value);
        Assert.Equal("City · 3 gates · 65 s · best 0:41.50 · Silver · gold at 0:42.00", alpha.Detail.Value);
        Assert.True(alpha.First.Interactable);
        Assert.True(alpha.Third.SceneObject.ActiveSelf); // its best can be watched
        var broken = screen.Rows[1];
        // No title can be read from this file, so the row falls back to the file name without its
        // extension.
        Assert.Equal("broken", broken.Title.Value);
        Assert.Contains("'roadWidth' is 99 m; roads are 8 to 20 m wide", broken.Detail.Value);
        Assert.False(broken.First.Interactable, "a level that fails its checks cannot be played");
        Assert.False(broken.Third.SceneObject.ActiveSelf);
        Assert.NotEqual(Engine.Colour.White, broken.Title.Colour);
        // There are more rows than entries, and those left over are hidden.
        Assert.False(screen.Rows[2].Root.ActiveSelf);
    }

    [Fact]
    public void Play_StartsTheLevel_AndItsFinishShowsInTheListAfterwards()
    {
        var folder = PlayerLevels.Folder(host.Runtime);
        File.Copy(files.Write("Loop"), Path.Combine(folder, "loop.json"));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        // Attached to the runtime before the level is chosen, so it is there to drive once the
        // course scene loads.
        Autopilot.Attach(host.Runtime);
        var screen = OpenScreen();

        Assert.True(host.Press(screen.Rows[0].First.SceneObject));
        host.Step();
        Assert.Equal(GameScenes.CityCourse, host.Scene.BuildIndex);
        var recorder = host.Scene.FindFirst<RunRecorder>()!;
        // At 60 steps a second this allows 70 s, a little over the level's 65 s countdown, so a
        // drive that fails still ends the wait.
        host.StepUntil(() => recorder.IsDone, 70 * 60);
        // Being done is not the same as finishing: only a completed run leaves a result.
        Assert.NotNull(recorder.Result);
        Assert.True(host.Press(GateRally.Game.Play.LevelOutcome.Panel(host.Scene, GateRally.Game.Play.LevelOutcome.CompletePanel)!.FindPath("Buttons/Menu")!));
        // The change to the menu may take some steps after the press; 600 steps are 10 s.
        host.StepUntil(() => host.Scene.BuildIndex == GameScenes.MainMenu, 600);

        screen = OpenScreen();
        Assert.Contains("best " + BestTimes.Format(recorder.Result!.Seconds), screen.Rows[0].Detail.Value);
    }

    /// <summary>A player's level in the folder, driven once by the autopilot, its run sent back as a file and taken in.</summary>
    private RecordedRun KeepARunOfAPlayerLevel()
    {
        // On return the main menu is loaded and the list holds two entries: the level itself, now
        // with a best run, in row 0, and the imported run in row 1. Callers open the screen with a
        // press of their own, because OpenScreen would start the menu again.
        var folder = PlayerLevels.Folder(host.Runtime);
        var path = Path.Combine(folder, "loop.json");
        // Its finish comes well before City 1's, so the run replays as this level or not at all.
        File.Copy(files.Write("Loop", change: json =>
        {
            json["gates"] = new System.Text.Json.Nodes.JsonArray(60, 200);
            json["finish"] = 240;
        }), path);
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.MainMenu);
        // Starts the level directly, without the screen. The id comes from the same bytes the list
        // reads, which ties the run to that row.
        PlayerLevelRun.Start(host.Runtime, LevelLoader.ReadPlayerLevel(path), PlayerLevels.IdOf(File.ReadAllBytes(path)));
        host.Step();
        var recorder = host.Scene.FindFirst<RunRecorder>()!;
        host.StepUntil(() => recorder.IsDone, 70 * 60);
        // Written outside the player's folders, so that only the explicit import below can bring
        // it in.
        var sent = Path.Combine(files.Folder, "friend.grrun");
        // Current is the level being played, so the run is encoded before the main menu is loaded.
        File.WriteAllBytes(sent, RunFile.ForPlayerLevel(PlayerLevelPlay.Of(host.Runtime).Current!, recorder.Result!.Seconds, recorder.Result).Encode());
        Assert.True(PlayerImports.Import(host.Runtime, sent).Accepted);
        host.Runtime.LoadScene(GameScenes.MainMenu);
        host.Step();
        return recorder.Result;
    }

    [Fact]
    public void KeptRunOfAPlayerLevel_IsWatchedInTheTheatre_AsThatLevel()
    {
        var run = KeepARunOfAPlayerLevel();
        Assert.True(host.Press(host.Scene.FindWithTag(Tags.UI)!.FindChild("MyLevels")!));
        var screen = host.Scene.FindFirst<MyLevelsScreen>()!;
        var row = screen.Rows[1];
        Assert.Equal($"Run: \"Loop\" {BestTimes.Format(run.Seconds)}", row.Title.Value);

        Assert.True(host.Press(row.Second.SceneObject));
        host.Step(2);

        var player = host.Scene.FindFirst<GateRally.Game.Theatre.TheatrePlayer>()!;
        // Refusal is given as the message, so a failure says why the theatre turned the run down.
        Assert.True(player.IsReady, player.Refusal);
        // The recording has to end on the step where the drive did, which tells this run from one
        // of another length.
        Assert.Equal(run.Steps, player.Stage!.Recording!.LastStep);
    }

    [Fact]
    public void WatchOnALevelsRow_PlaysItsBestRunInTheTheatre_AndShowsOnlyOnceThereIsOne()
    {
        var run = KeepARunOfAPlayerLevel();
        Assert.True(host.Press(host.Scene.FindWithTag(Tags.UI)!.FindChild("MyLevels")!));
        var screen = host.Scene.FindFirst<MyLevelsScreen>()!;
        Assert.True(screen.Rows[0].Third.SceneObject.ActiveSelf, "a level with a best run offers to watch it");
        // Third belongs to level rows; a kept run is watched with Second.
        Assert.False(screen.Rows[1].Third.SceneObject.ActiveSelf, "a kept run's row has its own Watch");

        Assert.True(host.Press(screen.Rows[0].Third.SceneObject));
        host.Step(2);

        var player = host.Scene.FindFirst<GateRally.Game.Theatre.TheatrePlayer>()!;
        Assert.True(player.IsReady, player.Refusal);
        Assert.Equal(run.Steps, player.Stage!.Recording!.LastStep);
    }

    [Fact]
    public void KeptRunOfAPlayerLevel_IsRacedAsItsGhost()
    {
        var run = KeepARunOfAPlayerLevel();
        Assert.True(host.Press(host.Scene.FindWithTag(Tags.UI)!.FindChild("MyLevels")!));
        var screen = host.Scene.FindFirst<MyLevelsScreen>()!;

        Assert.True(host.Press(screen.Rows[1].First.SceneObject));
        host.Step(2);

        Assert.Equal(GameScenes.CityCourse, host.Scene.BuildIndex);
        Assert.NotNull(host.Scene.FindFirst<GhostCar>()!.Model);
        var id = PlayerLevels.IdOf(File.ReadAllBytes(Path.Combine(PlayerLevels.Folder(host.Runtime), "loop.json")));
        // Compared in encoded form, so the ghost has to be the same run byte for byte, not merely
        // some run for this level.
        Assert.Equal(run.Encode(), ImportedGhosts.Of(host.Runtime).OfPlayerLevel(id)!.Encode());
    }

    [Fact]
    public void KeptRunOfACourseLevel_IsRacedOnThatLevel_AsItsGhost()
    {
        RecordedRun run;
        // Driven in a separate host, so the host under test knows the run only from the imported
        // file.
        using (var driver = Runs.CourseRuns.Host(Course.City, 1))
            run = Runs.CourseRuns.DriveToEnd(driver, 1).Result!;
        var sent = Path.Combine(files.Folder, "city1.grrun");
        File.WriteAllBytes(sent, RunFile.For(Course.City, 1, run.Seconds, run, null).Encode());
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Assert.True(PlayerImports.Import(host.Runtime, sent).Accepted);
        var screen = OpenScreen();
        // No level files were added, so the run is the only entry and sits in row 0.
        Assert.Equal($"Run: City Course level 1 {BestTimes.Format(run.Seconds)}", screen.Rows[0].Title.Value);

        Assert.True(host.Press(screen.Rows[0].First.SceneObject));
        host.Step(2);

        Assert.Equal(GameScenes.CityCourse, host.Scene.BuildIndex);
        // Player levels use the city scene too, so the scene alone proves little; the stored level
        // shows that course level 1 was chosen.
        Assert.Equal("1", host.Store.GetString(PrefKeys.Level));
        Assert.Equal(run.Encode(), ImportedGhosts.Of(host.Runtime).Of(Course.City, 1)!.Encode());
        Assert.NotNull(host.Scene.FindFirst<GhostCar>()!.Model);
    }

    [Fact]
    public void ALevelsFolderThatCannotBeMade_IsSaidInTheList_NotACrash()
    {
        // A file where the folder should be: nothing can be listed or taken in.
        File.WriteAllText(Path.Combine(host.DataFolder, "levels"), "in the way");

        var screen = OpenScreen();
        Assert.Empty(screen.Entries);
        Assert.StartsWith("The levels folder cannot be read", screen.Notice!.Value);

        // The screen stays open while the import folder is blocked as well, and the new message
        // has to replace the one about levels.
        File.WriteAllText(Path.Combine(host.DataFolder, "import"), "in the way");
        screen.ImportFolder();
        Assert.StartsWith("The import folder cannot be read", screen.Notice.Value);
    }

    [Fact]
    public void ManyLevels_ListInNumberOrder_AndPrevNextAreLitOnlyWhereTheyLead()
    {
        var folder = PlayerLevels.Folder(host.Runtime);
        Directory.CreateDirectory(folder);
        var one = files.Write("Shared");
        // Created out of order on purpose. The copies have the same bytes and therefore the same
        // id, yet each has to be listed on its own.
        foreach (var n in new[] { 10, 2, 1, 11, 3, 7, 9 })
            File.Copy(one, Path.Combine(folder, $"run-{n}.json"));
        // A reason longer than a row's line, with no break where the line ends.
        File.WriteAllText(Path.Combine(folder, "run-12.json"), "this is not a level file but a long note " + new string('x', 80));

        var screen = OpenScreen();

        // Sorted by number, so run-10 comes after run-9. run-12 is not a valid level but still
        // takes its place in the order.
        Assert.Equal(["run-1", "run-2", "run-3", "run-7", "run-9", "run-10", "run-11", "run-12"],
            screen.Entries.Select(e => Path.GetFileNameWithoutExtension(e.Level!.Path)));
        Assert.Equal((false, true), (screen.PreviousButton!.Interactable, screen.NextButton!.Interactable));
        screen.NextPage();
        Assert.Equal((true, false), (screen.PreviousButton.Interactable, screen.NextButton.Interactable));
        // run-12 is the eighth entry. A page holds six, so it is the second row of the second
        // page, at index 1.
        var note = screen.Rows[1].Detail.Value;
        Assert.EndsWith("…", note);
        Assert.True(note.Length <= 64, $"'{note}' fits left of the row's buttons");
        // The 80 x's form a single word that does not fit, so the cut has to drop it whole.
        Assert.DoesNotContain("xxxxx", note); // cut at a word, not through it
    }

    [Fact]
    public void EmptyList_SaysWhereLevelFilesGo()
    {
        var screen = OpenScreen();

        Assert.Empty(screen.Entries);
        Assert.Equal("No levels yet", screen.PageLabel!.Value);
        // The notice is broken into lines to fit, so line breaks are read as spaces before the
        // folder's path is looked for.
        Assert.Contains(PlayerImports.WatchedFolder(host.Runtime), screen.Notice!.Value.Replace("\n", " "));
        Assert.False(screen.PreviousButton!.Interactable || screen.NextButton!.Interactable, "one empty page leads nowhere");
    }

    [Fact]
    public void EscClosesMyLevels_WithoutAskingToQuit()
    {
        var screen = OpenScreen();

        // Pressed for one step and then released. The further step gives the menu a chance to
        // react late, since the same key can bring up its quit question.
        host.Input.BackPressed = true;
        host.Step();
        host.Input.BackPressed = false;
        host.Step();

        Assert.False(screen.IsOpen);
        Assert.False(host.Scene.FindWithTag(Tags.UI)!.FindChild("QuitConfirm")!.ActiveSelf);
    }

    [Fact]
    public void FolderCheck_DrivesEachLevel_AndFailsWithAReasonForEachBadOne()
    {
        files.Write("fine");
        // A sound file whose 10 s are too few for the driver, so it fails in the drive, while the
        // broken one is refused before any drive.
        files.Write("too-short", change: json => json["time"] = 10);
        files.WriteText("broken", "{");
        var output = new StringWriter();

        var code = LevelCheck.RunFolder(files.Folder, output);

        // One bad level is enough for code 1, even though another passed.
        Assert.Equal(1, code);
        // Reports come in file name order, broken, fine, too-short, and then a line of totals.
        // Trimming the ends removes the carriage return that some platforms write.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("broken.json: refused: not a level file", lines[0]);
        Assert.StartsWith("fine.json: fine", lines[1]);
        Assert.EndsWith(RunOutcome.Complete, lines[1].TrimEnd());
        Assert.Contains("too-short.json: too-short", lines[2]);
        Assert.Contains("(", lines[2]);
        Assert.Equal($"player levels in {files.Folder}: 1 passed, 2 failed", lines[3].TrimEnd());
    }
}
