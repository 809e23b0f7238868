/*
 * Plays player levels in headless games with the autopilot driving, then checks what was stored,
 * saved or shown. Most tests open a game on the main menu with MenuHost, start the level through
 * PlayerLevelRun.Start and step until the scene's RunRecorder is done; Play bundles that for runs
 * from the start line. Best times and medals are looked up by the level's id, while the course's
 * own records are checked to be untouched. The last test leaves the game to LevelCheck, which runs
 * the level by itself.
 */
using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Checks;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Medals;
using GateRally.Game.Play;
using GateRally.Game.Play.Runs;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.MyLevels;

/// <summary>
/// A player's level played in its course's scene: it writes no course progress, keeps its best time, run and
/// medal under its own id, races its best as a ghost, starts from a gate when asked, and its panels lead back
/// where it was started from.
/// </summary>
public sealed class PlayerLevelRunTests : IDisposable
{
    private readonly PlayerLevelFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>A file-backed game on the main menu, with the saved choices a player of course level 4 has.</summary>
    private static HeadlessHost MenuHost()
    {
        // The level "4" and the run mode are marks to look for later: a player's level that wrote
        // to the course's choices would change them. Autopilot is attached before the first scene
        // starts.
        var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetString(PrefKeys.Level, "4");
        host.Store.SetString(PrefKeys.RunMode, RunModes.CityFromMenu);
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.MainMenu);
        return host;
    }

    /// <summary>
    /// Plays the level to a finish and returns its recorder, leaving the game in the level's scene
    /// so that callers can press its panels. The recorder exists only after the step that brings
    /// that scene in, and a run that ends without a result fails here with the outcome shown.
    /// </summary>
    private static RunRecorder Play(HeadlessHost host, CourseLevel level, string id, int fromGate = 0, string? returnScene = null)
    {
        PlayerLevelRun.Start(host.Runtime, level, id, fromGate, returnScene);
        host.Step();
        Assert.Equal(CourseInfo.SceneIndex(level.Course), host.Scene.BuildIndex);
        var recorder = host.Scene.FindFirst<RunRecorder>()!;
        // Allows the countdown and 5 s more, turned into steps by the frame time: a 65 s level
        // gets 70 s, or about 4200 steps at 60 a second. A run that times out therefore still ends
        // within the limit.
        host.StepUntil(() => recorder.IsDone, (int)((PlayerLevelPlay.Of(host.Runtime).Current!.TimeLimit + 5) / host.FrameTime));
        Assert.True(recorder.Result is not null, $"the autopilot finishes the player's level: {RunOutcome.Shown(host.Scene)}");
        return recorder;
    }

    [Theory]
    [InlineData(Course.City, 1)]
    [InlineData(Course.Stunt, 1)]
    public void Finish_KeepsItsOwnBestAndMedal_AndWritesNoCourseProgress(Course course, int slot)
    {
        var path = files.Write("mine", course, slot, json => json["authorTime"] = 600);
        var level = PlayerLevelFiles.Read(path);
        var id = PlayerLevels.IdOf(File.ReadAllBytes(path));
        using var host = MenuHost();
        var key = BestTimes.CourseKey(course);
        // Taken before the run, so that the comparison at the end catches a change whatever values
        // the game started with.
        var counters = (host.Store.GetInt(PrefKeys.Lock), host.Store.GetInt(PrefKeys.Lock1));

        var recorder = Play(host, level, id);

        var result = recorder.Result!;
        Assert.True(PlayerTimes.Of(host.Runtime).TryGetPlayerBest(id, out var best), "the finish is kept under the level's id");
        Assert.Equal(result.Seconds, best.Seconds);
        Assert.Equal(result.Encode(), best.Replay);
        Assert.Equal(Medal.Gold, LevelMedals.PlayerBestOf(host.Runtime, id)); // far inside a 600 s author time
        // Nothing of the course the level plays in.
        Assert.False(host.Store.TryGetBestSeconds(key, slot, out _), "no course best time");
        Assert.False(host.Store.TryGetMedal(key, slot, out _), "no course medal");
        Assert.Equal("4", host.Store.GetString(PrefKeys.Level));
        Assert.Equal(RunModes.CityFromMenu, host.Store.GetString(PrefKeys.RunMode));
        // Range takes a start and a count, so this looks at level 2 and upwards. Level 1 is left
        // out because it needs no unlocking to be played.
        Assert.DoesNotContain(Enumerable.Range(2, CourseInfo.LevelCount), n => host.Store.HasKey(PrefKeys.LevelOpen(n))); // no level opened
        Assert.Equal(counters, (host.Store.GetInt(PrefKeys.Lock), host.Store.GetInt(PrefKeys.Lock1)));
        // The level label shows the level's title, not "Level 4".
        var label = course == Course.City ? host.Scene.FindFirst<modeName>()!.levelText : host.Scene.FindFirst<stuntgame>()!.levelText;
        Assert.Equal("mine", label!.Value);
    }

    [Fact]
    public void SecondAttempt_RacesTheBestAsAGhost_ReplayedOnTheSameLevel()
    {
        // Its finish comes well before City 1's, so a run of it replays as this level or not at all.
        var path = files.Write("ghosted", change: json =>
        {
            json["gates"] = new System.Text.Json.Nodes.JsonArray(60, 200);
            json["finish"] = 240;
        });
        var level = PlayerLevelFiles.Read(path);
        var id = PlayerLevels.IdOf(File.ReadAllBytes(path));
        using var host = MenuHost();
        Play(host, level, id);

        // The first run must have finished and been stored under this id by now, since the ghost
        // is made from the stored best. A car model with no "dropped" line in the log shows that
        // the stored run was accepted for this level.
        PlayerLevelRun.Start(host.Runtime, level, id);
        host.Step(2);

        var ghost = host.Scene.FindFirst<GhostCar>()!;
        Assert.NotNull(ghost.Model);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("ghost of", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveRun_WritesARunFileBoundToTheLevelsId_NotToTheCourseLevelItStandsIn()
    {
        var path = files.Write("saved");
        var id = PlayerLevels.IdOf(File.ReadAllBytes(path));
        using var host = MenuHost();
        // Set before the save button is pressed, so the run lands in the test's temporary folder
        // and is deleted with it.
        RunFolder.Of(host.Runtime).Path = Path.Combine(files.Folder, "runs");
        var recorder = Play(host, PlayerLevelFiles.Read(path), id);

        Assert.True(host.Press(LevelOutcome.Panel(host.Scene, LevelOutcome.CompletePanel)!.FindChild("SaveRun")!));

        var saved = host.Scene.FindFirst<RunSaving>()!.SavedPath!;
        // The name is built from the first 12 characters of the id and a three-digit number, 001
        // for the first save in an empty folder. The full id is inside the file, as LevelHash.
        Assert.Equal($"level-{id[..12]}-001{RunFile.Extension}", Path.GetFileName(saved));
        var file = RunFile.Read(saved, out var problem) ?? throw new InvalidOperationException(problem);
        Assert.Equal((id, Course.City, 1), (file.LevelHash, file.Course, file.Level));
        Assert.Equal(recorder.Result!.Encode(), file.Run.Encode());
    }

    [Theory]
    [InlineData("Garage", GameScenes.Garage)]
    [InlineData(null, GameScenes.MainMenu)]
    public void MenuOnTheCompletePanel_LeadsToTheReturnScene_AndEndsThePlayerLevel(string? returnScene, int expected)
    {
        var path = files.Write("back");
        using var host = MenuHost();
        Play(host, PlayerLevelFiles.Read(path), "id", returnScene: returnScene);

        Assert.True(host.Press(LevelOutcome.Panel(host.Scene, LevelOutcome.CompletePanel)!.FindPath("Buttons/Menu")!));
        // The scene does not have to change on the press itself, so up to 600 steps are allowed
        // for leaving the level. With no return scene given, the main menu is where it ends.
        host.StepUntil(() => host.Scene.BuildIndex != CourseInfo.SceneIndex(Course.City), 600);

        Assert.Equal(expected, host.Scene.BuildIndex);
        Assert.Null(PlayerLevelPlay.Of(host.Runtime).Current);
    }

    /// <summary>
    /// Gates are counted from 1 in fromGate but from 0 in the list, so starting from gate 2 stands
    /// the car on Gates[1]. The stored CheckPoint value is the number still to pass: 3 - 2 = 1, or
    /// 3 - 3 = 0 with the finish open. Height is left out of the distance, as the car's position
    /// need not be at road level.
    /// </summary>
    [Theory]
    [InlineData(2)] // two of three gates behind: one left
    [InlineData(3)] // all behind: the finish is open at once
    public void FromGate_StandsOnThatGate_PassesOnlyTheRest_AndKeepsNoBest(int fromGate)
    {
        var path = files.Write("from-gate");
        var level = PlayerLevelFiles.Read(path);
        using var host = MenuHost();
        PlayerLevelRun.Start(host.Runtime, level, "id", fromGate);
        host.Step();

        var car = host.Scene.FindWithTag(Tags.Car)!;
        var gate = level.Route.PointAt(level.Gates[fromGate - 1]);
        Assert.True(Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2(gate.X, gate.Z)) < 1f,
            $"the car stands on gate {fromGate}: {car.Transform.Position} vs {gate}");
        Assert.Equal(3 - fromGate, host.Store.GetInt(PrefKeys.CheckPoint));
        var recorder = host.Scene.FindFirst<RunRecorder>()!;
        host.StepUntil(() => recorder.IsDone, 65 * 60);

        Assert.NotNull(recorder.Result);
        Assert.False(PlayerTimes.Of(host.Runtime).TryGetPlayerSeconds("id", out _), "a test drive from a gate is no best");
    }

    /// <summary>
    /// A time of 10 s is the shortest the reader accepts, so that row fails in the driving and not
    /// in the reading. With null the level keeps City 1's 65 s, which the autopilot manages. A pass
    /// has an empty reason, and a failure must give one.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(10, false)] // City 1 is not driven in 10 s
    public void LevelCheck_DrivesAPlayerLevel_InAGameOfItsOwn(int? time, bool passes)
    {
        var level = PlayerLevelFiles.Read(files.Write("checked", change: json =>
        {
            if (time is not null)
                json["time"] = time;
        }));

        var run = LevelCheck.RunLevel(level, byKeys: false);

        Assert.Equal(passes, run.Passed);
        Assert.Equal("checked", run.PlayerLevelTitle);
        if (passes)
        {
            Assert.Equal(RunOutcome.Complete, run.Outcome);
            Assert.Equal("", run.Reason);
        }
        else
        {
            Assert.NotEqual("", run.Reason);
        }
    }
}
