using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Storage;

// The last finished run of each level lives in a fourth table, beside best_times, written and held back on a lock the
// same way. Each finish replaces the level's row. The rows are few (one per level) and are loaded whole at open.
public sealed partial class PreferenceStore : ILastRuns
{
    private const string LastRunTableName = "last_runs";

    private const string CreateLastRunTableSql =
        "CREATE TABLE IF NOT EXISTS last_runs (course TEXT NOT NULL, level INTEGER NOT NULL, seconds REAL NOT NULL, " +
        "replay BLOB, PRIMARY KEY (course, level))";

    private const string LastRunUpsertSql =
        "INSERT INTO last_runs (course, level, seconds, replay) VALUES (?1, ?2, ?3, ?4) " +
        "ON CONFLICT (course, level) DO UPDATE SET seconds = excluded.seconds, replay = excluded.replay";

    private Dictionary<(string Course, int Level), BestRun> lastRuns = new();

    // What each level's last run was before a batch first replaced it (null: none), to put back when the batch throws.
    private readonly Dictionary<(string Course, int Level), BestRun?> batchUndoLastRuns = new();

    /// <summary>What the file holds of last runs, and whether this run may write them back.</summary>
    private sealed class LastRunTable(Dictionary<(string Course, int Level), BestRun> rows, bool writable)
    {
        public Dictionary<(string Course, int Level), BestRun> Rows { get; } = rows;
        public bool Writable { get; } = writable;

        public static LastRunTable Empty(bool writable) => new(new Dictionary<(string Course, int Level), BestRun>(), writable);
    }

    public bool TryGetLast(string course, int level, out BestRun last)
    {
        ArgumentNullException.ThrowIfNull(course);
        ObjectDisposedException.ThrowIf(disposed, this);
        return lastRuns.TryGetValue((course, level), out last!);
    }

    public void SetLast(string course, int level, BestRun last)
    {
        ArgumentNullException.ThrowIfNull(course);
        ArgumentNullException.ThrowIfNull(last);
        ArgumentNullException.ThrowIfNull(last.Replay);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batchDepth > 0 && !batchUndoLastRuns.ContainsKey((course, level)))
            batchUndoLastRuns[(course, level)] = lastRuns.TryGetValue((course, level), out var old) ? old : null;
        lastRuns[(course, level)] = last;
        writer?.SaveLast(course, level, last);
    }

    /// <summary>A batch that threw: the last runs it replaced go back to what they were.</summary>
    private void UndoLastRuns()
    {
        foreach (var (level, old) in batchUndoLastRuns)
        {
            if (old is { } run)
                lastRuns[level] = run;
            else
                lastRuns.Remove(level);
        }
        batchUndoLastRuns.Clear();
    }

    /// <summary>
    /// On the writing connection: makes the table when it is missing (an older file gains it here) and loads it.
    /// A table of another layout (made by a tool) is left alone; last runs then last for this run only.
    /// </summary>
    private static LastRunTable PrepareLastRunTable(SqliteConnection connection, string path, GameLog log)
    {
        if (!HasTable(connection, LastRunTableName))
            Execute(connection, CreateLastRunTableSql);
        return LoadLastRunTable(connection, path, log, writable: true);
    }

    /// <summary>Loads the table when it has this game's layout; an empty, read-only set when it is missing or differs.</summary>
    private static LastRunTable LoadLastRunTable(SqliteConnection connection, string path, GameLog log, bool writable)
    {
        if (!HasTable(connection, LastRunTableName))
            return LastRunTable.Empty(false);
        if (!HasKeyedColumns(connection, LastRunTableName, ["course TEXT 1", "level INTEGER 2", "seconds REAL 0", "replay BLOB 0"]))
        {
            log.Write($"progress store {path}: the last_runs table has another layout; left as it is, last runs last for this run only");
            return LastRunTable.Empty(false);
        }

        var rows = new Dictionary<(string Course, int Level), BestRun>();
        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT course, level, seconds, replay FROM last_runs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // As with best times, a tool may have stored other types than the game writes; a replay of another
            // type is an empty one, which the game refuses to show.
            if (reader.GetValue(0) is string course && reader.GetValue(1) is long level && level is >= int.MinValue and <= int.MaxValue &&
                reader.GetValue(2) is double seconds)
                rows[(course, (int)level)] = new BestRun(seconds, reader.GetValue(3) as byte[] ?? []);
            else
                skipped++;
        }

        if (skipped > 0)
            log.Write($"progress store {path}: ignored {skipped} last_runs rows that hold no course, level and time");
        return new LastRunTable(rows, writable);
    }
}
