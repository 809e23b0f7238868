using GateRally.Engine;
using GateRally.Engine.Assets;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Sprite pictures by name (a PNG path under content/, e.g. "ui/button.png", or an icon the game draws
/// itself, "icon:pause"), each read from disk or drawn once per renderer. A name that leaves the content folder or finds no picture is logged once and draws as plain colour.
/// </summary>
public sealed class SpriteCache(GameLog log, string contentRoot) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> byName = new(StringComparer.Ordinal);

    /// <summary>Files read so far (a repeated name is served from memory).</summary>
    public int Loads { get; private set; }

    public Texture2D? Get(string name)
    {
        if (byName.TryGetValue(name, out var known))
            return known;
        Texture2D? texture = null;
        var path = PathOf(contentRoot, name);
        if (name.StartsWith(IconPainter.Prefix, StringComparison.Ordinal))
        {
            texture = IconPainter.Load(name[IconPainter.Prefix.Length..]);
            if (texture is null)
                log.Write($"icon '{name}' is not one the game draws; drawing colour only");
        }
        else if (path is null)
        {
            log.Write($"sprite '{name}' is not a plain name inside the content folder; drawing colour only");
        }
        else if (!File.Exists(path))
        {
            log.Write($"sprite '{name}' was not found at {path}; drawing colour only");
        }
        else
        {
            Loads++;
            var t = LoadTexture(path);
            if (IsTextureValid(t))
            {
                SetTextureFilter(t, TextureFilter.Bilinear);
                SetTextureWrap(t, TextureWrap.Clamp);
                texture = t;
            }
            else
            {
                log.Write($"sprite '{name}' at {path} is not a picture raylib can read; drawing colour only");
            }
        }

        byName[name] = texture;
        return texture;
    }

    /// <summary>Where a content name lives in <paramref name="contentRoot"/>; null for names that could reach outside it.</summary>
    public static string? PathOf(string contentRoot, string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\\') || name.Split('/').Any(p => p is ".." or "." or ""))
            return null;
        return Path.Combine(contentRoot, name);
    }

    public void Dispose()
    {
        foreach (var t in byName.Values)
            if (t is { } texture)
                UnloadTexture(texture);
        byName.Clear();
    }
}
