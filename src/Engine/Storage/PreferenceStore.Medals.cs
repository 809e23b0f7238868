using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Storage;

// Medals live in a third table of the same file, beside best_times, and are written and held back on a lock the
// same way. A medal only ever goes up: memory keeps the higher rank, and the upsert keeps the higher of the two.
public sealed partial class PreferenceStore
{
    private const string MedalTableName = "medals";

    private const string CreateMedalTableSql =
        "CREATE TABLE IF NOT EXISTS medals (course TEXT NOT NULL, level INTEGER NOT NULL, medal INTEGER NOT NULL, " +
        "PRIMARY KEY (course, level))";

    private const string MedalUpsertSql =
        "INSERT INTO medals (course, level, medal) VALUES (?1, ?2, ?3) " +
        "ON CONFLICT (course, level) DO UPDATE SET medal = max(medal, excluded.medal)";

    private Dictionary<(string Course, int Level), int> medals = new();

    // What each level's medal was before a batch first raised it (null: none), to put back when the batch throws.
    private readonly Dictionary<(string Course, int Level), int?> batchUndoMedals = new();

    /// <summary>What the file holds of medals, and whether this run may write them back.</summary>
    private sealed class MedalTable(Dictionary<(string Course, int Level), int> rows, bool writable)
    {
        public Dictionary<(string Course, int Level), int> Rows { get; } = rows;
        public bool Writable { get; } = writable;

        public static MedalTable Empty(bool writable) => new(new Dictionary<(string Course, int Level), int>(), writable);
    }

    public bool TryGetMedal(string course, int level, out int rank)
    {
        ArgumentNullException.ThrowIfNull(course);
        ObjectDisposedException.ThrowIf(disposed, this);
        return medals.TryGetValue((course, level), out rank);
    }

    public void RaiseMedal(string course, int level, int rank)
    {
        ArgumentNullException.ThrowIfNull(course);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rank);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (medals.TryGetValue((course, level), out var held) && held >= rank)
            return;
        if (batchDepth > 0 && !batchUndoMedals.ContainsKey((course, level)))
            batchUndoMedals[(course, level)] = medals.TryGetValue((course, level), out var old) ? old : null;
        medals[(course, level)] = rank;
        writer?.SaveMedal(course, level, rank);
    }

    /// <summary>A batch that threw: the medals it raised go back to what they were.</summary>
    private void UndoMedals()
    {
        foreach (var (level, old) in batchUndoMedals)
        {
            if (old is { } rank)
                medals[level] = rank;
            else
                medals.Remove(level);
        }
        batchUndoMedals.Clear();
    }

    /// <summary>
    /// On the writing connection: makes the table when it is missing (an older file gains it here) and loads it.
    /// A table of another layout (made by a tool) is left alone; medals then last for this run only.
    /// </summary>
    private static MedalTable PrepareMedalTable(SqliteConnection connection, string path, GameLog log)
    {
        if (!HasTable(connection, MedalTableName))
            Execute(connection, CreateMedalTableSql);
        return LoadMedalTable(connection, path, log, writable: true);
    }

    /// <summary>Loads the table when it has this game's layout; an empty, read-only set when it is missing or differs.</summary>
    private static MedalTable LoadMedalTable(SqliteConnection connection, string path, GameLog log, bool writable)
    {
        if (!HasTable(connection, MedalTableName))
            return MedalTable.Empty(false);
        if (!HasMedalColumns(connection))
        {
            log.Write($"progress store {path}: the medals table has another layout; left as it is, medals last for this run only");
            return MedalTable.Empty(false);
        }

        var rows = new Dictionary<(string Course, int Level), int>();
        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT course, level, medal FROM medals";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // As with prefs, a tool may have stored other types than the game writes.
            if (reader.GetValue(0) is string course && reader.GetValue(1) is long level && level is >= int.MinValue and <= int.MaxValue &&
                reader.GetValue(2) is long rank && rank is > 0 and <= int.MaxValue)
                rows[(course, (int)level)] = (int)rank;
            else
                skipped++;
        }

        if (skipped > 0)
            log.Write($"progress store {path}: ignored {skipped} medals rows that hold no course, level and medal");
        return new MedalTable(rows, writable);
    }

    /// <summary>course and level the primary key, medal beside them; other columns must be optional.</summary>
    private static bool HasMedalColumns(SqliteConnection connection) =>
        HasKeyedColumns(connection, MedalTableName, ["course TEXT 1", "level INTEGER 2", "medal INTEGER 0"]);

    /// <summary>
    /// Whether <paramref name="table"/> has each of <paramref name="columns"/> ("name TYPE primary-key-position"),
    /// in any order, and no other column the game's inserts, which name only these, could not leave out.
    /// </summary>
    private static bool HasKeyedColumns(SqliteConnection connection, string table, IReadOnlyList<string> columns)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, upper(type), pk, \"notnull\", dflt_value IS NOT NULL FROM pragma_table_info($table)";
        command.Parameters.AddWithValue("$table", table);
        using var reader = command.ExecuteReader();
        var found = 0;
        while (reader.Read())
        {
            var column = $"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)}";
            if (columns.Contains(column))
                found++;
            else if (reader.GetInt64(2) != 0 || (reader.GetInt64(3) != 0 && !reader.GetBoolean(4)))
                return false;
        }
        return found == columns.Count;
    }
}
