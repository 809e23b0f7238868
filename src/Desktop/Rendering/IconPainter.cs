/*
 * Each icon name maps to a recipe, a delegate that draws shapes in sequence through a Painter.
 * Load looks the recipe up, runs it on a blank CPU image, shrinks that image, uploads it as a
 * mipmapped texture and frees the image. Shapes overwrite the pixels beneath them, so the order of
 * calls within a recipe decides the picture: a clearing shape cuts only what was drawn before it.
 * Nothing is cached here, so each successful Load makes a new texture for the caller to unload.
 */
using System.Collections.Frozen;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// The game's button icons, drawn in code: white shapes on a clear square (the widget's colour tints them),
/// painted at four times their size and scaled down, which smooths their edges. Coordinates below are
/// fractions of the square, y down.
/// </summary>
public static class IconPainter
{
    /// <summary>Sprite names that start with this are icons: "icon:pause".</summary>
    public const string Prefix = GateRally.Engine.Widgets.Image.IconPrefix;

    /// <summary>Side of an icon texture, pixels: sharp up to buttons about this big on screen.</summary>
    public const int Size = 96;

    /// <summary>
    /// 96 * 4 = 384 pixels a side, so one final pixel is reduced from a 4 by 4 block.
    /// </summary>
    private const int Canvas = Size * 4;

    public static IReadOnlyCollection<string> Names => Painters.Keys;

