/*
 * Checks how the preference store keeps the last finished run of each course and level in the
 * last_runs table. Tests write through a store, then read the file over a separate connection or
 * open a new store on it. Several first shape the file with raw SQL, by dropping the table, giving
 * it other columns or holding the write lock, and then check what the store repairs, holds in
 * memory or leaves alone. The store must be closed before the table is dropped.
 */
using GateRally.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Tests.Storage;

/// <summary>
/// The last finished run of each level in its own table beside best_times: committed at once, replaced by each
/// finish, held under another program's lock; an older file gains the table and keeps everything else; a table
/// of another layout is left alone.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LastRunStoreTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Gives the committed rows as text in a fixed order, such as "city 3 52.25 03", with the
    /// replay in hex.
    /// </summary>
    private List<string> FileRows() =>
        folder.TextRows("SELECT course || ' ' || level || ' ' || seconds || ' ' || hex(replay) FROM last_runs ORDER BY course, level");

    [Fact]
    public void LastRun_IsCommittedAtOnce_ReplacedByTheNext_AndLoadedOnTheNextOpen()
    {
        using (var store = folder.Open())
        {
            Assert.False(store.TryGetLast("city", 3, out _));
            store.SetLast("city", 3, new BestRun(40.5, [1, 2]));
            store.SetLast("city", 3, new BestRun(52.25, [3]));
            store.SetLast("stunt", 3, new BestRun(20, [4, 5]));
            // Committed before the call returned, and a slower finish replaces a faster one: it is the last, not the best.
            Assert.Equal(["city 3 52.25 03", "stunt 3 20.0 0405"], FileRows());
        }

        using (var again = folder.Open())
        {
            Assert.True(again.TryGetLast("city", 3, out var city));
            Assert.Equal(52.25, city.Seconds);
            Assert.Equal([3], city.Replay);
            // The two kinds of run are kept apart: finishing a level does not by itself set a best
            // time.
            Assert.False(again.TryGetBestSeconds("city", 3, out _), "a last run is no best time");
        }

        Assert.Empty(folder.Log.Lines);
    }

    [Fact]
    public void OlderFile_WithoutTheTable_OpensUnchanged_AndGainsIt()
    {
        using (var store = folder.Open())
        {
            store.SetInt("Coins", 70);
            store.SetBest("city", 2, new BestRun(44.5, [1, 2]));
            store.RaiseMedal("city", 2, 2);
        }

        using (var sql = folder.OpenSql())
            sql.Run("DROP TABLE last_runs");

        using (var store = folder.Open())
        {
            Assert.Equal(70, store.GetInt("Coins"));
            Assert.True(store.TryGetBest("city", 2, out var best));
            Assert.Equal(44.5, best.Seconds);
            Assert.True(store.TryGetMedal("city", 2, out var medal));
            Assert.Equal(2, medal);
            Assert.False(store.TryGetLast("city", 2, out _));
            store.SetLast("city", 2, new BestRun(46, [9]));
        }

        Assert.Empty(folder.Log.Lines);
        Assert.Equal(["city 2 46.0 09"], FileRows());
        using var check = folder.OpenSql(SqliteOpenMode.ReadOnly);
        // SQLite returns integers as long, so the constant is cast to make the boxed values
        // compare equal.
        Assert.Equal((long)PreferenceStore.SchemaVersion, check.Scalar("PRAGMA user_version"));
    }

    [Theory]
    // A later layout with a column of its own that may be left out: still this game's table.
    [InlineData("CREATE TABLE last_runs (course TEXT NOT NULL, level INTEGER NOT NULL, seconds REAL NOT NULL, replay BLOB, " +
                "driver TEXT, PRIMARY KEY (course, level))", true)]
    // A column the game's insert cannot leave out, or a key of another shape: left alone.
    [InlineData("CREATE TABLE last_runs (course TEXT NOT NULL, level INTEGER NOT NULL, seconds REAL NOT NULL, replay BLOB, " +
                "driver TEXT NOT NULL, PRIMARY KEY (course, level))", false)]
    [InlineData("CREATE TABLE last_runs (who TEXT, replay BLOB)", false)]
    public void TableOfAnotherLayout_IsUsedOnlyWhenTheGamesRowsFit(string create, bool used)
    {
        // The prefs table is valid in each case, so only the last_runs layout decides the outcome.
        using (var sql = folder.OpenSql())
            sql.Run("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); PRAGMA user_version = 1; " + create);

        using (var store = folder.Open())
        {
            store.SetLast("city", 1, new BestRun(30, [7]));
            // True for a refused table as well, because the run is then held in memory; only the
            // row count below tells the cases apart.
            Assert.True(store.TryGetLast("city", 1, out _), "kept for the run either way");
            store.SetInt("Coins", 3);
        }

        using var check = folder.OpenSql(SqliteOpenMode.ReadOnly);
        // With a compatible table the one run is stored; otherwise the table stays empty and one
        // log line says why.
        Assert.Equal(used ? 1L : 0L, check.Scalar("SELECT count(*) FROM last_runs"));
        Assert.Equal(3L, check.Scalar("SELECT int_value FROM prefs WHERE key = 'Coins'"));
        if (used)
            Assert.Empty(folder.Log.Lines);
        else
            Assert.Contains("last_runs table has another layout", Assert.Single(folder.Log.Lines));
    }

    [Fact]
    public void LockedAtStart_AnOlderFile_GainsTheTableAndTheRunWhenTheLockGoes()
    {
        using (var store = folder.Open())
            store.SetInt("Coins", 70);
        using (var sql = folder.OpenSql())
            sql.Run("DROP TABLE last_runs");
        var holder = folder.OpenSql();
        // The lock is taken before the store opens, so the missing table cannot be created at that
        // point and has to wait along with the run.
        holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL)");

        using (var store = folder.Open())
        {
            store.SetLast("stunt", 5, new BestRun(12.5, [1]));
            store.RetryPendingWrites();
            // Only the run counts as a pending change; the table still to be created does not.
            Assert.Equal(1, store.PendingWrites);
            Assert.True(store.TryGetLast("stunt", 5, out _));
            // Commit and dispose come before the retry, which then has to create the table first
            // and write the run into it.
            holder.Run("COMMIT");
            holder.Dispose();
            store.RetryPendingWrites();
            Assert.Equal(0, store.PendingWrites);
        }

        Assert.Equal(["stunt 5 12.5 01"], FileRows());
    }

    [Fact]
    public void ABatchThatThrows_TakesBackTheLastRunItReplaced()
    {
        using var store = folder.Open();
        store.SetLast("city", 4, new BestRun(33, [1]));
        // The batch replaces the run of level 4 and adds one for level 5 before it throws, so both
        // kinds of change have to be undone. The exception still reaches the caller.
        Assert.Throws<InvalidOperationException>(() => store.Batch(b =>
        {
            ((PreferenceStore)b).SetLast("city", 4, new BestRun(35, [2]));
            ((PreferenceStore)b).SetLast("city", 5, new BestRun(36, [3]));
            throw new InvalidOperationException("refused");
        }));

        // Memory is rolled back as well as the file: level 4 is at 33 seconds again and level 5
        // has no run.
        Assert.True(store.TryGetLast("city", 4, out var last));
        Assert.Equal(33, last.Seconds);
        Assert.False(store.TryGetLast("city", 5, out _));
        Assert.Equal(["city 4 33.0 01"], FileRows());
    }

    [Fact]
    public void WriteProtectedFile_LoadsItsLastRuns_AndKeepsNewOnesForTheRun()
    {
        using (var store = folder.Open())
            store.SetLast("city", 2, new BestRun(20, [1]));
        // Taken after the first store has closed, so the comparison at the end covers only what
        // the read-only store did.
        var before = File.ReadAllBytes(folder.StorePath);

        using (var readOnly = PreferenceStore.Open(folder.Directory, folder.Log, SqliteOpenMode.ReadOnly))
        {
            Assert.True(readOnly.TryGetLast("city", 2, out var saved));
            Assert.Equal(20, saved.Seconds);
            // The new run hides the saved one for as long as this store is open, without reaching
            // the file.
            readOnly.SetLast("city", 2, new BestRun(25, [2]));
            Assert.True(readOnly.TryGetLast("city", 2, out var now));
            Assert.Equal(25, now.Seconds);
        }

        Assert.Equal(before, File.ReadAllBytes(folder.StorePath));
    }
}
