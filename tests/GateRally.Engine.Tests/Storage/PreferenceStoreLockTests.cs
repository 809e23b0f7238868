/*
 * Shows what PreferenceStore does while someone else holds SQLite's write lock, either a second
 * connection in this process or a separate writer process. Each test takes the lock, writes
 * through the store, checks the memory and PendingWrites, lets the lock go and then retries or
 * quits. RetryPendingWrites stands for a frame of the game, and one test drives it through
 * HeadlessHost instead. The log is checked too, since it has to report a lock once and name what
 * was lost at exit. Some tests take the lock before the store opens, on files that still lack a
 * table.
 */
using System.Diagnostics;
using GateRally.Engine.Hosting;
using GateRally.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Tests.Storage;

/// <summary>
/// Another program holding the store's write lock: writes return at once and are held in memory, later frames
/// commit them when the lock goes, and quitting with writes still held says what was lost.
/// </summary>
public sealed class PreferenceStoreLockTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A second connection in the middle of a write transaction, as a shell editing the file.</summary>
    private SqliteConnection HoldLock()
    {
        var sql = folder.OpenSql();
        // The upsert lets the lock be taken again on a file that already has the "held" row. The
        // transaction is left open on purpose: the lock lasts until the caller commits, rolls back
        // or disposes the returned connection.
        sql.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL) ON CONFLICT (key) DO UPDATE SET int_value = 1");
        return sql;
    }

    /// <summary>Tells the lock-holding process to commit and waits until it has gone.</summary>
    private static async Task LetGo(Process holder, CancellationToken hang)
    {
        await holder.StandardInput.WriteLineAsync("go");
        await holder.StandardInput.FlushAsync(hang);
        // Waiting for the process to exit makes sure that its transaction has ended, so a single
        // retry afterwards is enough. Exit code 0 rules out that it ended by failing.
        await holder.WaitForExitAsync(hang);
        Assert.Equal(0, holder.ExitCode);
    }

    [Fact]
    public void WritesUnderALock_AreHeldAndReadable_ThenCommittedInOrderWhenItGoes()
    {
        using var store = folder.Open();
        store.SetInt("Coins", 1);
        store.SetString("Level", "1");

        var holder = HoldLock();
        store.SetInt("Coins", 5);
        store.SetString("Level3", "unlocked");
        store.DeleteKey("Level");
        store.SetInt("Coins", 10);
        store.SetString("Level", "4");
        for (var frame = 0; frame < 3; frame++)
            store.RetryPendingWrites();

        Assert.Equal(10, store.GetInt("Coins"));
        Assert.Equal("4", store.GetString("Level"));
        Assert.Equal("unlocked", store.GetString("Level3"));
        // Five writes on three keys: Coins keeps only its last value, and Level's delete is
        // replaced by the "4" set after it.
        Assert.Equal(3, store.PendingWrites);
        Assert.Single(folder.Log.Lines, l => l.Contains("locked by another program"));

        holder.Run("COMMIT");
        holder.Dispose();
        store.RetryPendingWrites();

        Assert.Equal(0, store.PendingWrites);
        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "10", ["Level"] = "4", ["Level3"] = "unlocked", ["held"] = "1" }, folder.PrefsRows());
        Assert.Single(folder.Log.Lines, l => l.Contains("free again") && l.Contains("3 change(s)"));
        // One line for the lock and one for its end; the three failed retries added none.
        Assert.Equal(2, folder.Log.Lines.Count);
    }

    [Fact]
    public void TheRuntimesFrame_RetriesHeldWrites()
    {
        using var host = new HeadlessHost(new SceneList().Add(0, "Empty", _ => { }), folder.Directory);
        host.Start(0);
        var holder = HoldLock();
        host.Store.SetInt("Coins", 55);
        // No retry is called by hand: the steps themselves try again, fail against the lock and
        // keep the change.
        host.Step(5);
        Assert.Equal(1, host.Store.PendingWrites);

        holder.Run("ROLLBACK");
        holder.Dispose();
        host.Step();

        Assert.Equal(0, host.Store.PendingWrites);
        Assert.Equal("55", folder.PrefsRows()["Coins"]);
    }

    [Fact]
    public void Retry_WithNothingHeld_AllocatesNothing()
    {
        using var store = folder.Open();
        store.SetInt("Coins", 1);
        // A first call outside the measurement, so that one-time costs are not counted.
        store.RetryPendingWrites();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10_000; i++)
            store.RetryPendingWrites();

        // Exact equality: 10,000 calls may not allocate a single byte on this thread, since the
        // retry runs in every frame.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void QuittingWhileLocked_LogsTheChangesNotSaved_AndTheFileKeepsItsLastCommit()
    {
        var store = folder.Open();
        store.SetInt("Coins", 20);
        using (HoldLock())
        {
            store.SetInt("Coins", 25);
            store.SetString("Level2", "unlocked");
            // Disposed inside the using block, so the lock is still held when the store makes its
            // last attempt to save.
            store.Dispose();
        }

        var line = Assert.Single(folder.Log.Lines, l => l.Contains("at exit"));
        Assert.Contains("2 change(s) not saved", line);
        Assert.Contains("\"Coins\", \"Level2\"", line);
        using var reopened = folder.Open();
        // 20 was committed before the lock; the 25 and Level2 existed only in memory and went with
        // the store.
        Assert.Equal(20, reopened.GetInt("Coins"));
        Assert.False(reopened.HasKey("Level2"));
    }

    [Fact]
    public void QuittingAfterTheLockWent_SavesTheHeldChanges()
    {
        var store = folder.Open();
        // Disposing the connection rolls its open transaction back and frees the lock. No retry
        // follows, so the saving must be done by Dispose.
        using (HoldLock())
            store.SetInt("Coins", 25);
        store.Dispose();

        Assert.DoesNotContain(folder.Log.Lines, l => l.Contains("not saved"));
        using var reopened = folder.Open();
        Assert.Equal(25, reopened.GetInt("Coins"));
    }

    [Fact]
    public async Task LockHeldByAnotherProcess_WritesReturn_AndLandWhenItLetsGo()
    {
        using (var store = folder.Open())
            store.SetInt("Coins", 1);
        using var holder = PreferenceStoreKillTests.StartWriter("--hold-lock", folder.Directory);
        // Guards against a hung child only; nothing here measures speed.
        using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        // The writer prints this once it has the lock; opening the store earlier would race with
        // it.
        Assert.Equal("locked", await holder.StandardOutput.ReadLineAsync(hang.Token));

        using (var store = folder.Open())
        {
            Assert.Equal(1, store.GetInt("Coins"));
            for (var i = 2; i <= 200; i++)
            {
                store.SetInt("Coins", i);
                store.RetryPendingWrites();
            }

            // 199 writes to one key are still one held change, so a long lock does not make the
            // held changes grow with every write.
            Assert.Equal(1, store.PendingWrites);
            await LetGo(holder, hang.Token);
            store.RetryPendingWrites();
            Assert.Equal(0, store.PendingWrites);
        }

        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "200", ["held"] = "1" }, folder.PrefsRows());
    }

    /// <summary>The file before the game's last change of layout (no best_times), or the prefs table as a tool makes it.</summary>
    private void MakeEarlierFile(string layout)
    {
        // Both layouts hold the same two values, so the tests can expect the same progress from
        // either. The first is a current file with one table removed; the second never went
        // through the store and has SQLite's defaults for version and journal.
        if (layout == "no best_times")
        {
            using (var store = folder.Open())
            {
                store.SetInt("Coins", 70);
                store.SetString("Level2", "unlocked");
            }

            using var sql = folder.OpenSql();
            sql.Run("DROP TABLE best_times");
        }
        else
        {
            // Version 0, rollback journal: what the sqlite3 shell makes from the documented table.
            using var sql = folder.OpenSql();
            sql.Run("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); " +
                    "INSERT INTO prefs VALUES ('Coins', 70, NULL), ('Level2', NULL, 'unlocked')");
        }
    }

    [Theory]
    [InlineData("no best_times")]
    [InlineData("made by a tool")]
    public async Task LockedAtStart_AnEarlierFile_IsLoaded_ThenFinishedAndSavedWhenTheLockGoes(string layout)
    {
        MakeEarlierFile(layout);
        using var holder = PreferenceStoreKillTests.StartWriter("--hold-lock", folder.Directory);
        // Guards against a hung child only; nothing here measures speed.
        using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        Assert.Equal("locked", await holder.StandardOutput.ReadLineAsync(hang.Token));

        using (var store = folder.Open())
        {
            // The log is passed as the message, so a failure shows why the store gave up on the
            // file.
            Assert.True(store.IsPersistent, string.Join("\n", folder.Log.Lines));
            Assert.Equal(70, store.GetInt("Coins"));
            Assert.Equal("unlocked", store.GetString("Level2"));
            store.Batch(b =>
            {
                b.SetInt("Coins", 80);
                b.SetString("Vehicle1", "Unlocked");
            });
            store.SetBest("city", 3, new BestRun(42.5, [1, 2, 3]));
            for (var frame = 0; frame < 3; frame++)
                store.RetryPendingWrites();
            // Coins and Vehicle1 from the batch and the best run of city level 3 make three; the
            // missing table or the old layout is not counted.
            Assert.Equal(3, store.PendingWrites);
            Assert.Equal(80, store.GetInt("Coins"));

            await LetGo(holder, hang.Token);
            store.RetryPendingWrites();
            Assert.Equal(0, store.PendingWrites);
        }

        Assert.Single(folder.Log.Lines, l => l.Contains("locked by another program") && l.Contains("saved progress is loaded"));
        Assert.DoesNotContain(folder.Log.Lines, l => l.Contains("could not") || l.Contains("not saved"));
        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "80", ["Level2"] = "unlocked", ["Vehicle1"] = "Unlocked", ["held"] = "1" }, folder.PrefsRows());
        using (var sql = folder.OpenSql(SqliteOpenMode.ReadOnly))
        {
            // The steps that the lock prevented at opening are finished by the retry: the version
            // is set and the journal is switched to WAL, also for the file made by a tool.
            Assert.Equal((long)PreferenceStore.SchemaVersion, sql.Scalar("PRAGMA user_version"));
            Assert.Equal("wal", sql.Scalar("PRAGMA journal_mode"));
            Assert.Equal(42.5, sql.Scalar("SELECT seconds FROM best_times WHERE course = 'city' AND level = 3"));
        }

        // A fresh store has to read the replay from the file, which proves that the run was saved
        // complete and not just its time.
        using var reopened = folder.Open();
        Assert.True(reopened.TryGetBest("city", 3, out var best));
        Assert.Equal([1, 2, 3], best.Replay);
    }

    [Fact]
    public async Task LockedAtStart_AndStillAtExit_SaysWhatWasNotSaved_AndLeavesTheFileAsItWas()
    {
        MakeEarlierFile("no best_times");
        using var holder = PreferenceStoreKillTests.StartWriter("--hold-lock", folder.Directory);
        using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        Assert.Equal("locked", await holder.StandardOutput.ReadLineAsync(hang.Token));

        using (var store = folder.Open())
        {
            store.SetInt("Coins", 80);
            store.RetryPendingWrites();
        }

        // The store has closed with the lock still held, so the one change is named as lost.
        Assert.Single(folder.Log.Lines, l => l.Contains("at exit") && l.Contains("1 change(s) not saved") && l.Contains("\"Coins\""));
        await LetGo(holder, hang.Token);
        // Read after the holder has committed: its own row is there, and Coins is still the 70
        // from before.
        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "70", ["Level2"] = "unlocked", ["held"] = "1" }, folder.PrefsRows());
    }

    [Fact]
    public void LockedAtStart_AndTheBestTableCannotBeMadeAfter_ThePrefsAreStillSaved()
    {
        MakeEarlierFile("no best_times");
        var holder = folder.OpenSql();
        // A tool's own index takes the table's name while it holds the lock.
        holder.Run("BEGIN IMMEDIATE; CREATE INDEX best_times ON prefs (int_value)");

        using var store = folder.Open();
        store.SetInt("Coins", 80);
        store.SetBest("city", 3, new BestRun(42.5, [1]));
        holder.Run("COMMIT");
        holder.Dispose();
        store.RetryPendingWrites();

        // Nothing stays pending, although the best run could not be saved: it is kept for this run
        // only and does not block the prefs or cause endless retries.
        Assert.Equal(0, store.PendingWrites);
        Assert.Single(folder.Log.Lines, l => l.Contains("could not be finished") && l.Contains("best times last for this run only"));
        Assert.Equal("80", folder.PrefsRows()["Coins"]);
        // After the failure the store goes on in a split state: new best runs are answered from
        // memory, while prefs reach the file at once.
        store.SetBest("city", 4, new BestRun(50, [2]));
        Assert.True(store.TryGetBest("city", 4, out _));
        store.SetInt("Coins", 90);
        Assert.Equal("90", folder.PrefsRows()["Coins"]);
    }
}
