/*
 * An immutable RGBA value, built directly, parsed from hex text, or derived from other colours by
 * blending or replacing alpha.
 */
namespace GateRally.Engine;

/// <summary>An 8-bit-per-channel colour.</summary>
public readonly record struct Colour(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Colour White = new(255, 255, 255);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);

    public Colour WithAlpha(byte a) => this with { A = a };

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        // Keeps each blended channel between its two endpoints, so the byte casts below stay in
        // range.
        t = Math.Clamp(t, 0f, 1f);
        // Byte differences are computed as int, so falling channels work; the cast drops the
        // fraction: 0 to 255 at 0.5 gives 127.
        return new Colour((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Colour Parse(string hex)
    {
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #rrggbb or #rrggbbaa");
        // Six digits gain an opaque low byte so both forms unpack alike: 102030 becomes 102030FF.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return new Colour((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
