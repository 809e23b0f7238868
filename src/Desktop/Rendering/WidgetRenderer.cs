using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Image = GateRally.Engine.Widgets.Image;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Draws every active canvas (by sort order, then creation) over the 3D view: each widget tree in hierarchy
/// order, laid out by UiRect for the window's real shape and scaled uniformly by its canvas. An image or button with
/// a sprite draws the picture stretched by nine-slice, tinted by its colour. Each frame first lists what it
/// paints (<see cref="WidgetDraw"/>), then paints the list: into the window, or through the cached picture,
/// which paints again only the tiles where the list changed.
/// </summary>
public sealed unsafe class WidgetRenderer : IDisposable
{
    /// <summary>Corner roundness of a button without an Image to say otherwise (0..1).</summary>
    public const float ButtonRoundness = 0.3f;

    private readonly FontCache fonts;
    private readonly TextLabels labels = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private Vector2 window;
    private Scene? cachedScene;
    private int cachedComponentCount = -1;
    private float scale = 1f;
    private Button? hovered;

    // This frame's draws, and those the cached picture holds (last frame's); swapped after each frame.
    private List<WidgetDraw> draws = new();
    private List<WidgetDraw> cached = new();
    // Set when this frame's draws were listed and painted ahead of the 3D view.
    private bool preparedFrame;
    // Set when Prepare found this frame's interface better painted straight into the window.
    private bool directFrame;
    private readonly WidgetCache cache = new();

    private readonly SpriteCache sprites;

    public WidgetRenderer(FontCache fonts)
    {
        this.fonts = fonts;
        sprites = new SpriteCache(fonts.Log, fonts.ContentRoot);
    }

    public TextLabels Labels => labels;

    public SpriteCache Sprites => sprites;

    /// <summary>Paints the interface from a cached picture, again only where it changed; off draws it all each frame.</summary>
    public bool UseCache { get; set; } = true;

    /// <summary>The cached picture and its counts.</summary>
    public WidgetCache Cache => cache;

    public void Dispose()
    {
        cache.Dispose();
        sprites.Dispose();
    }

    /// <summary>Where this frame's draws are also written; null (the normal case) records nothing.</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>
    /// Lists this frame's widget draws and paints the changed ones into the cached picture; call before the 3D
    /// view, then <see cref="Draw"/> after it puts them on screen. A frame without this call draws in one go.
    /// </summary>
    public void Prepare(Scene scene, PointerEvents pointer, int width, int height)
    {
        preparedFrame = directFrame = false;
        if (Recording is not null || !UseCache)
            return;
        ListDraws(scene, pointer, width, height);
        var painted = cache.Prepare(this, cached, draws, width, height);
        (cached, draws) = (draws, cached);
        preparedFrame = painted;
        directFrame = !painted;
    }

    public void Draw(Scene scene, PointerEvents pointer, int width, int height)
    {
        // A frame that skipped Prepare gets it now (the copy then waits for the 3D view, but shows the same).
        if (!preparedFrame && !directFrame)
            Prepare(scene, pointer, width, height);

        // Prepare swapped the lists: this frame's draws are the cached one now.
        if (preparedFrame)
        {
            cache.Composite(this, cached, height);
        }
        else if (directFrame)
        {
            PaintAll(cached);
        }
        else
        {
            // A recorded frame is replayed draw by draw, so it is painted straight into the window.
            ListDraws(scene, pointer, width, height);
            PaintAll(draws);
            cache.Forget();
            (cached, draws) = (draws, cached);
        }

        preparedFrame = directFrame = false;
    }

    private void PaintAll(List<WidgetDraw> list)
    {
        for (var i = 0; i < list.Count; i++)
            Paint(list[i]);
    }

    private void ListDraws(Scene scene, PointerEvents pointer, int width, int height)
    {
        Refresh(scene);
        hovered = pointer.Hovered;

        ordered.Clear();
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled && canvases[i].IsAlive && !canvases[i].IsInset)
                ordered.Add(canvases[i]);
        // Insertion sort: stable (creation order breaks ties) and allocation-free; canvases are few.
        for (var i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var j = i - 1;
            while (j >= 0 && ordered[j].SortOrder > c.SortOrder)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }

