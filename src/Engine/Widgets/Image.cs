namespace GateRally.Engine.Widgets;

/// <summary>A coloured or sprite-filled rectangle; <see cref="Fill"/> draws only that fraction, left to right.</summary>
public sealed class Image : Component
{
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Sprite names that start with this are icons the renderer draws itself ("icon:pause"), not files.</summary>
    public const string IconPrefix = "icon:";

    /// <summary>Sprite name, or null for a plain colour.</summary>
    public string? Sprite { get; set; }

    /// <summary>
    /// Draws the sprite whole, as large as fits inside the rectangle and centred, keeping its shape (icons),
    /// instead of stretching it by nine-slice over the rectangle (panels and buttons).
    /// </summary>
    public bool Whole { get; set; }

    private float fill = 1f;

    /// <summary>Fraction 0..1 of the width drawn.</summary>
    public float Fill
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Corner roundness 0..1 for the renderer.</summary>
    public float Roundness { get; set; } = 0.2f;

    /// <summary>
    /// Whether the image, where it is drawn, takes the pointer, so a button or slider drawn beneath it cannot be
    /// clicked through it. Unset (the default), a shown image blocks what lies under it (a dialog, a panel: what
    /// the player sees on top is what a click reaches) but not the control it sits inside (an icon on a button).
    /// True blocks that control too (a cover over a locked choice); false lets the pointer through (a
    /// see-through decoration). An image that draws nothing (clear, no sprite, no fill) never blocks.
    /// </summary>
    public bool? BlocksPointer { get; set; }

    /// <summary>True when the image puts anything on the screen: some colour or a sprite, and some fill.</summary>
    public bool Shows => fill > 0f && (Colour.A > 0 || Sprite is not null);
}
