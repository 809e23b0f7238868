using System.Collections.Frozen;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Ui;

/// <summary>
/// Icons on buttons, chosen by caption. A symbol caption ("II", "&lt;", "CAM") is replaced by its icon: the
/// caption text stays on the button, switched off. A worded caption keeps its text and gets its icon at the
/// left, the text moved over to make room. The icons are drawn by the desktop renderer ("icon:" sprites).
/// </summary>
public static class ButtonIcons
{
    public const string SpritePrefix = Image.IconPrefix;

    private static readonly FrozenDictionary<string, string> Symbols = new Dictionary<string, string>
    {
        ["II"] = "pause", ["<"] = "left", [">"] = "right", ["CAM"] = "camera",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static readonly FrozenDictionary<string, string> Worded = new Dictionary<string, string>
    {
        ["Sound On"] = "sound-on", ["Sound Off"] = "sound-off", ["Quit"] = "power", ["Garage"] = "garage",
        ["Career"] = "trophy", ["Free Drive"] = "wheel", ["Desert Drive"] = "sun", ["Stunt Park"] = "ramp",
        ["Quick Play"] = "play", ["Endless Highway"] = "road",
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The icon for a caption, and whether it stands in for the caption; null when it has none.</summary>
    public static (string Icon, bool ReplacesText)? For(string caption) =>
        Symbols.TryGetValue(caption, out var s) ? (s, true) : Worded.TryGetValue(caption, out var w) ? (w, false) : null;

    /// <summary>Every icon name a caption can lead to (the renderer must draw each).</summary>
    public static IEnumerable<string> AllIcons => Symbols.Values.Concat(Worded.Values);

    /// <summary>Adds the caption's icon to a button built with a "Label" child; nothing for other captions.</summary>
    public static void Attach(SceneObject button, string caption, Vector2 size)
    {
        if (For(caption) is not var (icon, replaces))
            return;
        var label = button.FindChild("Label");
        var o = button.CreateChild("Icon");
        var rect = o.AddComponent<UiRect>();
        o.AddComponent(new Image { Sprite = SpritePrefix + icon, Whole = true, Colour = Colour.White });
        if (replaces)
        {
            var side = MathF.Min(size.X, size.Y) * 0.55f;
            rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(side));
            if (label?.GetComponent<Text>() is { } text)
                text.Enabled = false;
            return;
        }

        var iconSide = MathF.Min(size.Y * 0.6f, 30f);
        rect.Place(new Vector2(0f, 0.5f), new Vector2(10f + iconSide / 2, 0f), new Vector2(iconSide));
        if (label?.GetComponent<UiRect>() is { } labelRect)
            labelRect.OffsetMin = labelRect.OffsetMin with { X = labelRect.OffsetMin.X + iconSide + 6f };
    }
}
