namespace GateRally.Desktop.Rendering;

/// <summary>
/// The window cut into square tiles, for the interface drawn from a cached picture: which tiles hold any of
/// it (copied to the window each frame) and which changed since the last frame (painted again). A tile is
/// changed when any draw touching it was added, removed, moved or changed, before or after; everything else
/// in the picture is still what this frame would paint. Reset per frame; all tiles change on a resize.
/// </summary>
public sealed class WidgetTiles(int tileSize = WidgetTiles.DefaultTileSize)
{
    /// <summary>Small enough that a copied tile holds little beyond what a panel covers, large enough to stay few.</summary>
    public const int DefaultTileSize = 16;

    /// <summary>Side of a tile, pixels.</summary>
    public int TileSize { get; } = Math.Max(1, tileSize);

    private bool[] dirty = [];
    private bool[] covered = [];

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    /// <summary>Tiles to paint again this frame, and tiles holding any of the interface.</summary>
    public int DirtyCount { get; private set; }
    public int CoveredCount { get; private set; }

    /// <summary>Starts a frame in a window of this size: nothing changed yet, or everything when the size is new.</summary>
    public void BeginFrame(int width, int height)
    {
        var resized = width != Width || height != Height;
        if (resized)
        {
            Width = width;
            Height = height;
            Columns = Math.Max(0, (width + TileSize - 1) / TileSize);
            Rows = Math.Max(0, (height + TileSize - 1) / TileSize);
            dirty = new bool[Columns * Rows];
            covered = new bool[Columns * Rows];
        }

        Array.Clear(covered);
        CoveredCount = 0;
        if (resized)
            MarkAllDirty();
        else
        {
            Array.Clear(dirty);
            DirtyCount = 0;
        }
    }

    /// <summary>The picture held nothing trustworthy (new, or drawn without the cache): paint every tile.</summary>
    public void MarkAllDirty()
    {
        Array.Fill(dirty, true);
        DirtyCount = dirty.Length;
    }

    public bool IsDirty(int column, int row) => dirty[row * Columns + column];

    public bool IsCovered(int column, int row) => covered[row * Columns + column];

    public void MarkDirty(in PixelBox box) => Mark(dirty, box, true);

    public void MarkCovered(in PixelBox box) => Mark(covered, box, false);

    private void Mark(bool[] tiles, in PixelBox box, bool isDirty)
    {
        if (box.IsEmpty || Columns == 0)
            return;
        var c0 = Math.Clamp(box.X0 / TileSize, 0, Columns - 1);
        var c1 = Math.Clamp((box.X1 - 1) / TileSize, 0, Columns - 1);
        var r0 = Math.Clamp(box.Y0 / TileSize, 0, Rows - 1);
        var r1 = Math.Clamp((box.Y1 - 1) / TileSize, 0, Rows - 1);
        var added = 0;
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                ref var t = ref tiles[r * Columns + c];
                if (!t)
                    added++;
                t = true;
            }

        if (isDirty)
            DirtyCount += added;
        else
            CoveredCount += added;
    }

    /// <summary>
    /// Marks what changed between last frame's draws and this frame's. Draws of the same widget are paired
    /// from the front and from the back; whatever lies between the paired ends was added, removed or
    /// reordered and changes its tiles, as does every pair that differs.
    /// </summary>
    public void Compare(IReadOnlyList<WidgetDraw> before, IReadOnlyList<WidgetDraw> now)
    {
        var n = Math.Min(before.Count, now.Count);
        var head = 0;
        while (head < n && ReferenceEquals(before[head].Widget, now[head].Widget) && before[head].Kind == now[head].Kind)
        {
            if (!before[head].Equals(now[head]))
            {
                MarkDirty(before[head].Bounds);
                MarkDirty(now[head].Bounds);
            }

            head++;
        }

        var tail = 0;
        while (tail < n - head && Same(before[before.Count - 1 - tail], now[now.Count - 1 - tail]))
        {
            var b = before[before.Count - 1 - tail];
            var a = now[now.Count - 1 - tail];
            if (!b.Equals(a))
            {
                MarkDirty(b.Bounds);
                MarkDirty(a.Bounds);
            }

            tail++;
        }

        for (var i = head; i < before.Count - tail; i++)
            MarkDirty(before[i].Bounds);
        for (var i = head; i < now.Count - tail; i++)
            MarkDirty(now[i].Bounds);
        for (var i = 0; i < now.Count; i++)
            MarkCovered(now[i].Bounds);
    }

    private static bool Same(in WidgetDraw a, in WidgetDraw b) => ReferenceEquals(a.Widget, b.Widget) && a.Kind == b.Kind;

    /// <summary>The changed tiles as few window rectangles (runs along a row, joined with equal runs below).</summary>
    public void DirtyRects(List<PixelBox> into) => Rects(dirty, into);

    /// <summary>The tiles holding the interface as few window rectangles.</summary>
    public void CoveredRects(List<PixelBox> into) => Rects(covered, into);

    private void Rects(bool[] tiles, List<PixelBox> into)
    {
        into.Clear();
        for (var r = 0; r < Rows; r++)
        {
            var c = 0;
            while (c < Columns)
            {
                if (!tiles[r * Columns + c])
                {
                    c++;
                    continue;
                }

                var start = c;
                while (c < Columns && tiles[r * Columns + c])
                    c++;
                var run = new PixelBox(start * TileSize, r * TileSize, Math.Min(Width, c * TileSize), Math.Min(Height, (r + 1) * TileSize));
                // Grow a rectangle that ends on the row above and spans exactly the same columns, if there is one.
                var joined = false;
                for (var k = 0; k < into.Count && !joined; k++)
                {
                    var above = into[k];
                    if (above.X0 == run.X0 && above.X1 == run.X1 && above.Y1 == run.Y0)
                    {
                        into[k] = above with { Y1 = run.Y1 };
                        joined = true;
                    }
                }

                if (!joined)
                    into.Add(run);
            }
        }
    }
}
