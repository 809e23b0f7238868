/*
 * Checks how PreferenceStore keeps best runs and medals keyed by a level id, by comparing the
 * store's answers with the rows of player_times read over SQL. A time and a medal share one row
 * but are set by separate calls, so the tests cover rows that have only one of them and writes
 * that must leave the other half alone. Older, locked, foreign, hand-edited and read-only files
 * are prepared with a second connection or open mode, and a store is then opened on them. Each
 * test has its own StoreFolder, whose log shows what the store reported.
 */
using GateRally.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Tests.Storage;

/// <summary>
/// The player's own levels' best runs and medals in their own table beside best_times, one row per level id:
/// committed at once, the replay read back from the file, the medal only ever raised, held under another
/// program's lock; an older file gains the table and keeps everything else as it was.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlayerTimesStoreTests : IDisposable
{
    private const string Id = "0f0e0d0c0b0a09080706050403020100f0e0d0c0b0a090807060504030201000";
    /// <summary>
    /// Sorts after Id, since "0" comes before "a", which fixes the order of the expected rows.
    /// </summary>
    private const string Other = "aa";

    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// In SQLite, joining text with NULL gives NULL, so each optional column is turned into "-"
    /// first. The replay is shown by its length in bytes: a row with only medal 2 reads "aa - - 2".
    /// </summary>
    private List<string> FileRows() =>
        folder.TextRows("SELECT level_id || ' ' || coalesce(seconds, '-') || ' ' || coalesce(length(replay), '-') || ' ' || coalesce(medal, '-') " +
                        "FROM player_times ORDER BY level_id");

    [Fact]
    public void BestAndMedal_AreCommittedAtOnce_AndLoadedOnTheNextOpen_TheReplayFromTheFile()
    {
        using (var store = folder.Open())
        {
            Assert.False(store.TryGetPlayerSeconds(Id, out _));
            store.RaisePlayerMedal(Other, 2);  // a medal may come before any time (a row of its own)
            store.SetPlayerBest(Id, new BestRun(41.5, [1, 2, 3]));
            store.RaisePlayerMedal(Id, 2);
            store.RaisePlayerMedal(Id, 1);
            store.SetPlayerBest(Id, new BestRun(40.25, [4, 5]));  // a new best keeps the medal
            // The second run replaced both the time and the replay (40.25 and 2 bytes, not 41.5
            // and 3). The medal is still 2, after both the lower raise and the new best.
            Assert.Equal([$"{Id} 40.25 2 2", "aa - - 2"], FileRows());
        }

        using (var again = folder.Open())
        {
            Assert.True(again.TryGetPlayerSeconds(Id, out var seconds));
            Assert.Equal(40.25, seconds);
            Assert.True(again.TryGetPlayerBest(Id, out var best));
            Assert.Equal([4, 5], best.Replay);
            Assert.True(again.TryGetPlayerMedal(Id, out var medal));
            Assert.Equal(2, medal);
            // The row for this id exists because of its medal, but with no time in it, it must not
            // be reported as a run.
            Assert.False(again.TryGetPlayerSeconds(Other, out _));
            Assert.False(again.TryGetPlayerBest(Other, out _));
            // Nothing of the course tables.
            Assert.False(again.TryGetBestSeconds(Id, 0, out _));
        }

        Assert.Empty(folder.Log.Lines);
    }

    [Fact]
    public void OlderFile_WithoutThePlayerTable_OpensUnchanged_AndGainsIt()
    {
        using (var store = folder.Open())
        {
            store.SetInt("Coins", 70);
            store.SetBest("city", 2, new BestRun(44.5, [1, 2]));
            store.RaiseMedal("city", 2, 1);
        }

        // Only player_times goes; the course's best time and medal stay in the file and must still
        // load beside the new table.
        using (var sql = folder.OpenSql())
            sql.Run("DROP TABLE player_times");

        using (var store = folder.Open())
        {
            Assert.Equal(70, store.GetInt("Coins"));
            Assert.True(store.TryGetMedal("city", 2, out _));
            store.SetPlayerBest(Id, new BestRun(12, [9]));
        }

        Assert.Empty(folder.Log.Lines);
        // The 12 comes back as "12.0" because SQLite stores it as a floating-point number and
        // writes it so when it becomes text. The "-" shows that a best alone sets no medal.
        Assert.Equal([$"{Id} 12.0 1 -"], FileRows());
        using var check = folder.OpenSql(SqliteOpenMode.ReadOnly);
        Assert.Equal(44.5, check.Scalar("SELECT seconds FROM best_times WHERE course = 'city' AND level = 2"));
        Assert.Equal((long)PreferenceStore.SchemaVersion, check.Scalar("PRAGMA user_version"));
    }

    [Fact]
    public void LockedAtStart_AnOlderFile_GainsTheTableAndTheRowsWhenTheLockGoes()
    {
        using (var store = folder.Open())
            store.SetInt("Coins", 70);
        using (var sql = folder.OpenSql())
            sql.Run("DROP TABLE player_times");
        // Takes the write lock before the store opens, so the missing table cannot be created at
        // that point.
        var holder = folder.OpenSql();
        holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL)");

        using (var store = folder.Open())
        {
            store.SetPlayerBest(Id, new BestRun(30, [7]));
            store.RaisePlayerMedal(Id, 3);
            store.RetryPendingWrites();
            // The best and the medal count as two changes although they belong to the same level
            // id; after the retry they end up in one row.
            Assert.Equal(2, store.PendingWrites);
            Assert.True(store.TryGetPlayerMedal(Id, out var held));
            Assert.Equal(3, held);

            holder.Run("COMMIT");
            holder.Dispose();
            store.RetryPendingWrites();
            Assert.Equal(0, store.PendingWrites);
        }

        Assert.DoesNotContain(folder.Log.Lines, l => l.Contains("could not") || l.Contains("not saved"));
        Assert.Equal([$"{Id} 30.0 1 3"], FileRows());
    }

    [Fact]
    public void PlayerTableOfAnotherLayout_IsLeftAlone_TimesLastTheRun_PrefsStillSave()
    {
        // Same table name, other columns. The prefs table beside it is well formed, so that only
        // the player's table is in doubt.
        using (var sql = folder.OpenSql())
            sql.Run("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); PRAGMA user_version = 1; " +
                    "CREATE TABLE player_times (name TEXT, laps INTEGER NOT NULL); INSERT INTO player_times VALUES ('mine', 5)");

        using (var store = folder.Open())
        {
            store.SetPlayerBest(Id, new BestRun(30, [7]));
            // The time is answered from memory for this run, while the count below shows that it
            // never became a row.
            Assert.True(store.TryGetPlayerSeconds(Id, out _));
            store.SetInt("Coins", 3);
        }

        Assert.Contains("player_times table has another layout", Assert.Single(folder.Log.Lines));
        using var check = folder.OpenSql(SqliteOpenMode.ReadOnly);
        Assert.Equal(1L, check.Scalar("SELECT count(*) FROM player_times"));
        Assert.Equal(3L, check.Scalar("SELECT int_value FROM prefs WHERE key = 'Coins'"));
    }

    [Fact]
    public void RowsATool_Wrote_ReadAsFarAsTheyAreTheGames()
    {
        using (var store = folder.Open())
            store.SetInt("Coins", 1);
        // Row a has text where the time belongs and a good medal; row b has a good time and text
        // as its medal. The third row's key is a blob, and row c has nothing but its key. SQLite
        // accepts them because a column's type is only a preference: text that is no number stays
        // text.
        using (var sql = folder.OpenSql())
            sql.Run("INSERT INTO player_times VALUES ('a', 'fast', NULL, 2); INSERT INTO player_times VALUES ('b', 20.5, x'01', 'gold'); " +
                    "INSERT INTO player_times VALUES (x'07', 1.0, NULL, 1); INSERT INTO player_times VALUES ('c', NULL, NULL, NULL)");

        using (var store = folder.Open())
        {
            // Each half of a row is judged by itself: a loses its time but keeps its medal, and b
            // the reverse.
            Assert.False(store.TryGetPlayerSeconds("a", out _));
            Assert.True(store.TryGetPlayerMedal("a", out var medal));
            Assert.Equal(2, medal);
            Assert.True(store.TryGetPlayerSeconds("b", out var seconds));
            Assert.Equal(20.5, seconds);
            Assert.False(store.TryGetPlayerMedal("b", out _));
        }

        Assert.Contains("ignored 2 player_times rows", Assert.Single(folder.Log.Lines));
    }

    [Fact]
    public void WriteProtectedFile_LoadsItsRows_AndKeepsNewOnesForTheRun()
    {
        using (var store = folder.Open())
            store.SetPlayerBest(Id, new BestRun(30, [7, 8]));
        var before = File.ReadAllBytes(folder.StorePath);

        using (var readOnly = PreferenceStore.Open(folder.Directory, folder.Log, SqliteOpenMode.ReadOnly))
        {
            Assert.True(readOnly.TryGetPlayerBest(Id, out var saved));
            Assert.Equal([7, 8], saved.Replay);
            readOnly.SetPlayerBest(Id, new BestRun(20, [1]));
            // The new time replaces the loaded one in memory only; the byte comparison after
            // closing shows that the file did not change.
            Assert.True(readOnly.TryGetPlayerSeconds(Id, out var now));
            Assert.Equal(20, now);
        }

        Assert.Equal(before, File.ReadAllBytes(folder.StorePath));
    }

    [Fact]
    public void ABatchThatThrows_TakesBackThePlayerRowsItChanged()
    {
        using var store = folder.Open();
        store.SetPlayerBest(Id, new BestRun(30, [7]));
        Assert.Throws<InvalidOperationException>(() => store.Batch(b =>
        {
            ((PreferenceStore)b).SetPlayerBest(Id, new BestRun(10, [1]));
            ((PreferenceStore)b).RaisePlayerMedal(Other, 2);
            throw new InvalidOperationException("refused");
        }));

        // The time that was there before the batch returns, and the id that first appeared inside
        // it has no medal again.
        Assert.True(store.TryGetPlayerSeconds(Id, out var seconds));
        Assert.Equal(30, seconds);
        Assert.False(store.TryGetPlayerMedal(Other, out _));
        Assert.Equal([$"{Id} 30.0 1 -"], FileRows());
    }
}
