using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Game.Checks;

/// <summary>What one autopilot run of one level came to.</summary>
public sealed record LevelRun(Course Course, int Level, int Gates, float Seconds, int TimeLimit, string Outcome, bool NextUnlocked)
{
    /// <summary>Finished within its time; a course level must have opened the next too (a player's level opens nothing).</summary>
    public bool Passed => Outcome == RunOutcome.Complete && (NextUnlocked || PlayerLevelTitle is not null) && Seconds <= TimeLimit;

    /// <summary>The title of the player's level driven; null for a course level.</summary>
    public string? PlayerLevelTitle { get; init; }

    /// <summary>Why it did not pass, in a few words; empty when it did.</summary>
    public string Reason => Passed ? ""
        : Outcome == RunOutcome.Fail ? (Failure.Length > 0 ? Failure : "the level failed")
        : Outcome == RunOutcome.TimeOut ? $"the driver did not finish within {TimeLimit} s"
        : Seconds > TimeLimit ? string.Create(CultureInfo.InvariantCulture, $"finished in {Seconds:0.0} s, over the {TimeLimit} s allowed")
        : "the next level was not opened";

    /// <summary>Hard knocks of the car against walls, posts and buildings during the run (not landings).</summary>
    public int Contacts { get; init; }

    /// <summary>Why the run failed and where (metres along the route the driver had reached); empty when it did not.</summary>
    public string Failure { get; init; } = "";
}

/// <summary>
/// Drives every level of both courses with the autopilot, headless, and reports each: course, level, gates,
/// time used and allowed, outcome. Used by the program's --headless --verify-levels and by the tests.
/// </summary>
public static class LevelCheck
{
    /// <summary>
    /// Runs all 30 levels and the endless highway's first stage; the last line is "N passed, N failed" for the
    /// 30 levels. 0 when all of them and the endless stage pass, else 1.
    /// </summary>
    public static int Run(TextWriter output)
    {
        var passed = 0;
        var failed = 0;
        foreach (var course in new[] { Course.City, Course.Stunt })
            for (var n = 1; n <= CourseInfo.LevelCount; n++)
            {
                var run = RunLevel(course, n);
                output.WriteLine(Describe(run));
                if (run.Passed)
                    passed++;
                else
                    failed++;
            }

        // The highway's first stage is driven too, on a line of its own: the summary counts the course levels.
        var endless = EndlessCheck.RunStage(1);
        output.WriteLine(EndlessCheck.Describe(endless));
        output.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 && endless.Passed ? 0 : 1;
    }

