using System.Text.Json;

namespace GateRally.Engine.Assets;

/// <summary>A data asset that is missing or malformed; the message names the file and the fault.</summary>
public sealed class AssetException(string message, Exception? inner = null) : Exception(message, inner)
{
}

/// <summary>
/// Data assets by name: <c>Load&lt;T&gt;(runtime, "Settings")</c> reads <c>content/Settings.json</c> next to the
/// program. Each asset is read once per runtime and shared by its scenes; callers treat it as read-only. The
/// content folder and the cache belong to the runtime that is passed, so two games never share a loaded object.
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

    private static AssetShelf Shelf(GameRuntime runtime) => runtime.Services.Get<AssetShelf>();

    /// <summary>Folder that holds the data assets of <paramref name="runtime"/>.</summary>
    public static string ContentRoot(GameRuntime runtime) => Shelf(runtime).Root;

    /// <summary>Moves <paramref name="runtime"/>'s content folder; what it had loaded is forgotten.</summary>
    public static void MoveContentRoot(GameRuntime runtime, string root) => Shelf(runtime).MoveTo(root);

    /// <summary>Files read into <paramref name="runtime"/>'s cache so far.</summary>
    public static int LoadCount(GameRuntime runtime) => Shelf(runtime).LoadCount;

    /// <summary>Path of an asset file of <paramref name="runtime"/>, refusing names that would leave the content folder.</summary>
    public static string PathOf(GameRuntime runtime, string name, string extension = ".json") => PathIn(ContentRoot(runtime), name, extension);

    /// <summary>Path of an asset file in <paramref name="root"/>, refusing names that would leave it.</summary>
    public static string PathIn(string root, string name, string extension = ".json")
    {
        if (name.Length == 0 || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name) || name.Contains('\\'))
            throw new AssetException($"asset name '{name}' is not a plain name inside the content folder");
        return Path.Combine(root, name + extension);
    }

    public static T Load<T>(GameRuntime runtime, string name) where T : class => Shelf(runtime).Load<T>(name);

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

    /// <summary>Forgets <paramref name="runtime"/>'s loaded assets (tests that rewrite a file).</summary>
    public static void Reset(GameRuntime runtime) => Shelf(runtime).Forget();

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
