/*
 * Compares two lists of interface draws through a WidgetTiles grid and checks which tiles come out
 * dirty, which are covered, and how covered tiles join into rectangles. BeginFrame must give the
 * window size before Compare, and the grid keeps state between frames, so tests call the pair in
 * the same order as a running program would need. Frame() supplies the common scene, and most
 * tests compare it with an edited or identical copy. The last test checks the pixel rounding and
 * clipping of a single box on its own.
 */
using System.Numerics;
using GateRally.Desktop.Rendering;
using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Desktop.Tests;

/// <summary>
/// Which tiles of the cached interface are painted again: exactly those a changed, moved, added or removed
/// draw touches (before and after), none when nothing changed, all of them after a resize; and the tiles copied
/// to the window are those the draws cover.
/// </summary>
public class WidgetTilesTests
{
    private const int W = 320, H = 192, Tile = 32; // 10 x 6 tiles

    /// <summary>
    /// Shared by every call of Frame(), so two frames built separately name the same widget
    /// instances and differ only where a test edits them.
    /// </summary>
    private static readonly Text Title = new() { Value = "Gate Rally" };
    private static readonly Button Play = new();
    private static readonly Image Panel = new();
    private static readonly Slider Volume = new();
    private static readonly Sketch Map = new();

    /// <summary>
    /// The box goes in twice, as the draw's x, y, width and height and as its pixel box, so the two
    /// always agree. An edit that moves a draw therefore needs only a new box.
    /// </summary>
    private static WidgetDraw Draw(WidgetDrawKind kind, Component widget, PixelBox at, Colour? colour = null, string? word = null, float a = 0f) =>
        new(kind, widget, null, new Vector4(at.X0, at.Y0, at.Width, at.Height), 1f, colour ?? Colour.White, a, 0f, word, null, 0, at);

    // The panel behind (tiles 0..3 x 0..1), a button on it (tile 1,1), a title (tiles 5..6 x 0), a slider (tiles 0..2 x 4).
    private static List<WidgetDraw> Frame() =>
    [
        Draw(WidgetDrawKind.Image, Panel, new PixelBox(0, 0, 128, 64)),
        Draw(WidgetDrawKind.Button, Play, new PixelBox(40, 40, 60, 60), new Colour(40, 120, 220)),
        Draw(WidgetDrawKind.Text, Title, new PixelBox(160, 0, 220, 30), word: "Gate Rally"),
        Draw(WidgetDrawKind.Slider, Volume, new PixelBox(0, 130, 90, 150), a: 0.5f),
    ];

    private static HashSet<(int, int)> Dirty(WidgetTiles t)
    {
        var set = new HashSet<(int, int)>();
        for (var r = 0; r < t.Rows; r++)
            for (var c = 0; c < t.Columns; c++)
                if (t.IsDirty(c, r))
                    set.Add((c, r));
        return set;
    }

    /// <summary>
    /// A frame at a new size has all its tiles dirty, which would hide the result of any
    /// comparison. Only after the second BeginFrame do the dirty tiles show just the differences
    /// between the two lists.
    /// </summary>
    private static WidgetTiles Compared(List<WidgetDraw> before, List<WidgetDraw> now)
    {
        var tiles = new WidgetTiles(Tile);
        tiles.BeginFrame(W, H);
        tiles.BeginFrame(W, H); // the second frame of the same size starts clean
        tiles.Compare(before, now);
        return tiles;
    }

