using System.Numerics;
using GateRally.Engine.Platform;

namespace GateRally.Engine.Widgets;

/// <summary>
/// Root of an on-screen widget tree. Layouts are written against a 1280x720 reference; on the real window the
/// canvas covers every pixel: its area is the window divided by one uniform scale (the smaller of width/1280
/// and height/720, times <see cref="ScaleFactor"/>), so text and panels keep their proportions while
/// things placed near an edge of the reference follow that edge of the window (see <see cref="UiRect"/>).
/// At 1280x720 and factor 1 the area is the reference itself. Canvases draw in order of
/// <see cref="SortOrder"/>, then creation.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public static readonly Rect ReferenceRect = new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Smallest and largest <see cref="ScaleFactor"/> honoured; outside this text is unreadable or the layout overflows.</summary>
    public const float MinScaleFactor = 0.5f, MaxScaleFactor = 2f;

    private float scaleFactor = 1f;

    public int SortOrder { get; set; }

    /// <summary>
    /// Extra size of everything on this canvas (1 = as laid out). The player's HUD scale goes here; the
    /// area shrinks by the same amount, so edge-bound widgets stay on their edges.
    /// </summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = float.IsFinite(value) ? Math.Clamp(value, MinScaleFactor, MaxScaleFactor) : 1f;
    }

    /// <summary>Uniform scale from reference pixels to a window of the given size (factor 1).</summary>
    public static float Fit(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f))
            return 1f; // minimised or not yet sized: lay out as the reference
        return MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
    }

    /// <summary>Window pixels per layout pixel of this canvas on a window of the given size.</summary>
    public float ScaleFor(Vector2 windowSize) => Fit(windowSize.X, windowSize.Y) * scaleFactor;

    /// <summary>The whole window in this canvas's layout pixels.</summary>
    public Rect AreaFor(Vector2 windowSize)
    {
        if (!(windowSize.X > 0f) || !(windowSize.Y > 0f))
            windowSize = new Vector2(ReferenceWidth, ReferenceHeight);
        var s = ScaleFor(windowSize);
        return new Rect(0, 0, windowSize.X / s, windowSize.Y / s);
    }

    /// <summary>Window size this canvas lays out for: the one the host reported for this frame.</summary>
    public Vector2 WindowSize => SceneObject.Scene.Runtime.Input.WindowSize;

    public float Scale => ScaleFor(WindowSize);

    public Rect Area => AreaFor(WindowSize);

    /// <summary>
    /// True for a canvas on an object inside another canvas: an inset that keeps its place in the outer
    /// canvas's drawing order (and its name and index there) but lays out against the screen at its own scale
    /// (a HUD piece that follows the HUD scale). It is drawn and hit as part of the outer canvas, not on its own.
    /// </summary>
    public bool IsInset
    {
        get
        {
            for (var at = SceneObject.Parent; at is not null; at = at.Parent)
                if (at.GetComponent<Canvas>() is not null)
                    return true;
            return false;
        }
    }

    /// <summary>The canvas an object draws on: the nearest one up its chain, or none.</summary>
    public static Canvas? Of(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (at.GetComponent<Canvas>() is { } c)
                return c;
        return null;
    }
}
