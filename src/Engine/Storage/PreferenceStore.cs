using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Storage;

/// <summary>
/// The preference store kept in one SQLite file (<see cref="FileName"/>), table
/// <c>prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)</c> with exactly one value set.
/// Reads come from an in-memory copy loaded at open, since the game is the file's only writer while it runs;
/// every write is committed (WAL, synchronous=FULL) before the call returns. Main thread only.
/// </summary>
/// <remarks>
/// Opening never throws for a damaged file: it is moved aside and the game starts with an empty store.
/// When the file cannot be used at all (folder not writable, I/O errors) the store keeps values in memory
/// for this run only and says so in the log; see <see cref="IsPersistent"/>.
/// </remarks>
public sealed partial class PreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "progress.db";
    public const int SchemaVersion = 1;

    /// <summary>One stored value; <see cref="Text"/> is null for an integer.</summary>
    private readonly record struct Entry(int Int, string? Text);

    private readonly Dictionary<string, Entry> values;
    private readonly GameLog log;
    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? setInt;
    private readonly SqliteCommand? setText;
    private readonly SqliteCommand? delete;
    private readonly SqliteParameter intKey = new("$key", SqliteType.Text);
    private readonly SqliteParameter intValue = new("$value", SqliteType.Integer);
    private readonly SqliteParameter textKey = new("$key", SqliteType.Text);
    private readonly SqliteParameter textValue = new("$value", SqliteType.Text);
    private readonly SqliteParameter deleteKey = new("$key", SqliteType.Text);

    // Failed writes since the last one that worked; the first failure is logged, the rest only counted,
    // because a per-frame writer would otherwise flood the log.
    private int failedWrites;
    // Once a write has failed, memory may hold values the file lacks, so unchanged writes are no longer skipped.
    private bool fileMayLag;
    private bool disposed;

    private PreferenceStore(string filePath, SqliteConnection? connection, Dictionary<string, Entry> values, GameLog log)
    {
        FilePath = filePath;
        this.connection = connection;
        this.values = values;
        this.log = log;
        if (connection is null)
            return;

        setInt = Prepare(connection,
            "INSERT INTO prefs (key, int_value, text_value) VALUES ($key, $value, NULL) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = NULL",
            intKey, intValue);
        setText = Prepare(connection,
            "INSERT INTO prefs (key, int_value, text_value) VALUES ($key, NULL, $value) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = NULL, text_value = excluded.text_value",
            textKey, textValue);
        delete = Prepare(connection, "DELETE FROM prefs WHERE key = $key", deleteKey);
    }

    /// <summary>Full path of the store file (also when the store fell back to memory only).</summary>
    public string FilePath { get; }

    /// <summary>False when the file could not be used and values last for this run only.</summary>
    public bool IsPersistent => connection is not null;

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return values.TryGetValue(key, out var entry) && entry.Text is null ? entry.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return values.TryGetValue(key, out var entry) && entry.Text is { } text ? text : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        var entry = new Entry(value, null);
        if (IsAlreadySaved(key, entry))
            return;
        if (setInt is not null)
        {
            intKey.Value = key;
            intValue.Value = value;
            Execute(setInt, key);
        }
        values[key] = entry;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(disposed, this);
        var entry = new Entry(0, value);
        if (IsAlreadySaved(key, entry))
            return;
        if (setText is not null)
        {
            textKey.Value = key;
            textValue.Value = value;
            Execute(setText, key);
        }
        values[key] = entry;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!values.Remove(key) && !fileMayLag)
            return;
        if (delete is not null)
        {
            deleteKey.Value = key;
            Execute(delete, key);
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        setInt?.Dispose();
        setText?.Dispose();
        delete?.Dispose();
        // Closing the last connection checkpoints the WAL into the main file and removes the side files.
        connection?.Dispose();
    }

    // A coin count-up may write the same value again; the file already has it, so skip the disk sync.
    private bool IsAlreadySaved(string key, Entry entry) =>
        !fileMayLag && values.TryGetValue(key, out var current) && current == entry;

    private void Execute(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The game has no error path for a store write; keep the value in memory for this run and report.
            fileMayLag = true;
            if (failedWrites++ == 0)
                log.Write($"progress store {FilePath}: write of key \"{key}\" failed, value kept for this run only: {e.Message}");
            return;
        }

        if (failedWrites > 0)
        {
            log.Write($"progress store {FilePath}: writes work again after {failedWrites} failed");
            failedWrites = 0;
        }
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params SqliteParameter[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddRange(parameters);
        command.Prepare();
        return command;
    }
}
