namespace GateRally.Desktop.Rendering;

/// <summary>
/// Moves the 3D view's render scale to hold a frame rate: frame times are summed over windows of about a
/// second; a window clearly below the target steps the scale down, and one fast enough that the next step
/// up would still hold the target steps it up. The step up assumes the whole frame grows with the pixel
/// count, which overstates the cost, so a step up is not undone by the next window (no flicker).
/// </summary>
public sealed class AutoRenderScale(int min = 50, int max = 100, int step = 10)
{
    private readonly int max = max;

    /// <summary>Seconds of frames that make one measuring window.</summary>
    public const double WindowSeconds = 1.0;

    /// <summary>A window below this share of the target steps down.</summary>
    public const double SlowShare = 0.92;

    /// <summary>Headroom over the target the predicted rate after a step up must keep.</summary>
    public const double FastShare = 1.05;

    /// <summary>A frame this long is a load or a stall, not the drawing's cost: the window starts again.</summary>
    public const double StallSeconds = 0.5;

    private double windowSeconds;
    private int windowFrames;

    public int Scale { get; private set; } = max;


    /// <summary>The mean frame rate of the last full window; 0 before the first one.</summary>
    public double LastWindowFps { get; private set; }

    /// <summary>Starts from <paramref name="scale"/> (the player's fixed scale) with an empty window.</summary>
    public void Reset(int scale)
    {
        Scale = Math.Clamp(scale, min, max);
        windowSeconds = 0;
        windowFrames = 0;
    }

    /// <summary>Counts one frame of <paramref name="seconds"/>; true when the scale changed.</summary>
    public bool Frame(double seconds, int targetFps)
    {
        if (!(seconds > 0) || seconds >= StallSeconds)
        {
            windowSeconds = 0;
            windowFrames = 0;
            return false;
        }

        windowSeconds += seconds;
        windowFrames++;
        if (windowSeconds < WindowSeconds)
            return false;
        var fps = windowFrames / windowSeconds;
        windowSeconds = 0;
        windowFrames = 0;
        LastWindowFps = fps;
        var before = Scale;
        if (fps < targetFps * SlowShare)
        {
            Scale = Math.Max(min, Scale - step);
        }
        else if (Scale < max)
        {
            var up = Math.Min(max, Scale + step);
            var grows = (double)up * up / ((double)Scale * Scale);
            if (fps / grows >= targetFps * FastShare)
                Scale = up;
        }

        return Scale != before;
    }
}
