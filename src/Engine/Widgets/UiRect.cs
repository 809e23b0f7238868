using System.Numerics;

namespace GateRally.Engine.Widgets;

/// <summary>A rectangle in layout pixels (1280x720 on the reference window, y down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Centre => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Where a widget sits: anchors are fractions of the parent's rectangle (0,0 top left; 1,1 bottom right);
/// the offsets, in layout pixels, move the anchored corners. Objects without a UiRect fill their parent.
/// <para>
/// Directly on the screen (a canvas, or boxes that fill it) the window may be wider or taller than the
/// 1280x720 reference the layouts are written for. On each axis where a widget is pinned to one anchor, it is
/// first placed on the reference and then follows the window edge it is nearest to: in the first third it
/// keeps its distance from the left (top), in the last third from the right (bottom), in between from the
/// centre. A widget as wide (tall) as the reference stretches with the window instead. So corners stay in
/// corners and centred panels stay centred, and the reference window lays out exactly as written.
/// </para>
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

    /// <summary>The object's rectangle in its canvas's layout pixels, for the window of this frame.</summary>
    public static Rect Compute(SceneObject o) => Compute(o, out _, out _);

    /// <summary>The object's rectangle in window pixels.</summary>
    public static Rect ComputeWindow(SceneObject o)
    {
        var r = Compute(o);
        var s = Canvas.Of(o)?.Scale ?? 1f;
        return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    // wholeX/wholeY: the rectangle spans the canvas's whole area on that axis, so children are laid out
    // against the window's edges rather than their parent's.
    private static Rect Compute(SceneObject o, out bool wholeX, out bool wholeY)
    {
        Rect parent;
        bool parentWholeX, parentWholeY;
        var canvas = o.GetComponent<Canvas>();
        if (canvas is not null || o.Parent is null)
        {
            parent = canvas?.Area ?? Canvas.ReferenceRect;
            parentWholeX = parentWholeY = true;
        }
        else
        {
            parent = Compute(o.Parent, out parentWholeX, out parentWholeY);
        }

        var r = o.GetComponent<UiRect>();
        if (r is null)
        {
            wholeX = parentWholeX;
            wholeY = parentWholeY;
            return parent;
        }

        var (x0, x1) = Axis(parent.X, parent.Width, Canvas.ReferenceWidth, parentWholeX,
            r.AnchorMin.X, r.AnchorMax.X, r.OffsetMin.X, r.OffsetMax.X, out wholeX);
        var (y0, y1) = Axis(parent.Y, parent.Height, Canvas.ReferenceHeight, parentWholeY,
            r.AnchorMin.Y, r.AnchorMax.Y, r.OffsetMin.Y, r.OffsetMax.Y, out wholeY);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static (float Start, float End) Axis(float start, float length, float reference, bool onScreen,
        float anchorMin, float anchorMax, float offsetMin, float offsetMax, out bool whole)
    {
        whole = false;
        if (!onScreen || anchorMin != anchorMax)
        {
            whole = onScreen && anchorMin == 0f && anchorMax == 1f && offsetMin == 0f && offsetMax == 0f;
            return (start + length * anchorMin + offsetMin, start + length * anchorMax + offsetMax);
        }

        // Pinned to one anchor directly on the screen: place on the reference, then follow the nearest edge.
        var a = reference * anchorMin + offsetMin;
        var b = reference * anchorMin + offsetMax;
        var extra = length - reference;
        if (b - a >= reference - 0.5f)
        {
            whole = a <= 0f && b >= reference;
            return (start + a, start + b + extra);
        }

        var centre = (a + b) / 2;
        var follow = centre < reference / 3f ? 0f : centre > reference * 2f / 3f ? 1f : 0.5f;
        return (start + a + extra * follow, start + b + extra * follow);
    }
}
