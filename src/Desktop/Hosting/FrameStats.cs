using System.Globalization;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// Figures of a window run for the exit log line: frames, mean frame time over the run, and the managed
/// bytes the main thread allocated over the most recent window of frames (a steady frame allocates none).
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames per allocation window; the first window after start-up includes warm-up.</summary>
    public const int Window = 120;

    private double startSeconds = -1;
    private double lastSeconds;
    private long windowStartBytes = GC.GetAllocatedBytesForCurrentThread();
    private long lastWindowBytes = -1;
    private long drawBytes;
    private long lastWindowDrawBytes;

    public int Frames { get; private set; }

    public void EndFrame(double nowSeconds)
    {
        if (startSeconds < 0)
            startSeconds = nowSeconds;
        lastSeconds = nowSeconds;
        Frames++;
        if (Frames % Window == 0)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            lastWindowBytes = bytes - windowStartBytes;
            windowStartBytes = bytes;
            lastWindowDrawBytes = drawBytes;
            drawBytes = 0;
        }
    }

    /// <summary>Bytes allocated while drawing this frame (the renderer's own share of the total).</summary>
    public void AddDrawBytes(long bytes) => drawBytes += bytes;

    public string Summary()
    {
        var mean = Frames > 1 ? (lastSeconds - startSeconds) * 1000.0 / (Frames - 1) : 0;
        var alloc = lastWindowBytes < 0
            ? "fewer frames than one allocation window"
            : $"{lastWindowBytes} B allocated in the last {Window} frames ({lastWindowDrawBytes} B of it while drawing)";
        return string.Create(CultureInfo.InvariantCulture, $"ran {Frames} frames, mean frame {mean:0.00} ms, {alloc}");
    }
}
