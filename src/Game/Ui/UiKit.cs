using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Ui;

/// <summary>
/// Small builders for widgets on the 1280x720 layout: boxes, panels, labels, buttons with a label child, and
/// sliders. Anchors are fractions of the parent (0,0 top left); offsets and sizes are reference pixels.
/// </summary>
public static class UiKit
{
    public static readonly Colour PanelBack = new(12, 16, 26, 215);
    public static readonly Colour StripBack = new(12, 16, 26, 160);
    public static readonly Colour TitleColour = new(255, 214, 64);
    public static readonly Colour Good = new(46, 160, 90);
    public static readonly Colour Bad = new(200, 64, 56);
    public static readonly Colour Neutral = new(44, 110, 200);
    public static readonly Colour Quiet = new(70, 78, 96);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>An empty placed box.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>().Place(anchor, offset, size);
        return o;
    }

    /// <summary>
    /// The vehicle rules write the gate count into the first text under "CheckPoint"; a scene without gates
    /// (menus with cars on show, free maps, the stunt park) gets this unshown one, so they find it.
    /// </summary>
    public static void UnshownGateLabel(Scene scene) =>
        scene.CreateObject("CheckPoint").AddComponent(new Text { Value = "", Enabled = false });

    /// <summary>A box filling its parent, inset by <paramref name="inset"/> pixels.</summary>
    public static SceneObject Filled(SceneObject parent, string name, float inset = 0f)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<UiRect>().Fill(inset);
        return o;
    }

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Colour colour, float roundness = 0.12f)
    {
        var o = Box(parent, name, anchor, offset, size);
        o.AddComponent(new Image { Colour = colour, Roundness = roundness });
        return o;
    }

    public static Text Label(SceneObject parent, string name, string value, int fontSize, Vector2 anchor, Vector2 offset, Vector2 size,
        Colour? colour = null, TextAlign align = TextAlign.Centre)
    {
        var o = Box(parent, name, anchor, offset, size);
        return o.AddComponent(new Text { Value = value, FontSize = fontSize, Colour = colour ?? Colour.White, Align = align });
    }

    /// <summary>A button with its caption on a "Label" child (and its icon, if the caption has one, on an
    /// "Icon" child); the listeners run in the order given.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Colour colour, params Action[] onClick)
    {
        var o = Box(parent, name, anchor, offset, size);
        o.AddComponent(new Image { Colour = colour, Roundness = 0.3f });
        var button = o.AddComponent(new Button { Colour = colour });
        foreach (var action in onClick)
            button.AddListener(action);
        var label = Filled(o, "Label");
        label.AddComponent(new Text { Value = caption, FontSize = Math.Clamp((int)(size.Y * 0.45f), 18, 34) });
        ButtonIcons.Attach(o, caption, size);
        return button;
    }

    /// <summary>
    /// A screen over the scene: a dimmed backdrop that takes every click (returned in <paramref name="root"/>, which
    /// holds it all), a large panel with <paramref name="title"/> and a Close button running <paramref name="close"/>.
    /// </summary>
    public static SceneObject OverlayPanel(SceneObject overlay, string title, Action close, out SceneObject root)
    {
        root = Filled(overlay, "Backdrop");
        root.AddComponent(new Image { Colour = new Colour(0, 0, 0, 160), Roundness = 0f, BlocksPointer = true });
        var panel = Panel(root, "Panel", Centre, Vector2.Zero, new Vector2(1080, 660), new Colour(14, 18, 30, 248), 0.05f);
        Label(panel, "Title", title, 48, TopCentre, new Vector2(0, 44), new Vector2(600, 60), TitleColour);
        Button(panel, "Close", "Close", TopRight, new Vector2(-90, 44), new Vector2(140, 48), Bad, close);
        return panel;
    }

    public static Slider Slider(SceneObject parent, string name, float min, float max, float value, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = Box(parent, name, anchor, offset, size);
        var slider = o.AddComponent(new Slider { Min = min, Max = max });
        slider.Value = value;
        return slider;
    }
}