    private static readonly FrozenDictionary<string, Action<Painter>> Painters = new Dictionary<string, Action<Painter>>
    {
        ["pause"] = p => { p.Rect(0.24f, 0.2f, 0.17f, 0.6f); p.Rect(0.59f, 0.2f, 0.17f, 0.6f); },
        ["left"] = p => p.Triangle(new(0.68f, 0.16f), new(0.68f, 0.84f), new(0.24f, 0.5f)),
        ["right"] = p => p.Triangle(new(0.32f, 0.16f), new(0.32f, 0.84f), new(0.76f, 0.5f)),
        ["play"] = p => p.Triangle(new(0.3f, 0.16f), new(0.3f, 0.84f), new(0.82f, 0.5f)),
        ["camera"] = p =>
        {
            p.Rect(0.1f, 0.32f, 0.8f, 0.5f);
            p.Rect(0.34f, 0.2f, 0.3f, 0.14f);
            // Cuts a hole of radius 0.18 in the body; the 0.11 disc drawn next leaves a clear ring
            // 0.07 wide round the lens.
            p.Circle(0.5f, 0.57f, 0.18f, clear: true);
            p.Circle(0.5f, 0.57f, 0.11f);
            p.Rect(0.74f, 0.38f, 0.08f, 0.06f, clear: true);
        },
        ["sound-on"] = p =>
        {
            p.Ring(0.5f, 0.5f, 0.21f, 0.27f);
            p.Ring(0.5f, 0.5f, 0.34f, 0.4f);
            // Wipes the left 58 % of the square, so only the right-hand arcs of both rings remain.
            // The speaker reaches x = 0.52 and must be drawn after this, or it would be wiped too.
            p.Rect(0f, 0f, 0.58f, 1f, clear: true);
            Speaker(p);
        },
        ["sound-off"] = p =>
        {
            Speaker(p);
            p.Line(new(0.6f, 0.36f), new(0.88f, 0.64f), 0.07f);
            p.Line(new(0.6f, 0.64f), new(0.88f, 0.36f), 0.07f);
        },
        ["power"] = p =>
        {
            p.Ring(0.5f, 0.55f, 0.25f, 0.33f);
            // Opens the top of the ring between x = 0.38 and 0.62; the bar then stands in that
            // gap.
            p.Rect(0.38f, 0.08f, 0.24f, 0.32f, clear: true);
            p.Rect(0.455f, 0.1f, 0.09f, 0.42f);
        },
        ["garage"] = p =>
        {
            p.Triangle(new(0.06f, 0.46f), new(0.5f, 0.1f), new(0.94f, 0.46f));
            p.Rect(0.16f, 0.44f, 0.68f, 0.44f);
            p.Rect(0.3f, 0.56f, 0.4f, 0.32f, clear: true);
            p.Rect(0.3f, 0.62f, 0.4f, 0.04f);
            p.Rect(0.3f, 0.72f, 0.4f, 0.04f);
        },
        ["trophy"] = p =>
        {
            // The handles come before the cup, because the clearing inside each ring reaches x =
            // 0.32 and 0.68 and would bite into the cup's disc, which spans 0.26 to 0.74.
            p.Ring(0.26f, 0.32f, 0.06f, 0.12f);
            p.Ring(0.74f, 0.32f, 0.06f, 0.12f);
            p.Circle(0.5f, 0.3f, 0.24f);
            // Cuts the disc, whose top is at y = 0.06, flat at 0.14 to form the cup's rim.
            p.Rect(0f, 0f, 1f, 0.14f, clear: true);
            p.Rect(0.44f, 0.5f, 0.12f, 0.2f);
            p.Rect(0.28f, 0.72f, 0.44f, 0.12f);
        },
        ["wheel"] = p =>
        {
            p.Ring(0.5f, 0.5f, 0.31f, 0.4f);
            p.Rect(0.14f, 0.44f, 0.72f, 0.11f);
            p.Rect(0.445f, 0.5f, 0.11f, 0.36f);
            p.Circle(0.5f, 0.5f, 0.12f);
        },
        ["sun"] = p =>
        {
            p.Circle(0.5f, 0.5f, 0.19f);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // For i = 1 the ray runs diagonally from about (0.69, 0.69) to (0.80, 0.80),
                // starting 0.08 clear of the disc's edge.
                p.Line(new Vector2(0.5f) + d * 0.27f, new Vector2(0.5f) + d * 0.42f, 0.07f);
            }
        },
        ["ramp"] = p =>
        {
            p.Triangle(new(0.08f, 0.84f), new(0.92f, 0.84f), new(0.92f, 0.38f));
            p.Circle(0.36f, 0.3f, 0.1f);
            p.Line(new(0.14f, 0.5f), new(0.26f, 0.4f), 0.05f);
        },
        ["road"] = p =>
        {
            // Two triangles sharing a diagonal make a trapezoid, 0.24 wide at the top and 0.84 at
            // the bottom; the cleared dashes grow downwards to match.
            p.Triangle(new(0.38f, 0.1f), new(0.08f, 0.9f), new(0.92f, 0.9f));
            p.Triangle(new(0.38f, 0.1f), new(0.62f, 0.1f), new(0.92f, 0.9f));
            p.Rect(0.48f, 0.18f, 0.04f, 0.1f, clear: true);
            p.Rect(0.47f, 0.4f, 0.06f, 0.14f, clear: true);
            p.Rect(0.46f, 0.66f, 0.08f, 0.18f, clear: true);
        },
    }.ToFrozenDictionary(StringComparer.Ordinal);

    private static void Speaker(Painter p)
    {
        p.Rect(0.1f, 0.38f, 0.18f, 0.24f);
        p.Triangle(new(0.26f, 0.38f), new(0.52f, 0.14f), new(0.52f, 0.86f));
        p.Triangle(new(0.26f, 0.38f), new(0.52f, 0.86f), new(0.26f, 0.62f));
    }

    /// <summary>The icon as a texture, or null for a name the game does not draw.</summary>
    public static Texture2D? Load(string name)
    {
        // Keys carry no prefix and match by exact case: "pause" is found, "icon:pause" is not.
        if (!Painters.TryGetValue(name, out var paint))
            return null;
        var image = GenImageColor(Canvas, Canvas, Color.Blank);
        paint(new Painter(image));
        // Resizing replaces the pixel buffer, so all painting has to be done by now: the painter's
        // copy still points at the old one.
        ImageResize(ref image, Size, Size);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        if (!IsTextureValid(texture))
            return null;
        GenTextureMipmaps(ref texture);
        // After the mipmaps: the filter picks its mip mode from their count.
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Shapes on the big square, white or clearing back to transparent.</summary>
    private readonly struct Painter(Raylib_cs.Image image)
    {
        private readonly Raylib_cs.Image target = image;

        private static Color Paint(bool clear) => clear ? Color.Blank : Color.White;

        private static int Px(float f) => (int)MathF.Round(f * Canvas);

        public void Rect(float x, float y, float w, float h, bool clear = false)
        {
            // The copy is needed because a readonly field cannot be passed by ref; it shares the
            // pixel pointer, so the drawing lands in the same image.
            var t = target;
            ImageDrawRectangle(ref t, Px(x), Px(y), Px(w), Px(h), Paint(clear));
        }

        public void Circle(float x, float y, float r, bool clear = false)
        {
            var t = target;
            ImageDrawCircle(ref t, Px(x), Px(y), Px(r), Paint(clear));
        }

        public void Ring(float x, float y, float inner, float outer)
        {
            Circle(x, y, outer);
            Circle(x, y, inner, clear: true);
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            var t = target;
            // Either winding: raylib fills only one, so both are given.
            ImageDrawTriangle(ref t, a * Canvas, b * Canvas, c * Canvas, Color.White);
            ImageDrawTriangle(ref t, a * Canvas, c * Canvas, b * Canvas, Color.White);
        }

        public void Line(Vector2 from, Vector2 to, float thickness)
        {
            var d = to - from;
            // A line of no length has no direction, and normalising it would give NaN corners.
            if (d.LengthSquared() < 1e-8f)
                return;
            var side = Vector2.Normalize(new Vector2(-d.Y, d.X)) * thickness * 0.5f;
            Triangle(from + side, to + side, to - side);
            Triangle(from + side, to - side, from - side);
        }
    }
}
