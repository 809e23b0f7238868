using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GateRally.Engine.Storage;

// Best runs live in a second table of the same file, written and held back on a lock exactly as the prefs are.
// Only the times are loaded at open: a replay can be megabytes, and only a level's ghost needs one, so it is
// read from the file when that level asks for it.
public sealed partial class PreferenceStore
{
    private const string BestTableName = "best_times";

    private const string CreateBestTableSql =
        "CREATE TABLE IF NOT EXISTS best_times (course TEXT NOT NULL, level INTEGER NOT NULL, seconds REAL NOT NULL, " +
        "replay BLOB, PRIMARY KEY (course, level))";

    private const string ReadReplaySql = "SELECT replay FROM best_times WHERE course = ?1 AND level = ?2";

    // SQLite result and type codes of the raw reads below.
    private const int ReadOk = 0;
    private const int ReadRow = 100;
    private const int ReadDone = 101;
    private const int BlobType = 4;

    private Dictionary<(string Course, int Level), HeldBest> bests = new();

    // Where the replays of rows loaded from the file are read; null for a store that never had a file.
    private BestTable? bestSource;

    /// <summary>
    /// A best time, with its run once this game holds it (set this run); a null run is still in the file only.
    /// </summary>
    private readonly record struct HeldBest(double Seconds, BestRun? Run);

    /// <summary>
    /// What the file holds of best times, whether this run may write them back, and where their replays are read:
    /// on the writing connection, or (a file opened read-only) on a reading connection opened for each read.
    /// </summary>
    private sealed class BestTable(Dictionary<(string Course, int Level), HeldBest> rows, bool writable, SqliteConnection? live)
    {
        public Dictionary<(string Course, int Level), HeldBest> Rows { get; } = rows;
        public bool Writable { get; } = writable;
        public SqliteConnection? Live { get; } = live;
    }

    public bool TryGetBest(string course, int level, out BestRun best)
    {
        ArgumentNullException.ThrowIfNull(course);
        ObjectDisposedException.ThrowIf(disposed, this);
        best = null!;
        if (!bests.TryGetValue((course, level), out var held))
            return false;
        if (held.Run is { } run)
        {
            best = run;
            return true;
        }

        // Not kept in memory afterwards: a ghost needs it once per attempt, and twenty long runs would stay resident.
        if (ReadBlob(ReadReplaySql, course, level, $"{course} level {level}") is not { } replay)
            return false;
        best = new BestRun(held.Seconds, replay);
        return true;
    }

    public bool TryGetBestSeconds(string course, int level, out double seconds)
    {
        ArgumentNullException.ThrowIfNull(course);
        ObjectDisposedException.ThrowIf(disposed, this);
        var found = bests.TryGetValue((course, level), out var held);
        seconds = held.Seconds;
        return found;
    }

    public void SetBest(string course, int level, BestRun best)
    {
        ArgumentNullException.ThrowIfNull(course);
        ArgumentNullException.ThrowIfNull(best);
        ArgumentNullException.ThrowIfNull(best.Replay);
        ObjectDisposedException.ThrowIf(disposed, this);
        NoteBatchChange((course, level));
        bests[(course, level)] = new HeldBest(best.Seconds, best);
        writer?.SaveBest(course, level, best);
    }

    /// <summary>
    /// The replay of a row loaded at open, from the file: <paramref name="sql"/> selects it by <paramref name="key"/>
    /// (?1) and <paramref name="level"/> (?2, when given). Null (logged) when it cannot be read or the row has gone
    /// (another program deleted it). Never waits for a lock: a level starts without its ghost instead.
    /// </summary>
    private byte[]? ReadBlob(string sql, string key, int? level, string what)
    {
        if (bestSource is null)
            return null;
        SqliteConnection? opened = null;
        try
        {
            var connection = bestSource.Live ?? (opened = OpenForReading(FilePath));
            var db = connection.Handle!;
            var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
            using (statement)
            {
                if (rc == ReadOk)
                {
                    raw.sqlite3_bind_text(statement, 1, key);
                    if (level is { } number)
                        raw.sqlite3_bind_int(statement, 2, number);
                    rc = raw.sqlite3_step(statement);
                    // As at load, a value of another type than a blob (a tool's) is an empty replay.
                    if (rc == ReadRow)
                        return raw.sqlite3_column_type(statement, 0) == BlobType ? raw.sqlite3_column_blob(statement, 0).ToArray() : [];
                    if (rc == ReadDone)
                    {
                        log.Write($"progress store {FilePath}: the best run of {what} is no longer in the file");
                        return null;
                    }
                }

                log.Write($"progress store {FilePath}: the replay of {what} could not be read: " +
                          $"{raw.sqlite3_errmsg(db).utf8_to_string()} (code {rc})");
                return null;
            }
        }
        catch (SqliteException e)
        {
            log.Write($"progress store {FilePath}: the replay of {what} could not be read: {e.Message}");
            return null;
        }
        finally
        {
            opened?.Dispose();
        }
    }

    /// <summary>
    /// On the writing connection: makes the table when it is missing and loads it. A table of another layout (made
    /// by a tool) is left alone; best runs then last for this run only, and the prefs are unaffected.
    /// </summary>
    private static BestTable PrepareBestTable(SqliteConnection connection, string path, GameLog log)
    {
        if (!HasTable(connection, BestTableName))
            Execute(connection, CreateBestTableSql);
        return LoadBestTable(connection, path, log, writable: true, live: connection);
    }

    /// <summary>
    /// Loads the times when the table has this game's layout (an empty, read-only set when it is missing or
    /// differs); the replays stay in the file. <paramref name="live"/> is the connection they are read on later,
    /// null to open one for each read.
    /// </summary>
    private static BestTable LoadBestTable(SqliteConnection connection, string path, GameLog log, bool writable, SqliteConnection? live = null)
    {
        var rows = new Dictionary<(string Course, int Level), HeldBest>();
        if (!HasTable(connection, BestTableName))
            return new BestTable(rows, false, live);
        if (!HasBestColumns(connection))
        {
            log.Write($"progress store {path}: the best_times table has another layout; left as it is, best times last for this run only");
            return new BestTable(rows, false, live);
        }

        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT course, level, seconds FROM best_times";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // As with prefs, a tool may have stored other types than the game writes.
            if (reader.GetValue(0) is string course && reader.GetValue(1) is long level && level is >= int.MinValue and <= int.MaxValue &&
                reader.GetValue(2) is double seconds && double.IsFinite(seconds) && seconds >= 0)
                rows[(course, (int)level)] = new HeldBest(seconds, null);
            else
                skipped++;
        }

        if (skipped > 0)
            log.Write($"progress store {path}: ignored {skipped} best_times rows that hold no course, level and time");
        return new BestTable(rows, writable, live);
    }

    /// <summary>course and level the primary key, seconds and replay beside them; other columns must be optional.</summary>
    private static bool HasBestColumns(SqliteConnection connection) =>
        HasKeyedColumns(connection, BestTableName, ["course TEXT 1", "level INTEGER 2", "seconds REAL 0", "replay BLOB 0"]);

    private static bool HasTable(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", name);
        return command.ExecuteScalar() is > 0L;
    }
}
