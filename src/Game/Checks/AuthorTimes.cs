using System.Globalization;
using System.Text.RegularExpressions;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play.Runs;
using GateRally.Game.Play;

namespace GateRally.Game.Checks;

/// <summary>What driving one level for its author time came to: the time, or null when the driver did not finish.</summary>
public sealed record AuthorRun(Course Course, int Level, double? Seconds, string Outcome);

/// <summary>
/// Makes the author times of the course levels: each level is driven headless, in a fresh game, by the driver
/// given, and its finishing time is written into the level file's "authorTime". Only this tool writes the
/// field; the game reads it and never measures it. A game starts from the same seed and steps a fixed 1/60 s,
/// so the same driver writes the same numbers every time.
/// </summary>
public static partial class AuthorTimes
{
    /// <summary>
    /// Drives every level of both courses found under <paramref name="contentRoot"/> (a content folder with
    /// levels/ and Settings.json) and writes each finished level's time into its file. Reports one line per level;
    /// 0 when every level was finished, else 1 (an unfinished level's file is left as it was).
    /// </summary>
    public static int Make(string contentRoot, Action<GameRuntime> attachDriver, TextWriter output)
    {
        var unfinished = 0;
        foreach (var course in new[] { Course.City, Course.Stunt })
            for (var n = 1; n <= CourseInfo.LevelCount; n++)
            {
                var run = Drive(course, n, attachDriver, contentRoot);
                if (run.Seconds is { } seconds)
                {
                    Write(LevelLoader.PathOf(course, n, contentRoot), seconds);
                    // Read back through the loader: a file the tool wrote must pass the same checks as any other.
                    var author = LevelLoader.Load(course, n, contentRoot).AuthorTime;
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{CourseInfo.SceneName(course),-12} level {n,2}  author time {author:0.00} s"));
                }
                else
                {
                    unfinished++;
                    output.WriteLine($"{CourseInfo.SceneName(course),-12} level {n,2}  not finished ({run.Outcome}); file left as it was");
                }
            }

        output.WriteLine($"{2 * CourseInfo.LevelCount - unfinished} author times written, {unfinished} levels not finished");
        return unfinished == 0 ? 0 : 1;
    }

    /// <summary>One level driven to its end: the run's time as the Complete panel shows it, or null without a finish.</summary>
    public static AuthorRun Drive(Course course, int level, Action<GameRuntime> attachDriver, string? contentRoot = null)
    {
        using var host = LevelCheck.StartLevel(course, level, attachDriver, contentRoot);
        var limit = Settings.Instance(host.Runtime).LevelsTime[level - 1];
        var recorder = host.Scene.FindFirst<RunRecorder>();
        if (recorder is null)
            return new AuthorRun(course, level, null, "no run recorder");
        var (outcome, _) = RunOutcome.StepUntilShown(host, (int)((limit + 5) / host.FrameTime));
        // The recorder takes the outcome in its own step of the frame; let it see the panel.
        host.StepUntil(() => recorder.IsDone, 10);
        return outcome == RunOutcome.Complete && recorder.Result is { } run
            ? new AuthorRun(course, level, run.Seconds, outcome)
            : new AuthorRun(course, level, null, outcome);
    }

    /// <summary>The time as the file keeps it: rounded up to a hundredth, so the driver's own run never misses its gold.</summary>
    public static string Format(double seconds) =>
        (Math.Ceiling((decimal)seconds * 100m) / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets "authorTime" in the file's text: the line replaced where there is one, else added after "level".
    /// Only that line changes, so the rest of the file (its layout, its numbers) stays exactly as it was.
    /// </summary>
    public static void Write(string path, double seconds)
    {
        var text = File.ReadAllText(path);
        var value = Format(seconds);
        string updated;
        if (AuthorLine().IsMatch(text))
            updated = AuthorLine().Replace(text, m => m.Groups["head"].Value + value + m.Groups["tail"].Value, 1);
        else if (LevelLine().Match(text) is { Success: true } level)
            updated = text.Insert(level.Index + level.Length, $"{level.Groups["indent"].Value}\"authorTime\": {value},\n");
        else
            throw new AssetException($"{path}: no \"level\" field to put the author time after");
        File.WriteAllText(path, updated);
    }

    [GeneratedRegex("""(?<head>"authorTime"\s*:\s*)[^,\n}]+(?<tail>)""")]
    private static partial Regex AuthorLine();

    [GeneratedRegex("""^(?<indent>[ \t]*)"level"\s*:\s*\d+\s*,[ \t]*\r?\n""", RegexOptions.Multiline)]
    private static partial Regex LevelLine();
}