    /// <summary>
    /// Drives every player level of <paramref name="folder"/> (its level files, by name) with the autopilot, headless,
    /// one line each: a file that fails its checks with its reason, a drive with its time, limit and outcome. The last
    /// line counts them. 0 when every one passed (an empty folder passes), else 1.
    /// </summary>
    public static int RunFolder(string folder, TextWriter output)
    {
        var passed = 0;
        var failed = 0;
        // One file at a time, read, driven and let go: a check has no bound on how many it drives.
        foreach (var listing in PlayerLevelShelf.Files(folder).Select(PlayerLevelShelf.Read))
        {
            if (listing.Level is not { } level)
            {
                output.WriteLine($"{listing.FileName}: refused: {listing.Problem}");
                failed++;
                continue;
            }

            var run = RunLevel(level);
            output.WriteLine($"{listing.FileName}: {Describe(run)}");
            if (run.Passed)
                passed++;
            else
                failed++;
        }

        output.WriteLine($"player levels in {folder}: {passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    public static string Describe(LevelRun r) => r.PlayerLevelTitle is { } title
        ? string.Format(CultureInfo.InvariantCulture, "{0,-28} gates {1,2}  time {2,6:0.0} s  limit {3,3} s  {4}{5}",
            title, r.Gates, r.Seconds, r.TimeLimit, r.Outcome, r.Passed ? "" : " (" + r.Reason + ")")
        : string.Format(CultureInfo.InvariantCulture,
        "{0,-12} level {1,2}  gates {2,2}  time {3,6:0.0} s  limit {4,3} s  {5}{6}",
        CourseInfo.SceneName(r.Course), r.Level, r.Gates, r.Seconds, r.TimeLimit, r.Outcome,
        r.Outcome == RunOutcome.Complete && !r.NextUnlocked ? " (next level not unlocked)" : "");

    /// <summary>
    /// One level in a fresh headless game: stepped until "Complete" or "Fail" shows or the time is up. By keys:
    /// the autopilot's choices reach the car only as a keyboard player's presses (<see cref="KeyHands"/>).
    /// </summary>
    public static LevelRun RunLevel(Course course, int level, bool byKeys = false)
    {
        using var host = StartLevel(course, level, byKeys);
        return Drive(host, course, level);
    }

    /// <summary>
    /// A player's level in a fresh memory-only headless game with vehicle 0 and the autopilot (by keys: the keyboard
    /// driver) at the wheel, stepped until "Complete" or "Fail" shows or its time is up.
    /// </summary>
    public static LevelRun RunLevel(CourseLevel level, bool byKeys = false)
    {
        using var host = StartLevel(level, byKeys ? Autopilot.AttachByKeys : Autopilot.Attach);
        return Drive(host, level);
    }

    /// <summary>A fresh memory-only headless game started on the player's level, driven by what <paramref name="attachDriver"/> attaches.</summary>
    public static HeadlessHost StartLevel(CourseLevel level, Action<GameRuntime> attachDriver, string? contentRoot = null)
    {
        var host = new HeadlessHost(GameSceneList.Create(), memoryStore: true);
        if (contentRoot is not null)
            Resources.MoveContentRoot(host.Runtime, contentRoot);
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        attachDriver(host.Runtime);
        // The game is thrown away with what it kept: the id only has to be one.
        PlayerLevelPlay.Of(host.Runtime).Begin(host.Runtime, PlayerLevelRun.EntryFor(host.Runtime, level, "level-check"));
        host.Start(CourseInfo.SceneIndex(level.Course));
        return host;
    }

    /// <summary>The player's level already started in <paramref name="host"/>, stepped until a panel shows or its time is up.</summary>
    public static LevelRun Drive(HeadlessHost host, CourseLevel level)
    {
        var entry = PlayerLevelPlay.Of(host.Runtime).Current ?? throw new InvalidOperationException("no player level is playing in this game");
        var (outcome, frames) = RunOutcome.StepUntilShown(host, (int)((entry.TimeLimit + 5) / host.FrameTime));
        return new LevelRun(level.Course, level.Number, entry.Gates, frames * host.FrameTime, entry.TimeLimit, outcome, false)
        {
            PlayerLevelTitle = level.Title,
            Failure = FailureOf(host.Scene, outcome),
        };
    }

    private static string FailureOf(Scene scene, string outcome) =>
        outcome == RunOutcome.Fail && LevelOutcome.Panel(scene, LevelOutcome.FailPanel)?.GetComponent<FailReason>() is { } why
            ? string.Create(CultureInfo.InvariantCulture, $"{FailReason.TextOf(why.Cause)} at {scene.FindFirst<Autopilot>()?.Progress ?? 0f:0} m")
            : "";

    /// <summary>A fresh headless game started on the level with vehicle 0 and the autopilot (by keys or not) at the wheel.</summary>
    public static HeadlessHost StartLevel(Course course, int level, bool byKeys = false) =>
        StartLevel(course, level, byKeys ? Autopilot.AttachByKeys : Autopilot.Attach);

    /// <summary>
    /// The level already started in <paramref name="host"/>, stepped until "Complete" or "Fail" shows or the time
    /// is up; the host is left as the run ended, for a caller that checks more of that same drive.
    /// </summary>
    public static LevelRun Drive(HeadlessHost host, Course course, int level)
    {
        var limit = Settings.Instance(host.Runtime).LevelsTime[level - 1];
        // Wall hits as they stood before the last step: the City's finish is a barrier driven into.
        var contacts = 0;
        var (outcome, frames) = RunOutcome.StepUntilShown(host, (int)((limit + 5) / host.FrameTime),
            () => contacts = host.Scene.FindFirst<Autopilot>()?.Car?.WallHits ?? contacts);
        var unlocked = host.Store.GetString(PrefKeys.LevelOpen(level + 1)) == PrefKeys.Unlocked;
        var failure = FailureOf(host.Scene, outcome);
        return new LevelRun(course, level, CourseInfo.GatesOf(level), frames * host.FrameTime, limit, outcome, unlocked) { Contacts = contacts, Failure = failure };
    }

    /// <summary>
    /// A fresh headless game started in the level with vehicle 0, driven by what <paramref name="attachDriver"/>
    /// attaches, reading its content from <paramref name="contentRoot"/> (null: the program's own).
    /// </summary>
    public static HeadlessHost StartLevel(Course course, int level, Action<GameRuntime> attachDriver, string? contentRoot = null)
    {
        var host = new HeadlessHost(GameSceneList.Create());
        if (contentRoot is not null)
            Resources.MoveContentRoot(host.Runtime, contentRoot);
        host.Store.SetString(PrefKeys.Level, LevelNumber.Format(level));
        host.Store.SetString(PrefKeys.RunMode, CourseInfo.ModeValue(course));
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        attachDriver(host.Runtime);
        host.Start(CourseInfo.SceneIndex(course));
        return host;
    }
}
