using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Courses;

namespace GateRally.Game.Play;

/// <summary>The best times of the course levels: where they are kept, and how they read.</summary>
public static class BestTimes
{
    /// <summary>The course's name in the best-times table.</summary>
    public static string CourseKey(Course course) => course == Course.City ? "city" : "stunt";

    /// <summary>The course a level scene plays, or null for a scene that is no course.</summary>
    public static Course? CourseOfScene(int buildIndex) => buildIndex switch
    {
        GameScenes.CityCourse => Course.City,
        GameScenes.StuntCourse => Course.Stunt,
        _ => null,
    };

    /// <summary>The runtime's store when it keeps best runs; otherwise (a stand-in store) a table for this run only.</summary>
    public static IBestTimes Of(GameRuntime runtime) => runtime.Prefs as IBestTimes ?? runtime.Services.Get<MemoryTable>();

    public static double? SecondsOf(GameRuntime runtime, Course course, int level) =>
        Of(runtime).TryGetBestSeconds(CourseKey(course), level, out var seconds) ? seconds : null;

    /// <summary>"m:ss.cc", cut (not rounded) to hundredths, so a shown best is never better than the run.</summary>
    public static string Format(double seconds)
    {
        var hundredths = (long)Math.Floor(Math.Max(0, seconds) * 100 + 1e-6);
        var minutes = hundredths / 6000;
        var rest = hundredths % 6000;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 100:00}.{rest % 100:00}");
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
