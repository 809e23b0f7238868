namespace GateRally.Engine;

/// <summary>
/// The saved-progress key-value store: 32-bit integers and strings by case-sensitive key. A key holds one
/// kind at a time; reading it as the other kind gives the default. Writes are visible to every later read
/// at once and persist across runs without any flush call.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key is missing or holds a string.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Creates or overwrites the key; a string under the same key is replaced.</summary>
    void SetInt(string key, int value);

    /// <summary>The stored string, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Creates or overwrites the key; an integer under the same key is replaced.</summary>
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key; no effect when it is missing.</summary>
    void DeleteKey(string key);

    /// <summary>
    /// Runs <paramref name="changes"/> and saves every write it makes as one change: after a crash the file holds
    /// all of them or none. Reads inside see the batch's own writes. Writes made on this store while the batch
    /// runs join it, whichever reference they go through, and a batch inside a batch joins the outer one.
    /// A store with no file (this default) just makes the writes.
    /// </summary>
    void Batch(Action<IPreferenceStore> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        changes(this);
    }
}
