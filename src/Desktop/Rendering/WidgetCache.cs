using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// The interface kept as a picture the window's size. Software GL pays for every pixel of every panel and
/// glyph it fills, so each frame only the tiles whose draws changed are painted again (cleared, then every
/// draw touching them, clipped to them); the tiles holding any of the interface are then copied over the 3D
/// view. The picture holds colour already multiplied by coverage, so copying it blends exactly as painting
/// straight into the window would.
/// </summary>
public sealed class WidgetCache : IDisposable
{
    // GL's blend factors and equation, for colour over a transparent picture with the coverage kept in alpha.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly WidgetTiles tiles = new();
    private readonly List<PixelBox> rects = new();
    private RenderTexture2D picture;
    private RenderTexture2D check;
    private bool trusted;
    // Set by this frame's Prepare, used up by its Composite.
    private bool prepared;
    private readonly WidgetCachePolicy policy = new();

    /// <summary>Frames drawn through the cache, and of them those that painted nothing again.</summary>
    public int Frames { get; private set; }
    public int Reused { get; private set; }

    /// <summary>Frames whose interface was painted straight into the window, much of it having changed.</summary>
    public int PaintedDirect { get; private set; }

    /// <summary>Tiles painted again in the last frame, and tiles copied to the window.</summary>
    public int LastDirtyTiles { get; private set; }
    public int LastCoveredTiles { get; private set; }

    /// <summary>Each frame, paints the whole interface afresh beside the cached picture and compares them (slow: tests).</summary>
    public bool Verify { get; set; }

    /// <summary>Frames compared, and those whose cached picture differed from the fresh one.</summary>
    public int Checked { get; private set; }
    public int Mismatched { get; private set; }

    /// <summary>The first difference found: frame, pixel and the two colours.</summary>
    public string? FirstMismatch { get; private set; }

    public WidgetTiles Tiles => tiles;

    /// <summary>The picture no longer matches what it lists (the interface was painted without it): paint it all next time.</summary>
    public void Forget() => trusted = false;

    /// <summary>
    /// Paints the tiles whose draws changed into the picture. Called before the frame's 3D view, so software GL
    /// has finished painting them by the time <see cref="Composite"/> copies them: painted after the 3D view,
    /// the copy would wait for the whole view to be shaded first.
    /// </summary>
    /// <returns>False when this frame's interface is to be painted straight into the window instead (see <see cref="WidgetCachePolicy"/>).</returns>
    public bool Prepare(WidgetRenderer painter, List<WidgetDraw> before, List<WidgetDraw> now, int width, int height)
    {
        prepared = false;
        if (width <= 0 || height <= 0)
        {
            // Nothing painted (a minimised window): the picture no longer holds the list handed back.
            trusted = false;
            return true;
        }
        if (picture.Id == 0 || picture.Texture.Width != width || picture.Texture.Height != height)
        {
            Unload(ref picture);
            picture = LoadRenderTexture(width, height);
            trusted = false;
        }

        tiles.BeginFrame(width, height);
        // What changed since the last frame decides whether the picture is used at all (never while it is being
        // checked); a picture left behind by frames painted straight is painted whole when it is used again.
        tiles.Compare(before, now);
        if (!Verify && policy.PaintDirect(tiles.DirtyCount, tiles.CoveredCount))
        {
            trusted = false;
            PaintedDirect++;
            return false;
        }

        if (!trusted)
            tiles.MarkAllDirty();
        trusted = true;
        Frames++;
        LastDirtyTiles = tiles.DirtyCount;
        LastCoveredTiles = tiles.CoveredCount;
        if (tiles.DirtyCount == 0)
            Reused++;
        else
        {
            tiles.DirtyRects(rects);
            Paint(painter, picture, now, rects, height);
        }

        prepared = true;
        return true;
    }

    /// <summary>Copies the covered tiles of the picture <see cref="Prepare"/> made this frame over the 3D view.</summary>
    public void Composite(WidgetRenderer painter, List<WidgetDraw> now, int height)
    {
        if (!prepared)
            return;
        prepared = false;
        // The picture is stored bottom row first.
        tiles.CoveredRects(rects);
        BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            DrawTexturePro(picture.Texture, new Rectangle(r.X0, height - r.Y1, r.Width, -r.Height), new Rectangle(r.X0, r.Y0, r.Width, r.Height),
                Vector2.Zero, 0f, Color.White);
        }

        EndBlendMode();
        if (Verify)
            Compare(painter, now, picture.Texture.Width, height);
    }

    /// <summary>Clears each rectangle of the picture and paints every draw that touches it, clipped to it.</summary>
    private static void Paint(WidgetRenderer painter, RenderTexture2D target, List<WidgetDraw> now, List<PixelBox> boxes, int height)
    {
        BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        for (var b = 0; b < boxes.Count; b++)
        {
            var box = boxes[b];
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            // GL counts rows from the bottom; the picture is painted top row first.
            Rlgl.Scissor(box.X0, height - box.Y1, box.Width, box.Height);
            ClearBackground(Color.Blank);
            for (var i = 0; i < now.Count; i++)
                if (now[i].Bounds.Overlaps(box))
                    painter.Paint(now[i]);
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.DisableScissorTest();
        EndBlendMode();
        EndTextureMode();
    }

    /// <summary>Paints everything afresh into a second picture and compares it with the cached one, pixel for pixel.</summary>
    private void Compare(WidgetRenderer painter, List<WidgetDraw> now, int width, int height)
    {
        if (check.Id == 0 || check.Texture.Width != width || check.Texture.Height != height)
        {
            Unload(ref check);
            check = LoadRenderTexture(width, height);
        }

        rects.Clear();
        rects.Add(new PixelBox(0, 0, width, height));
        Paint(painter, check, now, rects, height);
        var cachedImage = LoadImageFromTexture(picture.Texture);
        var freshImage = LoadImageFromTexture(check.Texture);
        try
        {
            Checked++;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var fresh = GetImageColor(freshImage, x, y);
                    // Outside the copied tiles only the untouched, transparent picture may lie.
                    var row = (height - 1 - y) / tiles.TileSize;
                    var copied = tiles.IsCovered(x / tiles.TileSize, row);
                    var kept = copied ? GetImageColor(cachedImage, x, y) : Color.Blank;
                    if (fresh.R == kept.R && fresh.G == kept.G && fresh.B == kept.B && fresh.A == kept.A)
                        continue;
                    Mismatched++;
                    FirstMismatch ??= $"frame {Frames}: pixel ({x}, {height - 1 - y}) cached {kept.R},{kept.G},{kept.B},{kept.A} fresh {fresh.R},{fresh.G},{fresh.B},{fresh.A}";
                    return;
                }
            }
        }
        finally
        {
            UnloadImage(cachedImage);
            UnloadImage(freshImage);
        }
    }

    /// <summary>One line for the log: how often the picture was reused and, when checked, whether it ever differed.</summary>
    public string Summary() =>
        Verify
            ? $"interface cache: {Frames} frames, {Reused} drawn without painting again, {Checked} checked against a fresh picture, {Mismatched} differed" +
              (FirstMismatch is null ? "" : $" (first: {FirstMismatch})")
            : $"interface cache: {Frames} frames, {Reused} drawn without painting again, {PaintedDirect} painted straight into the window";

    private static void Unload(ref RenderTexture2D target)
    {
        if (target.Id != 0)
            UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose()
    {
        Unload(ref picture);
        Unload(ref check);
    }
}
