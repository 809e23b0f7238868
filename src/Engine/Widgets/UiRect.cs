using System.Numerics;

namespace GateRally.Engine.Widgets;

/// <summary>A rectangle in reference pixels (1280x720, y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Where a widget sits: anchors are fractions of the parent's rectangle (0,0 top left; 1,1 bottom right);
/// the offsets, in reference pixels, move the anchored corners. Objects without a UiRect fill their parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }

    /// <summary>A fixed-size box centred at an anchor point, moved by <paramref name="offset"/>.</summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = offset - size / 2;
        OffsetMax = offset + size / 2;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> pixels on every side.</summary>
    public void Fill(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset);
        OffsetMax = new Vector2(-inset);
    }

    /// <summary>The widget's rectangle in reference pixels, with its canvas's <see cref="Canvas.Scale"/> applied.</summary>
    public static Rect Compute(SceneObject o)
    {
        var r = Local(o, out var s);
        return s == 1f ? r : new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>The scale of the canvas a widget is drawn on (1 when it is on none).</summary>
    public static float CanvasScale(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { } c)
                return c.SafeScale;
        return 1f;
    }

    /// <summary>The rectangle in the canvas's own unscaled space, and the canvas's scale.</summary>
    private static Rect Local(SceneObject o, out float scale)
    {
        Rect parent;
        var canvas = o.GetComponent<Canvas>();
        if (o.Parent is null || canvas is not null)
        {
            scale = canvas?.SafeScale ?? 1f;
            parent = scale == 1f ? Canvas.ReferenceRect : new Rect(0, 0, Canvas.ReferenceWidth / scale, Canvas.ReferenceHeight / scale);
        }
        else
        {
            parent = Local(o.Parent, out scale);
        }

        var r = o.GetComponent<UiRect>();
        if (r is null)
            return parent;
        var x0 = parent.X + parent.Width * r.AnchorMin.X + r.OffsetMin.X;
        var y0 = parent.Y + parent.Height * r.AnchorMin.Y + r.OffsetMin.Y;
        var x1 = parent.X + parent.Width * r.AnchorMax.X + r.OffsetMax.X;
        var y1 = parent.Y + parent.Height * r.AnchorMax.Y + r.OffsetMax.Y;
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
