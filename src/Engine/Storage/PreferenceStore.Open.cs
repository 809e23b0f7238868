using System.Collections.Immutable;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GateRally.Engine.Storage;

// Opening: checking an existing file, moving a damaged one aside, creating the schema, loading the values.
public sealed partial class PreferenceStore
{
    private const string CreateTableSql =
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, " +
        "CHECK ((int_value IS NULL) <> (text_value IS NULL)))";

    // SQLite primary result codes that mean the file itself is damaged or is not a database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqlitePermission = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoError = 10;
    private const int SqliteCantOpen = 14;
    private const int SqliteBusyResult = 5;
    private const int SqliteLockedResult = 6;

    // Files SQLite may keep beside the database; they belong to it and move with it.
    private static readonly ImmutableArray<string> SideFileSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Opens (creating if missing) <paramref name="directory"/>/<see cref="FileName"/>. A damaged file, or one
    /// without the prefs table, is renamed to <c>progress.db.corrupt-N</c> with one log line, and an empty
    /// store is started. A file that can be read but not written (read-only folder or file, a newer game's
    /// schema) is loaded and this run's changes stay in memory; when the file cannot be used at all, a
    /// memory-only store is returned. Never throws for file problems.
    /// </summary>
    public static PreferenceStore Open(string directory, GameLog log) => Open(directory, log, SqliteOpenMode.ReadWriteCreate);

