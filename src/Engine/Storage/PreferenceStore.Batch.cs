namespace GateRally.Engine.Storage;

// Batches: a purchase is a payment and an unlock, and a crash between the two must not leave one without the
// other. The writes of a batch land in memory at once (later reads in the batch see them) and reach the file
// together in one transaction when the outermost batch ends.
public sealed partial class PreferenceStore
{
    // Open batches (nested ones join the outermost); 0 outside any.
    private int batchDepth;

    // What each key held before the batch first touched it (null: missing), to put back when the batch throws.
    private readonly Dictionary<string, Entry?> batchUndoPrefs = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Course, int Level), HeldBest?> batchUndoBests = new();

    /// <summary>True while a batch runs: writes are gathered and saved together when it ends.</summary>
    public bool InBatch => batchDepth > 0;

    public void Batch(Action<IPreferenceStore> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batchDepth > 0)
        {
            batchDepth++;
            try
            {
                changes(this);
            }
            finally
            {
                batchDepth--;
            }
            return;
        }

        batchDepth = 1;
        writer?.BeginBatch();
        var done = false;
        try
        {
            changes(this);
            done = true;
        }
        finally
        {
            batchDepth = 0;
            if (done)
                writer?.EndBatch(commit: true);
            else
                UndoBatch();
            batchUndoPrefs.Clear();
            batchUndoBests.Clear();
            batchUndoMedals.Clear();
            batchUndoPlayers.Clear();
            batchUndoLastRuns.Clear();
        }
    }

    /// <summary>Inside a batch: remembers what the key held before its first change in this batch.</summary>
    private void NoteBatchChange(string key)
    {
        if (batchDepth > 0 && !batchUndoPrefs.ContainsKey(key))
            batchUndoPrefs[key] = values.TryGetValue(key, out var old) ? old : null;
    }

    private void NoteBatchChange((string Course, int Level) level)
    {
        if (batchDepth > 0 && !batchUndoBests.ContainsKey(level))
            batchUndoBests[level] = bests.TryGetValue(level, out var old) ? old : null;
    }

    // A batch that threw saves nothing and leaves memory as it was: neither half of a purchase stays.
    private void UndoBatch()
    {
        writer?.EndBatch(commit: false);
        foreach (var (key, old) in batchUndoPrefs)
        {
            if (old is { } entry)
                values[key] = entry;
            else
                values.Remove(key);
        }

        foreach (var (level, old) in batchUndoBests)
        {
            if (old is { } held)
                bests[level] = held;
            else
                bests.Remove(level);
        }

        UndoMedals();
        UndoPlayers();
        UndoLastRuns();
    }
}
