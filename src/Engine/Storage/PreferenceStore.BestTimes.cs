using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Storage;

// Best runs live in a second table of the same file, written and held back on a lock exactly as the prefs are.
public sealed partial class PreferenceStore
{
    private const string BestTableName = "best_times";

    private const string CreateBestTableSql =
        "CREATE TABLE IF NOT EXISTS best_times (course TEXT NOT NULL, level INTEGER NOT NULL, seconds REAL NOT NULL, " +
        "replay BLOB, PRIMARY KEY (course, level))";

    private Dictionary<(string Course, int Level), BestRun> bests = new();

    /// <summary>What the file holds of best runs, and whether this run may write them back.</summary>
    private sealed class BestTable(Dictionary<(string Course, int Level), BestRun> rows, bool writable)
    {
        public Dictionary<(string Course, int Level), BestRun> Rows { get; } = rows;
        public bool Writable { get; } = writable;
    }

    public bool TryGetBest(string course, int level, out BestRun best)
    {
        ArgumentNullException.ThrowIfNull(course);
        ObjectDisposedException.ThrowIf(disposed, this);
        return bests.TryGetValue((course, level), out best!);
    }

    public void SetBest(string course, int level, BestRun best)
    {
        ArgumentNullException.ThrowIfNull(course);
        ArgumentNullException.ThrowIfNull(best);
        ArgumentNullException.ThrowIfNull(best.Replay);
        ObjectDisposedException.ThrowIf(disposed, this);
        NoteBatchChange((course, level));
        bests[(course, level)] = best;
        writer?.SaveBest(course, level, best);
    }

    /// <summary>
    /// On the writing connection: makes the table when it is missing and loads it. A table of another layout (made
    /// by a tool) is left alone; best runs then last for this run only, and the prefs are unaffected.
    /// </summary>
    private static BestTable PrepareBestTable(SqliteConnection connection, string path, GameLog log)
    {
        if (!HasTable(connection, BestTableName))
            Execute(connection, CreateBestTableSql);
        return LoadBestTable(connection, path, log, writable: true);
    }

    /// <summary>Loads the table when it has this game's layout; an empty, read-only set when it is missing or differs.</summary>
    private static BestTable LoadBestTable(SqliteConnection connection, string path, GameLog log, bool writable)
    {
        var rows = new Dictionary<(string Course, int Level), BestRun>();
        if (!HasTable(connection, BestTableName))
            return new BestTable(rows, false);
        if (!HasBestColumns(connection))
        {
            log.Write($"progress store {path}: the best_times table has another layout; left as it is, best times last for this run only");
            return new BestTable(rows, false);
        }

        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT course, level, seconds, replay FROM best_times";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // As with prefs, a tool may have stored other types than the game writes.
            if (reader.GetValue(0) is string course && reader.GetValue(1) is long level && level is >= int.MinValue and <= int.MaxValue &&
                reader.GetValue(2) is double seconds && double.IsFinite(seconds) && seconds >= 0)
                rows[(course, (int)level)] = new BestRun(seconds, reader.GetValue(3) as byte[] ?? []);
            else
                skipped++;
        }

        if (skipped > 0)
            log.Write($"progress store {path}: ignored {skipped} best_times rows that hold no course, level and time");
        return new BestTable(rows, writable);
    }

    /// <summary>course and level the primary key, seconds and replay beside them; other columns must be optional.</summary>
    private static bool HasBestColumns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, upper(type), pk, \"notnull\", dflt_value IS NOT NULL FROM pragma_table_info('best_times')";
        using var reader = command.ExecuteReader();
        var found = 0;
        while (reader.Read())
        {
            var column = $"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)}";
            if (column is "course TEXT 1" or "level INTEGER 2" or "seconds REAL 0" or "replay BLOB 0")
                found++;
            else if (reader.GetInt64(2) != 0 || (reader.GetInt64(3) != 0 && !reader.GetBoolean(4)))
                return false;
        }
        return found == 4;
    }

    private static bool HasTable(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", name);
        return command.ExecuteScalar() is > 0L;
    }
}
