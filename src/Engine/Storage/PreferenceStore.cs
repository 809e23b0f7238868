using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Storage;

/// <summary>
/// The preference store kept in one SQLite file (<see cref="FileName"/>), table
/// <c>prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)</c> with exactly one value set.
/// Reads come from an in-memory copy loaded at open, since the game is the file's only writer while it runs;
/// every write is committed (WAL, synchronous=FULL) before the call returns, unless another program holds
/// the file's write lock: then the write is kept in memory and committed by a later frame
/// (<see cref="RetryPendingWrites"/>). The writes of one <see cref="Batch"/> are committed in one transaction.
/// Main thread only.
/// </summary>
/// <remarks>
/// Opening never throws for a damaged file: it is moved aside and the game starts with an empty store.
/// A file that can be read but not written (read-only folder, a newer game's schema) is loaded and changes
/// last for this run; when the file cannot be used at all (I/O errors) the store keeps values in memory for
/// this run only. Either way the log says so; see <see cref="IsPersistent"/>.
/// </remarks>
public sealed partial class PreferenceStore : RuntimePart, IPreferenceStore, IBestTimes, IMedalTable, IDisposable
{
    public const string FileName = "progress.db";
    public const int SchemaVersion = 1;

    /// <summary>One stored value; <see cref="Text"/> is null for an integer.</summary>
    private readonly record struct Entry(int Int, string? Text);

    private readonly Dictionary<string, Entry> values;
    private readonly GameLog log;
    private readonly FileWriter? writer;

    private bool disposed;

    private PreferenceStore(string filePath, SqliteConnection? connection, Dictionary<string, Entry> values, GameLog log,
                            bool readOnly = false, BestTable? bestTable = null, UnfinishedSchema? unfinished = null,
                            MedalTable? medalTable = null, PlayerTable? playerTable = null, LastRunTable? lastRunTable = null)
    {
        FilePath = filePath;
        this.values = values;
        this.log = log;
        IsReadOnly = readOnly;
        if (bestTable is not null)
        {
            bests = bestTable.Rows;
            bestSource = bestTable;
        }
        if (medalTable is not null)
            medals = medalTable.Rows;
        if (playerTable is not null)
            players = playerTable.Rows;
        if (lastRunTable is not null)
            lastRuns = lastRunTable.Rows;
        if (connection is not null)
            writer = new FileWriter(connection, filePath, log, bestTable?.Writable == true, unfinished, medalTable?.Writable == true,
                playerTable?.Writable == true, lastRunTable?.Writable == true);
    }

    /// <summary>A store that keeps everything in memory and never touches a file (a hidden replay's game).</summary>
    public static PreferenceStore InMemory(GameLog log) =>
        new(Path.Combine(Path.GetTempPath(), "in-memory", FileName), null, new Dictionary<string, Entry>(StringComparer.Ordinal), log);

    /// <summary>Full path of the store file (also when the store fell back to memory only).</summary>
    public string FilePath { get; }

    /// <summary>False when changes last for this run only: the file could not be used, or only read.</summary>
    public bool IsPersistent => writer is not null;

    /// <summary>True when the saved values were loaded from a file the game may not write this run.</summary>
    public bool IsReadOnly { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    /// <summary>The writing connection's SQLite handle, null without one; for the kill harness's statement hook.</summary>
    internal SQLitePCL.sqlite3? FileHandle => writer?.Handle;

    /// <summary>Changes held in memory because another program holds the file's write lock.</summary>
    public int PendingWrites => writer?.PendingCount ?? 0;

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
        Set(key, new Entry(value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(disposed, this);
        Set(key, new Entry(0, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!values.ContainsKey(key) && writer is not { FileMayLag: true })
            return;
        NoteBatchChange(key);
        values.Remove(key);
        writer?.Save(key, null);
    }

    /// <summary>
    /// Called once per frame by the runtime: commits changes held while another program locked the file (first
    /// finishing the file's tables when the lock was there from the start).
    /// Costs nothing when none are held; never waits for the lock.
    /// </summary>
    public void RetryPendingWrites()
    {
        if (writer is { Holding: true } w && !disposed)
            w.TryCommitPending();
    }

    protected internal override void FrameEnded() => RetryPendingWrites();

    /// <summary>Closing tries the held changes once more, waiting briefly for the lock, and logs what is lost.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        writer?.Dispose();
    }

    private void Set(string key, Entry entry)
    {
        // A coin count-up may write the same value again; the file already has it (or will), so skip the disk sync.
        if (values.TryGetValue(key, out var current) && current == entry && writer is not { FileMayLag: true })
            return;
        NoteBatchChange(key);
        values[key] = entry;
        writer?.Save(key, entry);
    }
}
