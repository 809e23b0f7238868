namespace GateRally.Desktop.Rendering;

/// <summary>
/// Whether the interface is worth drawing from its cached picture this frame. The picture pays when little of
/// the interface changes (menus); when much of it changes every frame (a race's clock, speed and map), painting
/// the changed tiles and then copying every covered tile costs more than painting the interface straight into the
/// window. A frame is busy when more than <see cref="BusyShare"/> of the covered tiles changed; one busy frame
/// turns the picture off, and it comes back after <see cref="CalmFrames"/> calm frames in a row, since coming back
/// means painting it whole.
/// </summary>
public sealed class WidgetCachePolicy
{
    public const float BusyShare = 0.3f;
    public const int CalmFrames = 30;

    private int calm = CalmFrames;

    /// <summary>Whether the interface is being painted straight into the window.</summary>
    public bool Direct => calm < CalmFrames;

    /// <summary>Takes one frame's changed and covered tile counts; true when this frame paints straight into the window.</summary>
    public bool PaintDirect(int changedTiles, int coveredTiles)
    {
        var busy = changedTiles > 0 && changedTiles > coveredTiles * BusyShare;
        calm = busy ? 0 : Math.Min(CalmFrames, calm + 1);
        return Direct;
    }
}
