using System.Numerics;
using GateRally.Engine;

namespace GateRally.Desktop.Rendering;

/// <summary>What kind of thing a <see cref="WidgetDraw"/> paints.</summary>
public enum WidgetDrawKind : byte
{
    Button,
    Image,
    Sketch,
    Slider,
    Text,
}

/// <summary>
/// One thing the interface paints in a frame, with every value its pixels depend on: two equal draws paint the
/// same pixels, so a region whose draws all equal last frame's need not be painted again. A sketch (the map)
/// keeps its lines in lists it changes in place, so it never counts as unchanged.
/// </summary>
public readonly struct WidgetDraw : IEquatable<WidgetDraw>
{
    public WidgetDraw(WidgetDrawKind kind, Component widget, Component? image, Vector4 rect, float scale, Colour colour,
        float a, float b, string? word, string? font, int flags, PixelBox bounds)
    {
        Kind = kind;
        Widget = widget;
        Image = image;
        Rect = rect;
        Scale = scale;
        Colour = colour;
        A = a;
        B = b;
        Word = word;
        Font = font;
        Flags = flags;
        Bounds = bounds;
    }

    public WidgetDrawKind Kind { get; }

    /// <summary>The button, image, sketch, slider or text drawn.</summary>
    public Component Widget { get; }

    /// <summary>A button's own image (its sprite, fill and roundness), if it has one.</summary>
    public Component? Image { get; }

    /// <summary>Layout rectangle in window pixels: x, y, width, height.</summary>
    public Vector4 Rect { get; }

    /// <summary>The canvas's scale when drawn (line widths, font sizes, nine-slice corners).</summary>
    public float Scale { get; }

    /// <summary>The colour painted: a button's tint after hover and press, an image's or a text's colour.</summary>
    public Colour Colour { get; }

    /// <summary>Kind-dependent numbers: fill and roundness, a slider's position, a text's font size.</summary>
    public float A { get; }
    public float B { get; }

    /// <summary>A text's value or an image's sprite name.</summary>
    public string? Word { get; }

    /// <summary>A text's font.</summary>
    public string? Font { get; }

    /// <summary>Kind-dependent switches: an image drawn whole, a text's alignment and shadow.</summary>
    public int Flags { get; }

    /// <summary>Every pixel the draw may touch, window pixels, clipped to the window.</summary>
    public PixelBox Bounds { get; }

    public bool Equals(WidgetDraw other) =>
        Kind != WidgetDrawKind.Sketch && Kind == other.Kind && ReferenceEquals(Widget, other.Widget) && ReferenceEquals(Image, other.Image) &&
        Rect == other.Rect && Scale == other.Scale && Colour == other.Colour && A == other.A && B == other.B &&
        string.Equals(Word, other.Word, StringComparison.Ordinal) && string.Equals(Font, other.Font, StringComparison.Ordinal) &&
        Flags == other.Flags && Bounds == other.Bounds;

    public override bool Equals(object? obj) => obj is WidgetDraw d && Equals(d);

    public override int GetHashCode() => HashCode.Combine(Kind, Widget, Rect, Colour, Word);

    public static bool operator ==(WidgetDraw a, WidgetDraw b) => a.Equals(b);

    public static bool operator !=(WidgetDraw a, WidgetDraw b) => !a.Equals(b);
}

/// <summary>A rectangle of whole window pixels from (X0, Y0) up to but not including (X1, Y1).</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    public bool Overlaps(in PixelBox o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    /// <summary>The whole pixels a float rectangle touches, grown by <paramref name="margin"/>, inside a window of this size.</summary>
    public static PixelBox Around(float x, float y, float width, float height, float margin, int windowWidth, int windowHeight)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(width) || !float.IsFinite(height))
            return new PixelBox(0, 0, windowWidth, windowHeight);
        var x0 = (int)MathF.Floor(Math.Clamp(x - margin, 0f, windowWidth));
        var y0 = (int)MathF.Floor(Math.Clamp(y - margin, 0f, windowHeight));
        var x1 = (int)MathF.Ceiling(MathF.Min(windowWidth, x + MathF.Max(0f, width) + margin));
        var y1 = (int)MathF.Ceiling(MathF.Min(windowHeight, y + MathF.Max(0f, height) + margin));
        return new PixelBox(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    public PixelBox Union(in PixelBox o) =>
        IsEmpty ? o : o.IsEmpty ? this : new PixelBox(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
}
