using GateRally.Desktop.Rendering;
using GateRally.Desktop.Sound;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Widgets;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// Checks that every sprite, font and sound a scene names is one this program has: a picture file under
/// content/ (or an icon it draws itself), a font file, a sound it generates (or the engine tone). Without this a
/// missing one only shows as a plain colour, the built-in font or silence, and a log line when first drawn.
/// </summary>
public static class AssetCheck
{
    /// <summary>The engine's tone is fed as a stream, not played from the tone library.</summary>
    private const string EngineClip = "engine";

    /// <summary>One line per name the scene asks for that this program cannot give.</summary>
    public static List<string> Missing(SceneAssets assets, string contentRoot)
    {
        var missing = new List<string>();
        foreach (var sprite in assets.Sprites)
        {
            if (sprite.StartsWith(Image.IconPrefix, StringComparison.Ordinal))
            {
                if (!IconPainter.Names.Contains(sprite[Image.IconPrefix.Length..]))
                    missing.Add($"sprite '{sprite}' is not an icon the game draws");
            }
            else if (SpriteCache.PathOf(contentRoot, sprite) is not { } path)
            {
                missing.Add($"sprite '{sprite}' is not a plain name inside the content folder");
            }
            else if (!File.Exists(path))
            {
                missing.Add($"sprite '{sprite}' was not found at {path}");
            }
        }

        foreach (var font in assets.Fonts)
            if (!FontCache.Exists(contentRoot, font))
                missing.Add($"font '{font}' was not found");
        foreach (var sound in assets.Sounds)
            if (sound != EngineClip && !ToneLibrary.Names.Contains(sound))
                missing.Add($"sound '{sound}' is not one the game makes");
        return missing;
    }

    /// <summary>From now on each scene the runtime loads is checked as it starts; each missing name is logged
    /// once a run, saying which scene asked for it.</summary>
    public static void Watch(GameRuntime runtime, GameLog log)
    {
        var reported = new HashSet<string>(StringComparer.Ordinal);
        void Check(Scene scene)
        {
            foreach (var line in Missing(SceneAssets.Of(scene), Resources.ContentRoot(scene.Runtime)))
                if (reported.Add(line))
                    log.Write($"missing asset in scene \"{scene.Name}\": {line}");
        }

        runtime.SceneLoaded += Check;
    }
}
