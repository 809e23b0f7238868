using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Runs;

/// <summary>The best times of the course levels: where they are kept, and how they read.</summary>
public static class BestTimes
{
    /// <summary>The course's name in the best-times table.</summary>
    public static string CourseKey(Course course) => course == Course.City ? "city" : "stunt";

    /// <summary>The runtime's store when it keeps best runs; otherwise (a stand-in store) a table for this run only.</summary>
    public static IBestTimes Of(GameRuntime runtime) => runtime.Prefs as IBestTimes ?? runtime.Services.Get<MemoryTable>();

    /// <summary>
    /// Longest finish any level may hold as its best when it runs without a countdown: 100 minutes, so the time
    /// still reads "mm:ss.cc" under a level button.
    /// </summary>
    public const double LongestSeconds = RecordedRun.MaxSteps / (double)GameClock.StepsPerSecond;

    public static double? SecondsOf(GameRuntime runtime, Course course, int level) =>
        Of(runtime).TryGetBestSeconds(CourseKey(course), level, out var seconds) && Admits(runtime, course, level, seconds) ? seconds : null;

    /// <summary>
    /// Whether a saved best of the level holds a time the level can have. A row outside that is left out by
    /// every reader (not drawn, no ghost, the next finish replaces it), with one log line per row and run.
    /// </summary>
    public static bool Admits(GameRuntime runtime, Course course, int level, double seconds)
    {
        if (CanHold(runtime, level, seconds))
            return true;
        if (runtime.Services.Get<DroppedRows>().Logged.Add((course, level)))
            runtime.Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"best time of {CourseInfo.SceneName(course)} level {level} dropped: {seconds:R} s is not a time the level can have (above 0, at most {LimitOf(runtime, level):R} s)"));
        return false;
    }

    /// <summary>A finish time the level can have: above 0 and within its countdown (or <see cref="LongestSeconds"/> without one).</summary>
    public static bool CanHold(GameRuntime runtime, int level, double seconds) =>
        double.IsFinite(seconds) && seconds > 0 && seconds <= LimitOf(runtime, level);

    /// <summary>The longest a finish of the level can take, seconds: its countdown when levels run against the clock.</summary>
    public static double LimitOf(GameRuntime runtime, int level)
    {
        var settings = Settings.Instance(runtime);
        return settings.UseTime && level >= 1 && level <= settings.LevelsTime.Count
            ? Math.Min(settings.LevelsTime[level - 1], LongestSeconds)
            : LongestSeconds;
    }

    /// <summary>"m:ss.cc", cut (not rounded) to hundredths, so a shown best is never better than the run.</summary>
    public static string Format(double seconds)
    {
        var hundredths = (long)Math.Floor(Math.Max(0, seconds) * 100 + 1e-6);
        var minutes = hundredths / 6000;
        var rest = hundredths % 6000;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 100:00}.{rest % 100:00}");
    }

    /// <summary>The rows this run has already logged as dropped, so a menu drawn again says it once.</summary>
    private sealed class DroppedRows
    {
        public HashSet<(Course, int)> Logged { get; } = new();
    }

    private sealed class MemoryTable : IBestTimes
    {
        private readonly Dictionary<(string, int), BestRun> rows = new();

        public bool TryGetBest(string course, int level, out BestRun best) => rows.TryGetValue((course, level), out best!);

        public bool TryGetBestSeconds(string course, int level, out double seconds)
        {
            var found = rows.TryGetValue((course, level), out var best);
            seconds = best?.Seconds ?? 0;
            return found;
        }

        public void SetBest(string course, int level, BestRun best) => rows[(course, level)] = best;
    }
}
