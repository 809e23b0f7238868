namespace GateRally.Engine.Assets;

/// <summary>
/// The sprite, font and sound names a scene's widgets and audio sources ask for, hidden objects included (a
/// panel shown later draws its sprites then), each name once, in order.
/// </summary>
public sealed record SceneAssets(IReadOnlyList<string> Sprites, IReadOnlyList<string> Fonts, IReadOnlyList<string> Sounds)
{
    public static SceneAssets Of(Scene scene)
    {
        var sprites = new SortedSet<string>(StringComparer.Ordinal);
        var fonts = new SortedSet<string>(StringComparer.Ordinal);
        var sounds = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed)
                continue;
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Widgets.Image { Sprite: { Length: > 0 } sprite }:
                        sprites.Add(sprite);
                        break;
                    case Widgets.Text { Font: { Length: > 0 } font }:
                        fonts.Add(font);
                        break;
                    case Audio.AudioSource { Clip: { Length: > 0 } clip }:
                        sounds.Add(clip);
                        break;
                }
            }
        }

        return new SceneAssets([.. sprites], [.. fonts], [.. sounds]);
    }
}
