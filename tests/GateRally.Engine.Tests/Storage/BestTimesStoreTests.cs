/*
 * Checks how the preference store keeps best runs in the best_times table, keyed by course and
 * level. Each test opens a store in its own StoreFolder, and many use a second SQL connection to
 * the same file, either to read what was really committed or to play another program that holds
 * the lock or edits rows. The folder's log is part of the contract: tests count its lines as well
 * as read them. A store must be closed before a test can check what the next open loads.
 */
using GateRally.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Tests.Storage;

/// <summary>
/// Best runs in their own table of the store file behave as the prefs do: committed at once, held in memory
/// under another program's lock and committed when it goes, kept for the run when the file cannot take them.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BestTimesStoreTests : IDisposable
{
    /// <summary>
    /// The replay includes 0 and 255, so a blob cut at a zero byte or altered on the way would
    /// show.
    /// </summary>
    private static readonly BestRun Fast = new(41.25, [1, 2, 3, 0, 255]);
    private static readonly BestRun Faster = new(39.5, [9, 8, 7]);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own folder, and
    /// Dispose releases it.
    /// </summary>
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads over a separate read-only connection, so it sees committed rows only and not what a
    /// store still holds in memory. Each row becomes text such as "city 3 39.5 090807", with the
    /// replay in hex.
    /// </summary>
    private List<string> FileRows()
    {
        using var sql = folder.OpenSql(SqliteOpenMode.ReadOnly);
        using var command = sql.CreateCommand();
        command.CommandText = "SELECT course || ' ' || level || ' ' || seconds || ' ' || hex(replay) FROM best_times ORDER BY course, level";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(reader.GetString(0));
        return rows;
    }

    [Fact]
    public void BestRun_IsCommittedAtOnce_InItsOwnTable_AndLoadedOnTheNextOpen()
    {
        using (var store = folder.Open())
        {
            Assert.False(store.TryGetBest("city", 3, out _));
            store.SetBest("city", 3, Fast);
            // Same level number on another course: the key is the pair, so this must not disturb
            // the city run.
            store.SetBest("stunt", 3, Fast);
            store.SetBest("city", 3, Faster);
            store.SetInt("Coins", 5);
            // Committed before the call returned: another connection sees it with the game still running.
            Assert.Equal(["city 3 39.5 090807", "stunt 3 41.25 01020300FF"], FileRows());
        }

        using (var again = folder.Open())
        {
            Assert.True(again.TryGetBest("city", 3, out var best));
            Assert.Equal(39.5, best.Seconds);
            Assert.Equal([9, 8, 7], best.Replay);
            Assert.True(again.TryGetBest("stunt", 3, out _));
            // Course names are matched with regard to case.
            Assert.False(again.TryGetBest("City", 3, out _));
            Assert.Equal(5, again.GetInt("Coins"));
        }

        Assert.Empty(folder.Log.Lines);
        using var sql = folder.OpenSql(SqliteOpenMode.ReadOnly);
        // LIKE ignores case for ASCII letters in SQLite, so any spelling of the course in a prefs
        // key would be counted.
        Assert.Equal(0L, sql.Scalar("SELECT count(*) FROM prefs WHERE key LIKE '%city%'"));
    }

    [Fact]
    public void LargeReplays_AreLeftInTheFileAtOpen_AndReadWhenALevelAsksForItsRun()
    {
        const int rows = 20;
        const int replayBytes = 256 * 1024;
        // The first open creates the tables that the raw insert below fills.
        using (var store = folder.Open())
            store.SetInt("Coins", 1);
        // Inserts levels 1 to 20 with 30 + level seconds, so level 7 has 37, each with a random
        // 256 KiB replay.
        using (var sql = folder.OpenSql())
            sql.Run($"WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {rows}) " +
                    $"INSERT INTO best_times SELECT 'city', i, 30 + i, randomblob({replayBytes}) FROM n");

        // What the open brings into this thread's memory: the old load copied every blob, 5 MB here (the open itself, about 30 KB).
        var before = GC.GetAllocatedBytesForCurrentThread();
        using var opened = folder.Open();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is the size of one replay, so copying even a single blob into managed memory
        // during the open would fail here.
        Assert.True(allocated < replayBytes, $"opening the store read {allocated} bytes: the replays must stay in the file until needed");

        Assert.True(opened.TryGetBestSeconds("city", 7, out var seconds));
        Assert.Equal(37, seconds);
        Assert.False(opened.TryGetBestSeconds("city", rows + 1, out _));

        // Read at need, from the file as it stands then.
        using (var sql = folder.OpenSql())
            sql.Run("UPDATE best_times SET replay = x'0A0B' WHERE level = 7; DELETE FROM best_times WHERE level = 8");
        // The row was changed after the open, so getting the new bytes proves that the replay is
        // read on request and not at open.
        Assert.True(opened.TryGetBest("city", 7, out var run));
        Assert.Equal(37, run.Seconds);
        Assert.Equal([10, 11], run.Replay);
        Assert.True(opened.TryGetBest("city", 9, out var large));
        Assert.Equal(replayBytes, large.Replay.Length);
        // The time of level 8 was in the file at open, but its replay is gone by now, so the
        // lookup fails and logs one line instead of throwing.
        Assert.False(opened.TryGetBest("city", 8, out _), "a row another program deleted gives no ghost");
        Assert.Contains("city level 8 is no longer in the file", Assert.Single(folder.Log.Lines));

        // A run set this game is held in memory and needs no read.
        opened.SetBest("city", 8, Faster);
        Assert.True(opened.TryGetBest("city", 8, out var set));
        // The very same instance comes back, so the answer did not come through the file.
        Assert.Same(Faster, set);
    }

    [Fact]
    public void BestRunUnderALock_IsHeldAndReadable_ThenCommittedWithThePrefsWhenItGoes()
    {
        using var store = folder.Open();
        var holder = folder.OpenSql();
        // BEGIN IMMEDIATE takes SQLite's write lock at once, so the store's commits are refused
        // until this connection ends its transaction.
        holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL)");

        store.SetBest("city", 1, Fast);
        store.SetInt("Coins", 7);
        store.SetBest("city", 1, Faster);
        store.RetryPendingWrites();
        // Three calls leave two changes: the second run for city level 1 replaces the first in the
        // queue, next to the Coins value.
        Assert.Equal(2, store.PendingWrites);
        Assert.True(store.TryGetBest("city", 1, out var held));
        Assert.Equal(39.5, held.Seconds);

        holder.Run("COMMIT");
        holder.Dispose();
        // The lock must be gone before this retry, which writes both held changes together and
        // logs that once.
        store.RetryPendingWrites();
        Assert.Equal(0, store.PendingWrites);
        Assert.Equal(["city 1 39.5 090807"], FileRows());
        Assert.Single(folder.Log.Lines, l => l.Contains("free again") && l.Contains("2 change(s)"));
    }

    [Fact]
    public void OpenedWhileAnotherProgramHoldsTheWriteLock_ReplaysAreStillReadWhenNeeded()
    {
        using (var store = folder.Open())
            store.SetBest("stunt", 4, Fast);
        using var holder = folder.OpenSql();
        holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL)");

        // BEGIN IMMEDIATE keeps out other writers but not readers, so opening the store and
        // fetching a replay must not depend on getting the write lock.
        using (var store = folder.Open())
        {
            Assert.True(store.TryGetBest("stunt", 4, out var best), string.Join("\n", folder.Log.Lines));
            Assert.Equal(Fast.Replay, best.Replay);
        }

        holder.Run("ROLLBACK");
    }

    [Fact]
    public void BestRunStillLockedAtExit_IsNamedInTheLog()
    {
        var holder = folder.OpenSql();
        // The store opens before the lock is taken, so its tables exist; it closes while the lock
        // is still held, so the run cannot be written on the way out.
        using (var store = folder.Open())
        {
            holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL)");
            store.SetBest("stunt", 12, Fast);
        }

        holder.Run("ROLLBACK");
        holder.Dispose();
        // The message comes from closing the store, so it is the last line, whatever was logged
        // before it.
        Assert.Contains("1 change(s) not saved: best time of stunt level 12", folder.Log.Lines[^1]);
        Assert.Empty(FileRows());
    }

    [Fact]
    public void WriteProtectedFile_LoadsItsBestRuns_AndKeepsNewOnesForTheRun()
    {
        using (var store = folder.Open())
            store.SetBest("city", 2, Fast);
        var before = File.ReadAllBytes(folder.StorePath);

        using (var readOnly = PreferenceStore.Open(folder.Directory, folder.Log, SqliteOpenMode.ReadOnly))
        {
            Assert.True(readOnly.IsReadOnly);
            Assert.True(readOnly.TryGetBest("city", 2, out var saved));
            Assert.Equal(Fast.Seconds, saved.Seconds);
            Assert.Equal(Fast.Replay, saved.Replay);
            // One run replaces a saved one and the other is new; both must be readable from
            // memory.
            readOnly.SetBest("city", 2, Faster);
            readOnly.SetBest("city", 4, Fast);
            Assert.True(readOnly.TryGetBest("city", 2, out var now));
            Assert.Equal(Faster.Seconds, now.Seconds);
            Assert.True(readOnly.TryGetBest("city", 4, out _));
        }

        // Compares the whole file byte for byte, so even a change outside the best runs would be
        // caught.
        Assert.Equal(before, File.ReadAllBytes(folder.StorePath));
        Assert.Single(folder.Log.Lines);
    }

    [Fact]
    public void BestTableOfAnotherLayout_IsLeftAlone_BestRunsLastTheRun_PrefsStillSave()
    {
        // Builds a file by hand with a usable prefs table but a best_times table with other
        // columns.
        using (var sql = folder.OpenSql())
            sql.Run("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); PRAGMA user_version = 1; " +
                    "CREATE TABLE best_times (track TEXT, millis INTEGER); INSERT INTO best_times VALUES ('mine', 5)");

        using (var store = folder.Open())
        {
            // Only best runs lose their place in the file; the store as a whole still saves, as
            // the Coins check below confirms.
            Assert.True(store.IsPersistent);
            store.SetBest("city", 1, Fast);
            Assert.True(store.TryGetBest("city", 1, out _));
            store.SetInt("Coins", 3);
        }

        Assert.Contains("best_times table has another layout", Assert.Single(folder.Log.Lines));
        using var check = folder.OpenSql(SqliteOpenMode.ReadOnly);
        Assert.Equal("mine", check.Scalar("SELECT track FROM best_times"));
        Assert.Equal(1L, check.Scalar("SELECT count(*) FROM best_times"));
        Assert.Equal(3L, check.Scalar("SELECT int_value FROM prefs WHERE key = 'Coins'"));
    }

    [Fact]
    public void MemoryOnlyStore_KeepsBestRunsForTheRun()
    {
        // A file where the data folder should be: nothing can be opened there.
        var blocked = Path.Combine(folder.Directory, "blocked");
        File.WriteAllText(blocked, "");
        using var store = PreferenceStore.Open(Path.Combine(blocked, "inner"), folder.Log);
        Assert.False(store.IsPersistent);
        store.SetBest("stunt", 9, Fast);
        Assert.True(store.TryGetBest("stunt", 9, out var best));
        Assert.Equal(Fast.Replay, best.Replay);

        // A store asked to stay in memory must behave like one that was forced to.
        using var hidden = PreferenceStore.InMemory(folder.Log);
        hidden.SetBest("stunt", 9, Fast);
        Assert.True(hidden.TryGetBest("stunt", 9, out _));
    }
}
