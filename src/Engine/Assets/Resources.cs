using System.Text.Json;

namespace GateRally.Engine.Assets;

/// <summary>A data asset that is missing or malformed; the message names the file and the fault.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner)
{
}

/// <summary>
/// Data assets by name: <c>Load&lt;T&gt;("Settings")</c> reads <c>content/Settings.json</c> next to the program.
/// Each asset is read once and shared; callers treat it as read-only.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string, Type), object> cache = new();
    private static readonly object gate = new();
    private static string? contentRoot;

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    };

    /// <summary>Folder that holds the data assets; defaults to "content" beside the program.</summary>
    public static string ContentRoot
    {
        get => contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
        set
        {
            lock (gate)
            {
                contentRoot = value;
                cache.Clear();
            }
        }
    }

    public static int LoadCount { get; private set; }

    /// <summary>Path of an asset file, refusing names that would leave the content folder.</summary>
    public static string PathOf(string name, string extension = ".json")
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name) || name.Contains('\\'))
            throw new AssetException($"asset name '{name}' is not a plain name inside the content folder");
        return Path.Combine(ContentRoot, name + extension);
    }

    public static T Load<T>(string name) where T : class
    {
        lock (gate)
        {
            if (cache.TryGetValue((name, typeof(T)), out var hit))
                return (T)hit;
            var value = Read<T>(PathOf(name));
            cache[(name, typeof(T))] = value;
            LoadCount++;
            return value;
        }
    }

    /// <summary>Reads and parses one JSON file, with errors that name the file, line and fault.</summary>
    public static T Read<T>(string path) where T : class
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException($"{path}: cannot be read ({e.Message})", e);
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonOptions) ?? throw new AssetException($"{path}: the file holds no value");
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            throw new AssetException($"{path}: malformed{where}: {e.Message}", e);
        }
    }

    /// <summary>Forgets loaded assets (tests that swap the content folder).</summary>
    public static void Reset()
    {
        lock (gate)
            cache.Clear();
    }
}