    /// <summary>
    /// <see cref="Open(string, GameLog)"/> with the mode of the writing connection given; tests pass
    /// <see cref="SqliteOpenMode.ReadOnly"/> to act out a write-protected file where permissions do not bind (root).
    /// </summary>
    internal static PreferenceStore Open(string directory, GameLog log, SqliteOpenMode writeMode)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var folder = Path.GetFullPath(directory);
        var path = Path.Combine(folder, FileName);

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return MemoryOnly(path, log, $"its folder could not be created: {e.Message}");
        }

        var store = TryOpenFile(path, log, writeMode, out var unusable);
        if (store is not null || unusable is null)
            return store ?? MemoryOnly(path, log, null);

        if (!TryMoveAside(path, unusable, log))
            return MemoryOnly(path, log, null);

        return TryOpenFile(path, log, writeMode, out unusable) ?? MemoryOnly(path, log, unusable);
    }

    /// <summary>What an existing file holds, once it has passed the checks.</summary>
    private enum Layout
    {
        /// <summary>This game's schema, ready to use.</summary>
        Current,

        /// <summary>Empty, or the documented table made by a tool: the schema version is still to be set.</summary>
        NeedsSchema,

        /// <summary>A later game's schema whose prefs table this game can still read.</summary>
        Newer,

        /// <summary>A later game's file this game cannot read; left alone for that game.</summary>
        NewerUnreadable,
    }

    /// <summary>
    /// The store, or null with <paramref name="unusable"/> set when the file must be moved aside, or null with
    /// it unset when the file could not be used for another reason (already logged).
    /// </summary>
    private static PreferenceStore? TryOpenFile(string path, GameLog log, SqliteOpenMode writeMode, out string? unusable)
    {
        unusable = null;
        var layout = Layout.NeedsSchema;
        long version = 0;
        try
        {
            // An existing file is judged on a read-only connection first: a read-write one may checkpoint or
            // delete a WAL beside a damaged file when it closes, and the moved-aside files must stay as found.
            if (new FileInfo(path) is { Exists: true, Length: > 0 })
            {
                unusable = HasDatabaseHeader(path) ? CheckFile(path, out layout, out version) : "not a database";
                if (unusable is not null)
                    return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"progress store {path} could not be read: {e.Message}");
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            unusable = Describe(e);
            return null;
        }
        catch (SqliteException e)
        {
            // Permissions, I/O errors, a lock held elsewhere: the file may be fine, so leave it where it is.
            log.Write($"progress store {path} could not be opened: {e.Message}");
            return null;
        }

        switch (layout)
        {
            case Layout.Newer:
                // A later game may rely on rules this one does not know, so this game only reads it.
                return OpenReadOnly(path, log, $"its schema version {version} is newer than this game's {SchemaVersion}");
            case Layout.NewerUnreadable:
                log.Write($"progress store {path} has schema version {version}, newer than this game's {SchemaVersion}, " +
                          "and no prefs table this game can read; left as it is, progress will not be saved this run");
                return null;
        }

        var connection = Connect(path, writeMode);
        try
        {
            connection.Open();
            // SQLite opens a write-protected file for reading without a word; writes would then fail one by one.
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                connection.Dispose();
                return OpenReadOnly(path, log, "the file or its folder is read-only");
            }

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!"wal".Equals(mode as string, StringComparison.OrdinalIgnoreCase))
                log.Write($"progress store {path}: WAL journal not available, using \"{mode}\"");
            // Not stored in the file: applies to this connection, so set it on every open.
            Execute(connection, "PRAGMA synchronous = FULL");
            if (layout == Layout.NeedsSchema)
                CreateSchema(connection);

            var values = Load(connection, path, log);
            var bestTable = PrepareBestTable(connection, path, log);
            var medalTable = PrepareMedalTable(connection, path, log);
            var playerTable = PreparePlayerTable(connection, path, log);
            var lastRunTable = PrepareLastRunTable(connection, path, log);
            return new PreferenceStore(path, connection, values, log, bestTable: bestTable, medalTable: medalTable, playerTable: playerTable,
                lastRunTable: lastRunTable);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection.Dispose();
            unusable = Describe(e);
            return null;
        }
        catch (SqliteException e) when (IsBusy(e))
        {
            // Another program holds the write lock: the progress is loaded now and the tables finished later.
            var locked = OpenUnderLock(connection, path, log, layout);
            if (locked is null)
                log.Write($"progress store {path} could not be opened: {e.Message}");
            return locked;
        }
        catch (SqliteException e) when (IsReadOnlyFailure(e) && File.Exists(path))
        {
            // A read-only folder: the file opens but its journal cannot be made. The values are still readable.
            connection.Dispose();
            return OpenReadOnly(path, log, $"it cannot be written: {e.Message}");
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            log.Write($"progress store {path} could not be opened: {e.Message}");
            return null;
        }
    }

    // Another connection holds the lock (busy), or a table of this one is in use (locked).
    private static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteBusyResult or SqliteLockedResult;

    // Read-only, cannot open (a journal or lock file refused) or permission: the file may still be read.
    private static bool IsReadOnlyFailure(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteReadOnly or SqliteCantOpen or SqlitePermission or SqliteIoError;

    /// <summary>
    /// Loads the values from a file the game will not write this run; changes stay in memory. Null (logged)
    /// when even reading fails.
    /// </summary>
    private static PreferenceStore? OpenReadOnly(string path, GameLog log, string reason)
    {
        try
        {
            Dictionary<string, Entry> values;
            BestTable bestTable;
            MedalTable medalTable;
            PlayerTable playerTable;
            LastRunTable lastRunTable;
            using (var connection = OpenForReading(path))
            {
                values = Load(connection, path, log);
                bestTable = LoadBestTable(connection, path, log, writable: false);
                medalTable = LoadMedalTable(connection, path, log, writable: false);
                playerTable = LoadPlayerTable(connection, path, log, writable: false);
                lastRunTable = LoadLastRunTable(connection, path, log, writable: false);
            }

            log.Write($"progress store {path} is opened read-only ({reason}); saved progress is loaded, " +
                      "changes made this run will not be saved");
            return new PreferenceStore(path, null, values, log, readOnly: true, bestTable: bestTable, medalTable: medalTable,
                playerTable: playerTable, lastRunTable: lastRunTable);
        }
        catch (SqliteException e)
        {
            log.Write($"progress store {path} could not be opened ({reason}) nor read: {e.Message}");
            return null;
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // One connection for the whole run; a pooled one would keep the file open after Dispose.
            Pooling = false,
            // Opening waits at most this long for another program's lock (the writes themselves never wait).
            DefaultTimeout = 2,
        }.ToString());

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private static string Describe(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) == SqliteNotADatabase ? "not a database" : $"damaged: {e.Message}";

    // Every SQLite database starts with these 16 bytes; anything else is not opened by SQLite at all.
    private static bool HasDatabaseHeader(string path)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> head = stackalloc byte[16];
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(magic);
    }

    private static string? CheckFile(string path, out Layout layout, out long version)
    {
        using var connection = OpenForReading(path);
        return CheckLayout(connection, out layout, out version);
    }

    /// <summary>
    /// A read-only connection. Reading a WAL file needs its shared-memory file; where that cannot be made
    /// (a read-only folder or mount), the file is read as it stands, without locks.
    /// </summary>
    private static SqliteConnection OpenForReading(string path)
    {
        var connection = Connect(path, SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            // The first read: a refused side file shows here, not at Open.
            Scalar(connection, "SELECT count(*) FROM sqlite_master");
            return connection;
        }
        catch (SqliteException e) when (IsReadOnlyFailure(e))
        {
            connection.Dispose();
        }

        var standing = Connect(new Uri(path).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
        try
        {
            standing.Open();
            return standing;
        }
        catch
        {
            standing.Dispose();
            throw;
        }
    }

    /// <summary>Null when the file is usable as <paramref name="layout"/> says; otherwise why it is not, for the log.</summary>
    private static string? CheckLayout(SqliteConnection connection, out Layout layout, out long version)
    {
        layout = Layout.Current;
        // The first read of the header: a file that is not a database fails here.
        version = (long)Scalar(connection, "PRAGMA user_version")!;
        if (version < 0)
            return $"unknown schema version {version}";

        // At most three problems, on one line: the reason goes into a single log line.
        var integrity = ReadColumn(connection, "PRAGMA integrity_check(3)");
        if (integrity is not ["ok"])
            return $"integrity check failed: {string.Join("; ", integrity).ReplaceLineEndings("; ")}";

        // Other tables, indexes or triggers beside prefs (best_times aside) are the player's own business and are left alone.
        var prefsUsable = HasPrefsColumns(connection);
        if (version > SchemaVersion)
        {
            layout = prefsUsable ? Layout.Newer : Layout.NewerUnreadable;
            return null;
        }

        if (version == SchemaVersion)
            return prefsUsable ? null : "the prefs table is missing or has another layout";

        // Version 0: a new empty file, or one a tool made by hand with the documented table.
        var objects = ReadColumn(connection, "SELECT name FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\'");
        if (objects.Count == 0 || prefsUsable)
        {
            layout = Layout.NeedsSchema;
            return null;
        }
        return "it holds no prefs table of this game";
    }

    /// <summary>
    /// The documented columns, in any order, with key the only primary key. More columns are fine as long as
    /// the game's inserts, which name only these three, can leave them out.
    /// </summary>
    private static bool HasPrefsColumns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText =
            "SELECT name, upper(type), pk, \"notnull\", dflt_value IS NOT NULL FROM pragma_table_info('prefs') " +
            "WHERE EXISTS (SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'prefs')";
        using var reader = command.ExecuteReader();
        var found = 0;
        while (reader.Read())
        {
            var column = $"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)}";
            if (column is "key TEXT 1" or "int_value INTEGER 0" or "text_value TEXT 0")
                found++;
            else if (reader.GetInt64(2) != 0 || (reader.GetInt64(3) != 0 && !reader.GetBoolean(4)))
                return false;
        }
        return found == 3;
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        var hasTable = Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'");
        if (hasTable is 0L)
            Execute(connection, CreateTableSql);
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}");
        transaction.Commit();
    }

    private static Dictionary<string, Entry> Load(SqliteConnection connection, string path, GameLog log)
    {
        var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // A tool may have stored other types than the game writes (a real, a blob, a 64-bit number).
            var key = reader.GetValue(0) as string;
            var number = reader.GetValue(1);
            var text = reader.GetValue(2);
            if (key is not null && number is long n && n is >= int.MinValue and <= int.MaxValue)
                values[key] = new Entry((int)n, null);
            else if (key is not null && number is DBNull && text is string s)
                values[key] = new Entry(0, s);
            else
                skipped++;
        }

        if (skipped > 0)
            log.Write($"progress store {path}: ignored {skipped} rows that hold no 32-bit integer or text value");
        return values;
    }

    private static bool TryMoveAside(string path, string reason, GameLog log)
    {
        var target = FreeAsideName(path);
        try
        {
            File.Move(path, target);
            foreach (var suffix in SideFileSuffixes)
            {
                // A stale WAL left beside a fresh file would be replayed into it, so it must go too.
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, target + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"progress store {path} is unreadable ({reason}) and could not be moved aside to {target}: " +
                      $"{e.Message}; progress will not be saved this run");
            return false;
        }

        log.Write($"progress store {path} is unreadable ({reason}); moved it aside to {target} and started with an empty store");
        return true;
    }

    private static string FreeAsideName(string path)
    {
        for (var n = 1; ; n++)
        {
            var candidate = $"{path}.corrupt-{n}";
            if (!File.Exists(candidate) && !SideFileSuffixes.Any(suffix => File.Exists(candidate + suffix)))
                return candidate;
        }
    }

    private static PreferenceStore MemoryOnly(string path, GameLog log, string? reason)
    {
        if (reason is not null)
            log.Write($"progress store {path} could not be used ({reason}); progress will not be saved this run");
        return new PreferenceStore(path, null, new Dictionary<string, Entry>(StringComparer.Ordinal), log);
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static List<string> ReadColumn(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(reader.GetValue(0)?.ToString() ?? "");
        return rows;
    }
}
