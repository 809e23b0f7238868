using System.Numerics;
using GateRally.Engine;
using Raylib_cs;

namespace GateRally.Desktop.Rendering;

/// <summary>Colour conversions and the button state tints.</summary>
public static class ColourMath
{
    /// <summary>Alpha factor of a button that cannot be pressed.</summary>
    public const float DisabledAlpha = 0.45f;

    public static Color ToRaylib(Colour c) => new(c.R, c.G, c.B, c.A);

    /// <summary>RGB as 0..1.</summary>
    public static Vector3 ToVector(Colour c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Moves each channel towards white by <paramref name="amount"/> (0..1).</summary>
    public static Colour Lighten(Colour c, float amount) => Colour.Lerp(c, new Colour(255, 255, 255, c.A), amount);

    /// <summary>Moves each channel towards black by <paramref name="amount"/> (0..1).</summary>
    public static Colour Darken(Colour c, float amount) => Colour.Lerp(c, new Colour(0, 0, 0, c.A), amount);

    public static Colour ScaleAlpha(Colour c, float factor) => c.WithAlpha((byte)Math.Clamp(MathF.Round(c.A * factor), 0f, 255f));

    /// <summary>What a button looks like: held darkens, hover lightens, not interactable fades.</summary>
    public static Colour ButtonTint(Colour idle, bool interactable, bool hovered, bool held)
    {
        if (!interactable)
            return ScaleAlpha(idle, DisabledAlpha);
        if (held)
            return Darken(idle, 0.22f);
        return hovered ? Lighten(idle, 0.18f) : idle;
    }
}
