namespace GateRally.Engine.Widgets;

/// <summary>
/// Root of an on-screen widget tree. Layout is against a 1280x720 reference, scaled uniformly to the window
/// (letterboxed on other aspect ratios). Canvases draw in order of <see cref="SortOrder"/>, then creation.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public static readonly Rect ReferenceRect = new(0, 0, ReferenceWidth, ReferenceHeight);

    public int SortOrder { get; set; }

    /// <summary>
    /// Size of this canvas's widgets relative to the normal layout (the HUD follows the player's HUD scale).
    /// Children are laid out against a reference rectangle shrunk by this factor and then enlarged by it, so
    /// anchored widgets stay at their edges and corners and only grow or shrink.
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The scale factor that applies, kept to a sane range (0.25..4).</summary>
    internal float SafeScale => float.IsFinite(Scale) ? Math.Clamp(Scale, 0.25f, 4f) : 1f;

    /// <summary>Uniform scale and offset that map reference pixels to a window of the given size.</summary>
    public static (float Scale, float OffsetX, float OffsetY) Fit(float windowWidth, float windowHeight)
    {
        var scale = MathF.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        return (scale, (windowWidth - ReferenceWidth * scale) / 2, (windowHeight - ReferenceHeight * scale) / 2);
    }
}