            ordered[j + 1] = c;
        }

        window = new Vector2(width, height);
        draws.Clear();
        for (var i = 0; i < ordered.Count; i++)
        {
            // Each canvas has its own scale (the HUD may be drawn larger); layout rectangles start at the window's corner.
            scale = ordered[i].ScaleFor(window);
            Collect(ordered[i].SceneObject);
        }
    }

    private void Refresh(Scene scene)
    {
        if (ReferenceEquals(scene, cachedScene) && scene.ComponentCount == cachedComponentCount)
            return;
        if (!ReferenceEquals(scene, cachedScene))
            labels.Clear();
        cachedScene = scene;
        cachedComponentCount = scene.ComponentCount;
        canvases.Clear();
        scene.FindAll(canvases, includeInactive: true);
    }

    /// <summary>Layout rectangle of the canvas being drawn to window pixels.</summary>
    public Rectangle ToScreen(Rect r) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>Lists what the tree under <paramref name="o"/> paints, in the order it is painted.</summary>
    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
            return;
        Image? image = null;
        Button? button = null;
        Slider? slider = null;
        Text? text = null;
        Sketch? sketch = null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image im when im.Enabled && !im.IsRemoved: image = im; break;
                case Button b when !b.IsRemoved: button = b; break;
                case Slider sl when sl.Enabled && !sl.IsRemoved: slider = sl; break;
                case Text t when t.Enabled && !t.IsRemoved: text = t; break;
                case Sketch sk when sk.Enabled && !sk.IsRemoved: sketch = sk; break;
            }
        }

        if (image is not null || button is not null || slider is not null || text is not null || sketch is not null)
        {
            var rect = ToScreen(UiRect.Compute(o));
            if (button is not null)
                AddButton(button, image, rect);
            else if (image is not null)
                AddImage(image, rect);
            if (sketch is not null)
                Add(WidgetDrawKind.Sketch, sketch, null, rect, default, 0f, 0f, null, null, 0, SketchBounds(sketch, rect));
            if (slider is not null)
            {
                var reach = MathF.Max(6f, rect.Height * 0.45f) + 2f * scale + 1f;
                Add(WidgetDrawKind.Slider, slider, null, rect, default, slider.Normalized, 0f, null, null, 0, Box(rect, reach));
            }

            if (text is not null)
                AddText(text, rect);
        }

        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            // An inset canvas is drawn in its place here, at its own scale.
            if (child.GetComponent<Canvas>() is { } inset)
            {
                var outer = scale;
                scale = inset.ScaleFor(window);
                Collect(child);
                scale = outer;
            }
            else
            {
                Collect(child);
            }
        }
    }

    private void Add(WidgetDrawKind kind, Component widget, Component? image, Rectangle rect, Colour colour, float a, float b, string? word, string? font,
        int flags, PixelBox bounds) =>
        draws.Add(new WidgetDraw(kind, widget, image, new Vector4(rect.X, rect.Y, rect.Width, rect.Height), scale, colour, a, b, word, font, flags, bounds));

    private PixelBox Box(Rectangle r, float margin) => PixelBox.Around(r.X, r.Y, r.Width, r.Height, margin, (int)window.X, (int)window.Y);

    private void AddButton(Button button, Image? image, Rectangle rect)
    {
        var usable = button.Interactable && button.IsActiveAndEnabled;
        var tint = ColourMath.ButtonTint(button.Colour, usable, usable && ReferenceEquals(button, hovered), usable && button.IsHeld);
        if (tint.A == 0 || rect.Width <= 0f || rect.Height <= 0f)
            return;
        var roundness = image is null ? ButtonRoundness : Math.Clamp(image.Roundness, 0f, 1f);
        Add(WidgetDrawKind.Button, button, image, rect, tint, image?.Fill ?? 1f, roundness, image?.Sprite, null, 0, Box(rect, 1f));
    }

    private void AddImage(Image image, Rectangle rect)
    {
        if (image.Colour.A == 0 || image.Fill <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        Add(WidgetDrawKind.Image, image, null, rect, image.Colour, image.Fill, image.Roundness, image.Sprite, null, image.Whole ? 1 : 0, Box(rect, 1f));
    }

    private void AddText(Text text, Rectangle rect)
    {
        if (string.IsNullOrEmpty(text.Value) || text.Colour.A == 0)
            return;
        var (font, size, label, position) = Place(text, rect);
        var m = label.Measured;
        // The glyphs may reach past their measured box (accents, descenders) and the shadow lies below and right.
        var margin = MathF.Max(1f, MathF.Round(size * 0.06f)) + size * 0.25f + 1f;
        var box = PixelBox.Around(position.X, position.Y, m.X, m.Y, margin, (int)window.X, (int)window.Y).Union(Box(rect, 1f));
        Add(WidgetDrawKind.Text, text, null, rect, text.Colour, size, font.Spacing(size), text.Value, text.Font,
            (int)text.Align | (text.Shadow ? 16 : 0), box);
    }

    /// <summary>Every pixel a sketch's lines, dots and arrows can reach, with its own rectangle.</summary>
    private PixelBox SketchBounds(Sketch sketch, Rectangle rect)
    {
        var origin = new Vector2(rect.X, rect.Y);
        var size = new Vector2(rect.Width, rect.Height);
        var min = origin;
        var max = origin + size;
        var reach = 2f;
        foreach (var line in sketch.Lines)
        {
            if (!line.Visible)
                continue;
            reach = MathF.Max(reach, line.Width * scale);
            foreach (var p in line.Points)
                (min, max) = (Vector2.Min(min, origin + p * size), Vector2.Max(max, origin + p * size));
        }

        foreach (var dot in sketch.Dots)
        {
            if (!dot.Visible)
                continue;
            var r = new Vector2(MathF.Max(1f, dot.Radius * scale));
            (min, max) = (Vector2.Min(min, origin + dot.At * size - r), Vector2.Max(max, origin + dot.At * size + r));
        }

        foreach (var arrow in sketch.Arrows)
        {
            if (!arrow.Visible)
                continue;
            var c = arrow.Corners(origin, size, scale, MathF.Max(0f, arrow.OutlineWidth) * scale);
            min = Vector2.Min(Vector2.Min(min, c.Tip), Vector2.Min(Vector2.Min(c.Left, c.Right), c.Notch));
            max = Vector2.Max(Vector2.Max(max, c.Tip), Vector2.Max(Vector2.Max(c.Left, c.Right), c.Notch));
        }

        return PixelBox.Around(min.X, min.Y, max.X - min.X, max.Y - min.Y, reach + 1f, (int)window.X, (int)window.Y);
    }

    /// <summary>Paints one listed draw (into the window or the cached picture) at the scale it was listed with.</summary>
    public void Paint(in WidgetDraw d)
    {
        scale = d.Scale;
        var rect = new Rectangle(d.Rect.X, d.Rect.Y, d.Rect.Z, d.Rect.W);
        switch (d.Kind)
        {
            case WidgetDrawKind.Button: DrawButton(d.Colour, (Image?)d.Image, d.B, rect); break;
            case WidgetDrawKind.Image: DrawImage((Image)d.Widget, rect); break;
            case WidgetDrawKind.Sketch: SketchPainter.Draw((Sketch)d.Widget, rect, scale); break;
            case WidgetDrawKind.Slider: DrawSlider((Slider)d.Widget, rect); break;
            case WidgetDrawKind.Text: DrawText((Text)d.Widget, rect); break;
        }
    }

    private void DrawImage(Image image, Rectangle rect)
    {
        if (image.Colour.A == 0 || image.Fill <= 0f || rect.Width <= 0f || rect.Height <= 0f)
            return;
        rect.Width *= image.Fill;
        if (SpriteOf(image) is { } texture)
        {
            if (image.Whole)
                DrawWhole(texture, rect, ColourMath.ToRaylib(image.Colour));
            else
                NineSlice.Draw(texture, rect, ColourMath.ToRaylib(image.Colour), scale, Recording);
        }
        else
            Rounded(rect, Math.Clamp(image.Roundness, 0f, 1f), ColourMath.ToRaylib(image.Colour));
    }

    private void Rounded(Rectangle rect, float roundness, Color colour)
    {
        DrawRectangleRounded(rect, roundness, 8, colour);
        Recording?.RoundedRectangle(rect, roundness, 8, colour);
    }

    private void Circle(Vector2 centre, float radius, Color colour)
    {
        DrawCircleV(centre, radius, colour);
        Recording?.Circle(centre, radius, colour);
    }

    /// <summary>A picture fitted inside a rectangle, centred, its shape kept: icons.</summary>
    private void DrawWhole(Texture2D texture, Rectangle rect, Color tint)
    {
        if (texture.Width <= 0 || texture.Height <= 0)
            return;
        var k = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
        var w = texture.Width * k;
        var h = texture.Height * k;
        var to = new Rectangle(MathF.Round(rect.X + (rect.Width - w) / 2), MathF.Round(rect.Y + (rect.Height - h) / 2), MathF.Round(w), MathF.Round(h));
        var from = new Rectangle(0, 0, texture.Width, texture.Height);
        DrawTexturePro(texture, from, to, Vector2.Zero, 0f, tint);
        Recording?.Texture(texture, from, to, tint);
    }

    private Texture2D? SpriteOf(Image? image) =>
        image is { Sprite: { Length: > 0 } name } ? sprites.Get(name) : null;

    private void DrawButton(Colour tint, Image? image, float roundness, Rectangle rect)
    {
        if (image is not null)
            rect.Width *= image.Fill;
        if (SpriteOf(image) is { } texture)
            NineSlice.Draw(texture, rect, ColourMath.ToRaylib(tint), scale, Recording);
        else
            Rounded(rect, roundness, ColourMath.ToRaylib(tint));
    }

    private void DrawSlider(Slider slider, Rectangle rect)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var trackHeight = MathF.Max(4f, rect.Height * 0.3f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - trackHeight) / 2, rect.Width, trackHeight);
        Rounded(track, 1f, new Color(0, 0, 0, 110));
        var t = Math.Clamp(slider.Normalized, 0f, 1f);
        if (t > 0f)
            Rounded(track with { Width = track.Width * t }, 1f, new Color(255, 200, 40, 230));
        var knob = new Vector2(rect.X + rect.Width * t, rect.Y + rect.Height / 2);
        var radius = MathF.Max(6f, rect.Height * 0.45f);
        Circle(knob + new Vector2(0, 2 * scale), radius, new Color(0, 0, 0, 70));
        Circle(knob, radius, Color.White);
    }

    /// <summary>A text of several lines, each centred (or right-aligned) by itself.</summary>
    private static void DrawLines(Text text, TextLabels.Label label, GameFont font, float size, float spacing, Rectangle rect, float top)
    {
        var bytes = label.Bytes;
        fixed (byte* p = bytes)
        {
            for (var i = 0; i < label.LineCount; i++)
            {
                var (start, end) = label.Line(i);
                var w = label.LineWidth(i);
                var x = text.Align == TextAlign.Right ? rect.X + rect.Width - w : rect.X + (rect.Width - w) / 2;
                var position = new Vector2(MathF.Round(x), MathF.Round(top + i * label.LineStep));
                var kept = p[end];
                p[end] = 0; // draw this line alone
                if (text.Shadow)
                {
                    var drop = MathF.Max(1f, MathF.Round(size * 0.06f));
                    var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(text.Colour.A * 0.55f));
                    DrawTextEx(font.Font, (sbyte*)(p + start), position + new Vector2(drop, drop), size, spacing, shade);
                }

                DrawTextEx(font.Font, (sbyte*)(p + start), position, size, spacing, ColourMath.ToRaylib(text.Colour));
                p[end] = kept;
            }
        }
    }

    /// <summary>The font, whole-pixel size, measured label and top-left corner of a text in its rectangle.</summary>
    private (GameFont Font, float Size, TextLabels.Label Label, Vector2 Position) Place(Text text, Rectangle rect)
    {
        var font = fonts.Get(text.Font);
        // Whole pixels keep glyph edges crisp.
        var size = MathF.Max(1f, MathF.Round(text.FontSize * scale));
        var label = labels.Get(text, font, size);
        var m = label.Measured;
        var x = text.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - m.X,
            _ => rect.X + (rect.Width - m.X) / 2,
        };
        return (font, size, label, new Vector2(MathF.Round(x), MathF.Round(rect.Y + (rect.Height - m.Y) / 2)));
    }

    private void DrawText(Text text, Rectangle rect)
    {
        var (font, size, label, position) = Place(text, rect);
        var spacing = font.Spacing(size);
        if (label.LineCount > 1 && text.Align != TextAlign.Left)
        {
            DrawLines(text, label, font, size, spacing, rect, position.Y);
            return;
        }

        fixed (byte* p = label.Bytes)
        {
            if (text.Shadow)
            {
                var drop = MathF.Max(1f, MathF.Round(size * 0.06f));
                var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(text.Colour.A * 0.55f));
                DrawTextEx(font.Font, (sbyte*)p, position + new Vector2(drop, drop), size, spacing, shade);
                Recording?.Text(font.Font, label.Bytes, position + new Vector2(drop, drop), size, spacing, shade);
            }

            var colour = ColourMath.ToRaylib(text.Colour);
            DrawTextEx(font.Font, (sbyte*)p, position, size, spacing, colour);
            Recording?.Text(font.Font, label.Bytes, position, size, spacing, colour);
        }
    }
}
