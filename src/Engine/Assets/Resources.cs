using System.Text.Json;

namespace GateRally.Engine.Assets;

/// <summary>A data asset that is missing or malformed; the message names the file and the fault.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner)
{
}

/// <summary>
/// Data assets by name: <c>Load&lt;T&gt;("Settings")</c> reads <c>content/Settings.json</c> next to the program.
/// Each asset is read once per runtime and shared by its scenes; callers treat it as read-only. The content
/// folder and the cache belong to the runtime of the calling thread; with no runtime running, assets are read
/// from the program's content folder every time (there is nothing to keep them).
/// </summary>
public static class Resources
{
    /// <summary>How every asset is read; frozen, so no caller can change how another runtime reads its files.</summary>
    public static readonly JsonSerializerOptions JsonOptions = Frozen(new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
    });

    private static JsonSerializerOptions Frozen(JsonSerializerOptions options)
    {
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }

    /// <summary>The "content" folder beside the program, where every runtime starts.</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private static AssetShelf? Shelf => GameRuntime.CurrentOrNull?.Services.Get<AssetShelf>();

    /// <summary>Folder that holds the data assets of the current runtime; moving it forgets what was loaded.</summary>
    public static string ContentRoot
    {
        get => Shelf?.Root ?? DefaultContentRoot;
        set => (Shelf ?? throw new InvalidOperationException("the content folder belongs to a runtime; none is running on this thread")).MoveTo(value);
    }

    /// <summary>Files read into the current runtime's cache so far.</summary>
    public static int LoadCount => Shelf?.LoadCount ?? 0;

    /// <summary>Path of an asset file, refusing names that would leave the content folder.</summary>
    public static string PathOf(string name, string extension = ".json") => PathIn(ContentRoot, name, extension);

    private static string PathIn(string root, string name, string extension)
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name) || name.Contains('\\'))
            throw new AssetException($"asset name '{name}' is not a plain name inside the content folder");
        return Path.Combine(root, name + extension);
    }

    public static T Load<T>(string name) where T : class
    {
        var shelf = Shelf;
        return shelf is null ? Read<T>(PathOf(name)) : shelf.Load<T>(name);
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

    /// <summary>Forgets the current runtime's loaded assets (tests that rewrite a file).</summary>
    public static void Reset() => Shelf?.Forget();

    /// <summary>One runtime's content folder and the assets read from it.</summary>
    private sealed class AssetShelf
    {
        private readonly Dictionary<(string, Type), object> cache = new();
        private readonly Lock gate = new();

        public string Root { get; private set; } = DefaultContentRoot;
        public int LoadCount { get; private set; }

        public void MoveTo(string root)
        {
            lock (gate)
            {
                Root = root;
                cache.Clear();
            }
        }

        public void Forget()
        {
            lock (gate)
                cache.Clear();
        }

        public T Load<T>(string name) where T : class
        {
            lock (gate)
            {
                if (cache.TryGetValue((name, typeof(T)), out var hit))
                    return (T)hit;
                var value = Read<T>(PathIn(Root, name, ".json"));
                cache[(name, typeof(T))] = value;
                LoadCount++;
                return value;
            }
        }
    }
}
