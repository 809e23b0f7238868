/*
 * Runs the medal part of PreferenceStore against a real SQLite file and judges each step twice: by
 * what the store answers from memory and by what SQL finds in the file. Most tests follow one
 * path: open a store and shape the file, close it, change the file or take its write lock through
 * a second connection, then open again and check ranks, rows and log. The shared StoreFolder
 * supplies the directory, the connections and the log that the store writes to. Order matters,
 * because a store reads the file when it opens, so edits by hand are made while no store is open.
 */
using GateRally.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Tests.Storage;

/// <summary>
/// Medals in their own table beside best_times: committed at once, only ever raised, held under another
/// program's lock and saved when it goes; an older file gains the table and keeps everything else as it was.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class MedalStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own
    /// StoreFolder, and Dispose releases it when that test ends.
    /// </summary>
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads the table by SQL instead of asking the store, so a medal held only in memory does not
    /// show up here. Each row becomes "course level medal": course city, level 3, rank 2 gives
    /// "city 3 2".
    /// </summary>
    private List<string> FileRows() =>
        folder.TextRows("SELECT course || ' ' || level || ' ' || medal FROM medals ORDER BY course, level");

    [Fact]
    public void Medal_IsCommittedAtOnce_NeverLowered_AndLoadedOnTheNextOpen()
    {
        using (var store = folder.Open())
        {
            Assert.False(store.TryGetMedal("city", 3, out _));
            store.RaiseMedal("city", 3, 2);
            // A lower rank after a higher one: city stays at 2. The two stunt calls go the other
            // way, 1 then 3, and end at 3, so the result is the highest rank whatever the order of
            // the calls.
            store.RaiseMedal("city", 3, 1);
            store.RaiseMedal("stunt", 3, 1);
            store.RaiseMedal("stunt", 3, 3);
            // Committed before the call returned: another connection sees it with the game still running.
            Assert.Equal(["city 3 2", "stunt 3 3"], FileRows());
            Assert.True(store.TryGetMedal("city", 3, out var held));
            Assert.Equal(2, held);
        }

        using (var again = folder.Open())
        {
            Assert.True(again.TryGetMedal("city", 3, out var city));
            Assert.Equal(2, city);
            Assert.True(again.TryGetMedal("stunt", 3, out var stunt));
            Assert.Equal(3, stunt);
            // This store has only loaded the 3, not raised it itself, so the loaded rank has to
            // count as the one held when 2 is compared with it.
            again.RaiseMedal("stunt", 3, 2);
            Assert.True(again.TryGetMedal("stunt", 3, out stunt));
            Assert.Equal(3, stunt);
        }

        Assert.Equal(["city 3 2", "stunt 3 3"], FileRows());
        Assert.Empty(folder.Log.Lines);
    }

    [Fact]
    public void ARowATool_Lowered_IsNotLoweredFurtherByTheGame_AndTheUpsertKeepsTheHigher()
    {
        using (var store = folder.Open())
            store.RaiseMedal("city", 1, 1);
        // Someone edits the file by hand while the game is closed: the game loads what is there.
        using (var sql = folder.OpenSql())
            sql.Run("UPDATE medals SET medal = 3 WHERE course = 'city' AND level = 1");

        using (var store = folder.Open())
        {
            // The store loaded the edited 3, not the 1 it last wrote, so raising to 2 changes
            // neither the memory nor the row.
            store.RaiseMedal("city", 1, 2);
            Assert.True(store.TryGetMedal("city", 1, out var rank));
            Assert.Equal(3, rank);
        }

        Assert.Equal(["city 1 3"], FileRows());
    }

    [Fact]
    public void OlderFile_WithoutTheMedalsTable_OpensUnchanged_AndGainsIt()
    {
        using (var store = folder.Open())
        {
            store.SetInt("Coins", 70);
            store.SetString("Level2", "unlocked");
            store.SetBest("city", 2, new BestRun(44.5, [1, 2]));
        }

        // Dropping the table turns a current file into an older one while user_version stays as it
        // was. The table "mine" stands for something the player added, which opening must not
        // touch.
        using (var sql = folder.OpenSql())
            sql.Run("DROP TABLE medals; CREATE TABLE mine (note TEXT); INSERT INTO mine VALUES ('kept')");

        using (var store = folder.Open())
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(70, store.GetInt("Coins"));
            Assert.True(store.TryGetBest("city", 2, out var best));
            Assert.Equal(44.5, best.Seconds);
            // The best time of city level 2 is loaded, but it does not imply a medal: the new
            // table starts empty.
            Assert.False(store.TryGetMedal("city", 2, out _));
            store.RaiseMedal("city", 2, 1);
        }

        Assert.Empty(folder.Log.Lines);
        Assert.Equal(new Dictionary<string, string> { ["Coins"] = "70", ["Level2"] = "unlocked" }, folder.PrefsRows());
        Assert.Equal(["city 2 1"], FileRows());
        using var check = folder.OpenSql(SqliteOpenMode.ReadOnly);
        // Microsoft.Data.Sqlite returns an INTEGER as a boxed long, so the expected value is cast;
        // a boxed int would not compare equal.
        Assert.Equal((long)PreferenceStore.SchemaVersion, check.Scalar("PRAGMA user_version"));
        Assert.Equal(44.5, check.Scalar("SELECT seconds FROM best_times WHERE course = 'city' AND level = 2"));
        Assert.Equal("kept", check.Scalar("SELECT note FROM mine"));
    }

    [Fact]
    public void LockedAtStart_AnOlderFile_IsLoaded_ThenGainsTheTableAndTheMedalWhenTheLockGoes()
    {
        using (var store = folder.Open())
        {
            store.SetInt("Coins", 70);
            // This rank 1 is lost with the DROP TABLE below, so the "stunt 5 3" found at the end
            // can only come from the write made under the lock.
            store.RaiseMedal("stunt", 5, 1);
        }

        using (var sql = folder.OpenSql())
            sql.Run("DROP TABLE medals");
        // BEGIN IMMEDIATE takes SQLite's write lock at once, and the uncommitted insert keeps the
        // transaction open. Other connections can still read the last commit, which is how the
        // store can load its data here.
        var holder = folder.OpenSql();
        holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL)");

        using (var store = folder.Open())
        {
            Assert.True(store.IsPersistent, string.Join("\n", folder.Log.Lines));
            Assert.Equal(70, store.GetInt("Coins"));
            store.RaiseMedal("stunt", 5, 3);
            store.RetryPendingWrites();
            // Only the medal is counted; the table that is still to be created adds nothing to the
            // number.
            Assert.Equal(1, store.PendingWrites);
            Assert.True(store.TryGetMedal("stunt", 5, out var held));
            Assert.Equal(3, held);

            holder.Run("COMMIT");
            holder.Dispose();
            // One retry after the lock has gone must do both steps, creating the missing table and
            // then writing the medal into it.
            store.RetryPendingWrites();
            Assert.Equal(0, store.PendingWrites);
        }

        Assert.Single(folder.Log.Lines, l => l.Contains("locked by another program") && l.Contains("saved progress is loaded"));
        Assert.DoesNotContain(folder.Log.Lines, l => l.Contains("could not") || l.Contains("not saved"));
        Assert.Equal(["stunt 5 3"], FileRows());
    }

    [Fact]
    public void MedalUnderALock_IsHeld_ThenCommitted_AndOneStillLockedAtExitIsNamed()
    {
        using (var store = folder.Open())
        {
            var holder = folder.OpenSql();
            holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL)");
            store.RaiseMedal("city", 7, 2);
            store.RetryPendingWrites();
            Assert.Equal(1, store.PendingWrites);
            holder.Run("COMMIT");
            holder.Dispose();
            // The first round shows a held medal landing through a retry. Without it, the change
            // still held at exit would be two medals, not the one that the log line names.
            store.RetryPendingWrites();
            Assert.Equal(["city 7 2"], FileRows());

            holder = folder.OpenSql();
            holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held2', 1, NULL)");
            store.RaiseMedal("city", 8, 1);
            // Disposes while the lock is still held, so the last attempt to save has to fail. The
            // enclosing using disposes the store again afterwards, so a second Dispose must be
            // harmless.
            store.Dispose();
            holder.Run("ROLLBACK");
            holder.Dispose();
        }

        Assert.Contains("1 change(s) not saved: medal of city level 8", folder.Log.Lines[^1]);
        Assert.Equal(["city 7 2"], FileRows());
    }

    [Fact]
    public void MedalTableOfAnotherLayout_IsLeftAlone_MedalsLastTheRun_PrefsStillSave()
    {
        // The file is built by hand before any store has opened it: a usable prefs table beside a
        // medals table with other columns.
        using (var sql = folder.OpenSql())
            sql.Run("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); PRAGMA user_version = 1; " +
                    "CREATE TABLE medals (who TEXT, shiny INTEGER NOT NULL); INSERT INTO medals VALUES ('mine', 5)");

        using (var store = folder.Open())
        {
            store.RaiseMedal("city", 1, 3);
            Assert.True(store.TryGetMedal("city", 1, out _));
            store.SetInt("Coins", 3);
        }

        // Assert.Single returns the one element, so this also proves that the layout message is
        // the only line logged.
        Assert.Contains("medals table has another layout", Assert.Single(folder.Log.Lines));
        using var check = folder.OpenSql(SqliteOpenMode.ReadOnly);
        // A count of 1 means that the foreign row is still there and that the game's medal was not
        // added to it.
        Assert.Equal(1L, check.Scalar("SELECT count(*) FROM medals"));
        Assert.Equal(3L, check.Scalar("SELECT int_value FROM prefs WHERE key = 'Coins'"));
    }

    [Fact]
    public void WriteProtectedFile_LoadsItsMedals_AndKeepsNewOnesForTheRun()
    {
        using (var store = folder.Open())
            store.RaiseMedal("city", 2, 1);
        // Taken after the writing store has closed, so the bytes are those of a file at rest.
        var before = File.ReadAllBytes(folder.StorePath);

        using (var readOnly = PreferenceStore.Open(folder.Directory, folder.Log, SqliteOpenMode.ReadOnly))
        {
            Assert.True(readOnly.TryGetMedal("city", 2, out var saved));
            Assert.Equal(1, saved);
            readOnly.RaiseMedal("city", 2, 3);
            Assert.True(readOnly.TryGetMedal("city", 2, out var now));
            Assert.Equal(3, now);
        }

        Assert.Equal(before, File.ReadAllBytes(folder.StorePath));
    }

    [Fact]
    public void ABatchThatThrows_TakesBackTheMedalItRaised()
    {
        using var store = folder.Open();
        store.RaiseMedal("city", 4, 1);
        // RaiseMedal is reached by casting the batch argument to PreferenceStore. Assert.Throws
        // accepts only the exact exception type, so a failed cast would fail the test and not pass
        // as the refusal.
        Assert.Throws<InvalidOperationException>(() => store.Batch(b =>
        {
            ((PreferenceStore)b).RaiseMedal("city", 4, 3);
            ((PreferenceStore)b).RaiseMedal("city", 5, 2);
            throw new InvalidOperationException("payment refused");
        }));

        // Both cases of undoing: a rank that existed returns to its old value, 1, and one first
        // given inside the batch disappears.
        Assert.True(store.TryGetMedal("city", 4, out var rank));
        Assert.Equal(1, rank);
        Assert.False(store.TryGetMedal("city", 5, out _));
        Assert.Equal(["city 4 1"], FileRows());
    }
}
