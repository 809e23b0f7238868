using System.Collections.Immutable;
using GateRally.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// TrueType fonts by name, loaded once at a large size with smooth filtering; the default is DejaVu Sans
/// Bold. A name that finds no valid font file falls back to the built-in font (measured with MeasureText).
/// </summary>
public sealed class FontCache : IDisposable
{
    /// <summary>Glyph size the atlas is rendered at, pixels; text is scaled down from it.</summary>
    public const int AtlasSize = 64;

    public const string DefaultName = "DejaVuSans-Bold";

    private static readonly ImmutableArray<string> FontFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts",
    ];

    private readonly Dictionary<string, GameFont> byName = new(StringComparer.Ordinal);
    private readonly List<Font> loaded = new();
    private readonly GameLog log;

    public FontCache(GameLog log, string contentRoot)
    {
        this.log = log;
        ContentRoot = contentRoot;
        Default = Load(DefaultName);
    }

    public GameFont Default { get; }

    /// <summary>The game's content folder, where its own fonts and pictures ship.</summary>
    public string ContentRoot { get; }

    /// <summary>Where load problems are reported (the renderer's sprites use it too).</summary>
    public GameLog Log => log;

    /// <summary>The font for a Text's font name; null or unknown names give the default.</summary>
    public GameFont Get(string? name)
    {
        if (name is null)
            return Default;
        if (byName.TryGetValue(name, out var font))
            return font;
        font = Load(name);
        if (!font.IsTrueType)
            font = Default;
        byName[name] = font;
        return font;
    }

    /// <summary>Code points in the atlas: printable ASCII, Latin-1 and the symbols the game's text uses.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        // Latin-1 above already holds ° × ÷ ±.
        foreach (var c in "€–—‘’“”•…→←↑↓≤≥√∞★☆✓✗♥▶■●")
            list.Add(c);
        return list.ToArray();
    }

    private GameFont Load(string name)
    {
        var path = Locate(name);
        if (path is not null)
        {
            var codePoints = CodePoints();
            var font = LoadFontEx(path, AtlasSize, codePoints, codePoints.Length);
            if (IsFontValid(font))
            {
                // Mipmaps keep small text smooth when the 64 px atlas is drawn at 14-30 px.
                GenTextureMipmaps(ref font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                loaded.Add(font);
                var ttf = new GameFont(font, true);
                byName[name] = ttf;
                return ttf;
            }
        }

        log.Write($"font '{name}' was not found or is not a valid font file; using the built-in font");
        var builtIn = new GameFont(GetFontDefault(), false);
        byName[name] = builtIn;
        return builtIn;
    }

    /// <summary>True when a font of this name would load from a file (the game's content or the system's fonts).</summary>
    public static bool Exists(string contentRoot, string name) => Locate(contentRoot, name) is not null;

    private string? Locate(string name) => Locate(ContentRoot, name);

    private static string? Locate(string contentRoot, string name)
    {
        var file = name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? name : name + ".ttf";
        if (Path.IsPathRooted(file))
            return File.Exists(file) ? file : null;
        // The game's own fonts ship under content/ (e.g. "fonts/DejaVuSans.ttf").
        if (SpriteCache.PathOf(contentRoot, file) is { } shipped && File.Exists(shipped))
            return shipped;
        if (file.Contains('/') || file.Contains('\\'))
            return null;
        foreach (var folder in FontFolders)
        {
            var direct = Path.Combine(folder, file);
            if (File.Exists(direct))
                return direct;
        }

        try
        {
            foreach (var found in Directory.EnumerateFiles("/usr/share/fonts", file, SearchOption.AllDirectories))
                return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No font folder: the built-in font it is.
        }

        return null;
    }

    public void Dispose()
    {
        foreach (var f in loaded)
            UnloadFont(f);
        loaded.Clear();
    }
}

/// <summary>A loaded font and whether it is a TrueType atlas (true) or raylib's built-in bitmap font.</summary>
public readonly record struct GameFont(Font Font, bool IsTrueType)
{
    /// <summary>Letter spacing for a size in pixels: TrueType advances include it; the built-in font wants size/10.</summary>
    public float Spacing(float size) => IsTrueType ? 0f : Math.Max(10, (int)MathF.Round(size)) / 10;
}
