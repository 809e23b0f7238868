/*
 * Paints a sketch into a rectangle with raylib calls, so it has to run while a frame is being
 * drawn. Positions are fractions of the rectangle, mapped by origin plus point times size, while
 * widths and radii are multiplied by the scale instead. Lines go first, then dots, then arrows, so
 * later kinds cover earlier ones. Nothing is kept between calls.
 */
using System.Numerics;
using GateRally.Engine.Widgets;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>Draws a <see cref="Sketch"/>: its lines, then its dots, inside a window rectangle.</summary>
public static class SketchPainter
{
    public static void Draw(Sketch sketch, Rectangle rect, float scale)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var origin = new Vector2(rect.X, rect.Y);
        var size = new Vector2(rect.Width, rect.Height);
        var lines = sketch.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (!line.Visible || line.Colour.A == 0)
                continue;
            var points = line.Points;
            var colour = ColourMath.ToRaylib(line.Colour);
            // At least one pixel, so a width of 2 at scale 0.25 draws at 1 rather than 0.5.
            var width = MathF.Max(1f, line.Width * scale);
            // Each segment ends at point i, so From = 3 starts with the one joining points 3 and
            // 4; the lower limit of 1 keeps i - 1 in range.
            for (var i = Math.Max(1, line.From + 1); i < points.Count; i++)
                DrawLineEx(origin + points[i - 1] * size, origin + points[i] * size, width, colour);
        }

        var dots = sketch.Dots;
        for (var d = 0; d < dots.Count; d++)
        {
            var dot = dots[d];
            if (!dot.Visible || dot.Colour.A == 0)
                continue;
            var centre = origin + dot.At * size;
            var radius = MathF.Max(1f, dot.Radius * scale);
            var colour = ColourMath.ToRaylib(dot.Colour);
            // The ring's thickness is taken inwards: radius 6 and ring 2 at scale 1.5 fill from 6
            // to 9 pixels. A ring thicker than the radius becomes a full disc.
            if (dot.Ring > 0f)
                DrawRing(centre, MathF.Max(0f, radius - dot.Ring * scale), radius, 0f, 360f, 24, colour);
            else
                DrawCircleV(centre, radius, colour);
        }

        var arrows = sketch.Arrows;
        for (var a = 0; a < arrows.Count; a++)
        {
            var arrow = arrows[a];
            if (!arrow.Visible || arrow.Colour.A == 0)
                continue;
            // Drawn before the body, which then covers the outline's middle.
            if (arrow.OutlineWidth > 0f && arrow.Outline.A > 0)
                Fill(arrow.Corners(origin, size, scale, arrow.OutlineWidth * scale), ColourMath.ToRaylib(arrow.Outline));
            Fill(arrow.Corners(origin, size, scale, 0f), ColourMath.ToRaylib(arrow.Colour));
        }
    }

    /// <summary>The arrowhead as two triangles meeting along tip to notch.</summary>
    private static void Fill((Vector2 Tip, Vector2 Left, Vector2 Notch, Vector2 Right) c, Color colour)
    {
        Triangle(c.Tip, c.Left, c.Notch, colour);
        Triangle(c.Tip, c.Notch, c.Right, colour);
    }

    // raylib fills a triangle only in one winding; the arrow may point any way, so the corners are put in that order here.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // With y pointing down, a negative cross product means counter-clockwise on screen: (0,0),
        // (0,10), (10,0) gives -100 and keeps its order. Swapping b and c flips the sign.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f)
            DrawTriangle(a, b, c, colour);
        else
            DrawTriangle(a, c, b, colour);
    }
}
