using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Draws a picture stretched over a rectangle without distorting its corners: the four corners keep their
/// shape, the edges stretch one way and the middle both ways. The border is a quarter of the picture's
/// smaller side, drawn at the UI scale and never more than half the rectangle.
/// </summary>
public static class NineSlice
{
    /// <summary>The source border, in picture pixels, and the destination border for a rectangle at a UI scale.</summary>
    public static (float Source, float Destination) Borders(int textureWidth, int textureHeight, float width, float height, float scale)
    {
        var source = MathF.Floor(Math.Min(textureWidth, textureHeight) / 4f);
        var destination = MathF.Min(source * scale, MathF.Min(width, height) / 2f);
        return (source, MathF.Max(0f, destination));
    }

    public static void Draw(Texture2D texture, Rectangle dest, Color tint, float scale, DrawRecording? record = null)
    {
        if (dest.Width <= 0f || dest.Height <= 0f)
            return;
        var (s, d) = Borders(texture.Width, texture.Height, dest.Width, dest.Height, scale);
        float tw = texture.Width, th = texture.Height;
        // Columns and rows: source and destination edges of the three bands each way.
        Span<float> sx = [0f, s, tw - s, tw];
        Span<float> sy = [0f, s, th - s, th];
        Span<float> dx = [dest.X, dest.X + d, dest.X + dest.Width - d, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + d, dest.Y + dest.Height - d, dest.Y + dest.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var to = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (to.Width <= 0f || to.Height <= 0f)
                    continue;
                var from = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                DrawTexturePro(texture, from, to, Vector2.Zero, 0f, tint);
                record?.Texture(texture, from, to, tint);
            }
        }
    }
}
