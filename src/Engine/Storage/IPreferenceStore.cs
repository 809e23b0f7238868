namespace GateRally.Engine.Storage;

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
}
