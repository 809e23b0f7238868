/*
 * Times the import of a folder of generated level files and the opening of the list that shows
 * them, then counts what the open list allocates per frame. Each pass writes its files into its
 * own data folder and starts a new headless host on it, importing before the menu scene starts.
 * Times are reduced to a median, while the byte figure keeps its highest value. The temporary
 * folder is removed even when a pass throws.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using GateRally.Engine.Hosting;
using GateRally.Game;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Frontend;
using GateRally.Game.Scenes;

namespace GateRally.Bench;

/// <summary>
/// My Levels with a full folder: taking in a folder of level files, opening the list (each file read, hashed and
/// checked), and the main menu's frames while the list stands open, which must allocate nothing.
/// </summary>
internal static class MyLevelsBench
{
    private const int Files = 100;
    /// <summary>
    /// Counted passes: the loop runs from 0 to this number inclusive, so 5 gives six passes.
    /// </summary>
    private const int Repeats = 5;

    public static void Run(BenchOptions o, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine($"== My Levels: {Files} level files (City 10 with its title changed), headless, {Repeats} runs each, median ==");
        var json = JsonNode.Parse(File.ReadAllText(CourseInfo.LevelFilePath(Course.City, 10)))!.AsObject();
        var folder = Path.Combine(Path.GetTempPath(), "gate-rally-bench-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            var import = new List<double>();
            var open = new List<double>();
            double bytes = 0;
            for (var run = 0; run <= Repeats; run++)
            {
                var data = Path.Combine(folder, run.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var watched = Directory.CreateDirectory(Path.Combine(data, "import")).FullName;
                for (var i = 0; i < Files; i++)
                {
                    // One parsed object is changed and written out again, so the files differ only
                    // in title.
                    json["title"] = $"Bench level {i}";
                    File.WriteAllText(Path.Combine(watched, $"level-{i:000}.json"), json.ToJsonString());
                }

                using var host = new HeadlessHost(GameSceneList.Create(), data);
                var clock = Stopwatch.StartNew();
                // Count walks the whole result before the clock is read, so the time covers all
                // the files.
                var taken = PlayerImports.TakeInFolder(host.Runtime).Count(r => r.Accepted);
                var importMs = clock.Elapsed.TotalMilliseconds;
                host.Start(GameScenes.MainMenu);
                var screen = host.Scene.FindFirst<MyLevelsScreen>()!;
                clock.Restart();
                screen.Open();
                var openMs = clock.Elapsed.TotalMilliseconds;
                // A pass that lost files would time less work, so it ends the bench instead of
                // reporting.
                if (taken != Files || screen.Entries.Count != Files)
                    throw new InvalidOperationException($"took in {taken} and listed {screen.Entries.Count} of {Files} files");
                host.Step(o.Warmup);
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(o.Frames);
                var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)o.Frames;
                // The first run warms the code up and is not counted.
                if (run == 0)
                    continue;
                import.Add(importMs);
                open.Add(openMs);
                // The maximum, not the median, so one allocating pass still shows.
                bytes = Math.Max(bytes, perFrame);
            }

            output.WriteLine(FormattableString.Invariant(
                $"  import folder taken in: {Median(import):0.0} ms ({Median(import) / Files:0.00} ms a file); My Levels opened: {Median(open):0.0} ms"));
            output.WriteLine(FormattableString.Invariant($"  menu with My Levels open: {bytes:0.#} B/frame (worst run, {o.Frames} frames)"));
        }
        finally
        {
            try
            {
                // A failed delete must not hide the figures or an exception already on its way
                // out.
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Sorts a copy and takes the middle: index 2 of 5 values. An empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