    /// <summary>
    /// Each edit gets a fresh frame and may change it in place. Right and bottom edges are
    /// exclusive: the longer title spans x 160 to 249, and 160 / 32 = 5 while 249 / 32 = 7, giving
    /// columns 5 to 7. Removing or inserting a draw shifts the index of those after it, yet the
    /// expected tiles show that shifted draws do not count as changed.
    /// </summary>
    public static TheoryData<string, Func<List<WidgetDraw>, List<WidgetDraw>>, (int, int)[]> Changes() => new()
    {
        { "nothing changed", f => f, [] },
        { "the title's text", f => { f[2] = Draw(WidgetDrawKind.Text, Title, new PixelBox(160, 0, 250, 30), word: "Gate Rally!"); return f; }, [(5, 0), (6, 0), (7, 0)] },
        // A new string with the same letters is the same picture.
        { "the same text, another string", f => { f[2] = Draw(WidgetDrawKind.Text, Title, new PixelBox(160, 0, 220, 30), word: new string("Gate Rally".ToCharArray())); return f; }, [] },
        { "the button hovered (its tint)", f => { f[1] = Draw(WidgetDrawKind.Button, Play, new PixelBox(40, 40, 60, 60), new Colour(60, 140, 240)); return f; }, [(1, 1)] },
        { "the slider moved", f => { f[3] = Draw(WidgetDrawKind.Slider, Volume, new PixelBox(0, 130, 90, 150), a: 0.7f); return f; }, [(0, 4), (1, 4), (2, 4)] },
        { "the button moved: old and new place", f => { f[1] = Draw(WidgetDrawKind.Button, Play, new PixelBox(200, 100, 220, 120), new Colour(40, 120, 220)); return f; }, [(1, 1), (6, 3)] },
        { "the title faded (an animation)", f => { f[2] = Draw(WidgetDrawKind.Text, Title, new PixelBox(160, 0, 220, 30), new Colour(255, 255, 255, 128), "Gate Rally"); return f; }, [(5, 0), (6, 0)] },
        { "the button hidden", f => { f.RemoveAt(1); return f; }, [(1, 1)] },
        { "a draw added between others", f => { f.Insert(2, Draw(WidgetDrawKind.Image, new Image(), new PixelBox(290, 170, 300, 180))); return f; }, [(9, 5)] },
        { "two draws swapped (order is what is on top)", f => { (f[0], f[1]) = (f[1], f[0]); return f; }, [(0, 0), (1, 0), (2, 0), (3, 0), (0, 1), (1, 1), (2, 1), (3, 1)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Compare_PaintsAgainExactlyTheTilesAChangeTouches(string change, Func<List<WidgetDraw>, List<WidgetDraw>> edit, (int, int)[] expected)
    {
        // Two separate calls of Frame() keep the edit out of the list that stands for the earlier
        // frame.
        var tiles = Compared(Frame(), edit(Frame()));

        Assert.True(Dirty(tiles).SetEquals(expected), $"{change}: painted again {string.Join(" ", Dirty(tiles))}");
        Assert.Equal(expected.Length, tiles.DirtyCount);
    }

    [Fact]
    public void ASketch_IsPaintedAgainEveryFrame_EvenWhenNothingSeemsChanged()
    {
        // The box covers x 260 to 319 and y 100 to 159, so columns 8 and 9 and rows 3 and 4. The
        // second list below holds the very same draws, so a comparison alone would find nothing to
        // paint.
        List<WidgetDraw> frame = [.. Frame(), Draw(WidgetDrawKind.Sketch, Map, new PixelBox(260, 100, 320, 160))];

        var tiles = Compared(frame, [.. frame]);

        Assert.True(Dirty(tiles).SetEquals([(8, 3), (9, 3), (8, 4), (9, 4)]), string.Join(" ", Dirty(tiles)));
    }

    [Fact]
    public void AResize_PaintsEveryTileAgain_AndTheNextSteadyFrameNone()
    {
        var tiles = new WidgetTiles(Tile);
        tiles.BeginFrame(W, H);
        tiles.Compare(Frame(), Frame());
        // 384 / 32 gives 12 columns, and with 6 rows that makes 72 tiles. The draws are equal on
        // both sides, so only the new size can make them dirty.
        tiles.BeginFrame(W + 64, H);
        tiles.Compare(Frame(), Frame());

        Assert.Equal((12, 6, 72), (tiles.Columns, tiles.Rows, tiles.DirtyCount));

        tiles.BeginFrame(W + 64, H);
        tiles.Compare(Frame(), Frame());
        Assert.Equal(0, tiles.DirtyCount);
    }

    [Theory]
    [InlineData(W, H)]
    [InlineData(W - 7, H - 5)] // a window that is no whole number of tiles
    public void CoveredRects_CoverEachCoveredTileOnce_AndNothingElse(int width, int height)
    {
        var tiles = new WidgetTiles(Tile);
        tiles.BeginFrame(width, height);
        // Coverage comes from the current draws. The button adds no rectangle of its own, because
        // its tile (1,1) already belongs to the panel.
        tiles.Compare([], Frame());
        var rects = new List<PixelBox>();
        tiles.CoveredRects(rects);

        // Counts how many rectangles hold each pixel. Expecting exactly 1 in covered tiles and 0
        // elsewhere catches overlaps, gaps and spill in one pass.
        var hits = new int[width, height];
        foreach (var r in rects)
        {
            Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= width && r.Y1 <= height, $"{r} leaves the window");
            for (var y = r.Y0; y < r.Y1; y++)
                for (var x = r.X0; x < r.X1; x++)
                    hits[x, y]++;
        }

        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                Assert.Equal(tiles.IsCovered(x / Tile, y / Tile) ? 1 : 0, hits[x, y]);
        // The panel's 4 x 2 tiles join into one rectangle; the title's, the slider's: 3 in all.
        Assert.Equal(3, rects.Count);
    }

    /// <summary>
    /// The low edge rounds down and the high edge up, after the margin is applied. In the second
    /// row 10.5 - 1 = 9.5 becomes 9, and 10.5 + 20 + 1 = 31.5 becomes 32.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 20f, 20f, 0f, 10, 10, 30, 30)]
    [InlineData(10.5f, 10.5f, 20f, 20f, 1f, 9, 9, 32, 32)]
    [InlineData(-50f, 300f, 100f, 10f, 0f, 0, 192, 50, 192)]   // clipped to the window: nothing left below it
    [InlineData(float.NaN, 0f, 1f, 1f, 0f, 0, 0, W, H)]         // an unknown place could be anywhere
    public void PixelBox_Around_TakesEveryPixelTouched_InsideTheWindow(float x, float y, float w, float h, float margin, int x0, int y0, int x1, int y1) =>
        Assert.Equal(new PixelBox(x0, y0, x1, y1), PixelBox.Around(x, y, w, h, margin, W, H));
}
