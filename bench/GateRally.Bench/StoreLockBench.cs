/*
 * Compares frame times of an autopilot run with the store's write lock free and with it held by a
 * second SQLite connection. Each run gets its own temporary folder: one host creates the store,
 * the holder connection optionally opens a write transaction, and a second host on the same folder
 * is then stepped and timed. The lock is released only after the last timed frame, and the folder
 * is deleted at the end, even on failure.
 */
using System.Diagnostics;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Storage;
using GateRally.Game;
using GateRally.Game.Core;
using GateRally.Game.Scenes;
using Microsoft.Data.Sqlite;

namespace GateRally.Bench;

/// <summary>
/// A course run while another connection holds the progress store's write lock (as the sqlite3 shell in the
/// middle of an edit would), next to the same run without it: the frames must not wait for the lock.
/// </summary>
internal static class StoreLockBench
{
    private const int Repeats = 3;

    public static void Run(BenchOptions o, TextWriter output)
    {
        output.WriteLine();
        output.WriteLine($"== Store lock: City Course level 1, autopilot, {o.Frames} frames from the level start, {Repeats} runs each ==");
        var bench = BenchScene.ForCourse(Course.City, 1);
        // Short runs of both cases, results discarded, so JIT compilation weighs less on the
        // measured ones.
        RunOnce(bench, 200, locked: false);
        RunOnce(bench, 200, locked: true);
        foreach (var locked in new[] { false, true })
        {
            // Sorted by fps, so index 3 / 2 = 1 is the median run; the worst frame is taken over
            // all the runs, not from the median one.
            var runs = Enumerable.Range(0, Repeats).Select(_ => RunOnce(bench, o.Frames, locked)).OrderBy(r => r.Fps).ToList();
            var median = runs[runs.Count / 2];
            var worst = runs.Max(r => r.WorstMs);
            output.WriteLine(FormattableString.Invariant(
                $"  {(locked ? "locked" : "free"),-7} {median.Fps,8:0} fps (runs {runs[0].Fps:0} to {runs[^1].Fps:0}), worst frame {worst:0.00} ms, changes held in memory at the end {median.Pending}"));
        }
    }

    private sealed record Result(double Fps, double WorstMs, int Pending);

    private static Result RunOnce(BenchScene bench, int frames, bool locked)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gate-rally-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Disposed before the holder connects, so the database file and its prefs table
            // already exist for the INSERT below.
            using (var first = new HeadlessHost(GameSceneList.Create(), folder))
                first.Store.SetInt("bench", 1);

            // Without pooling, disposing the connection really closes the file, which must not
            // stay open when the folder is deleted.
            using var holder = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(folder, PreferenceStore.FileName),
                Pooling = false,
            }.ToString());
            holder.Open();
            // BEGIN IMMEDIATE takes the write lock at once and keeps it until COMMIT; readers may
            // still get in, other writers may not.
            if (locked)
                Run(holder, "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL) ON CONFLICT (key) DO UPDATE SET int_value = 1");

            using var host = new HeadlessHost(GameSceneList.Create(), folder);
            bench.Prepare(host.Store);
            bench.AttachDriver(host.Runtime);
            host.Start(bench.SceneIndex);

            var start = Stopwatch.GetTimestamp();
            var last = start;
            var worst = 0.0;
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                host.Runtime.Audio.Clear();
                var now = Stopwatch.GetTimestamp();
                worst = Math.Max(worst, (now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
            }

            var seconds = (last - start) / (double)Stopwatch.Frequency;
            // Read before the COMMIT, while the lock still holds writes back; committing here also
            // frees the lock before the host is disposed, as usings unwind in reverse order.
            var pending = host.Store.PendingWrites;
            if (locked)
                Run(holder, "COMMIT");
            return new Result(frames / seconds, worst, pending);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
