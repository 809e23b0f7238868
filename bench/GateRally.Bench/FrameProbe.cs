using System.Diagnostics;
using GateRally.Engine;

namespace GateRally.Bench;

/// <summary>
/// Rides along in a windowed game and times whole frames from one per-frame step to the next (update, draw,
/// buffer swap). Its counters are static so they carry across scene loads; one game per process.
/// </summary>
internal sealed class FrameProbe : Component
{
    /// <summary>Printed once the first frame has been drawn and presented (the parent times its arrival).</summary>
    public const string FirstFrameLine = "bench: first-frame";

    private static int warmup;
    private static double[] frameMs = [];
    private static int ticks;
    private static long last;
    private static long startTicks;
    private static long endTicks;
    private static long startBytes;
    private static long endBytes;
    private static readonly int[] StartCollections = new int[3];
    private static readonly int[] EndCollections = new int[3];

    public static bool Complete => endTicks != 0;
    public static ReadOnlySpan<double> FrameMs => frameMs;
    public static double Seconds => (endTicks - startTicks) / (double)Stopwatch.Frequency;
    public static long Bytes => endBytes - startBytes;
    public static int Collections(int gen) => EndCollections[gen] - StartCollections[gen];

    /// <summary>Frames the host must run so the measured window fits after the warm-up.</summary>
    public static int FramesNeeded(int warmupFrames, int measuredFrames) => warmupFrames + measuredFrames + 2;

    public static void Configure(int warmupFrames, int measuredFrames)
    {
        warmup = warmupFrames;
        frameMs = new double[measuredFrames];
    }

    protected override void Tick()
    {
        var now = Stopwatch.GetTimestamp();
        ticks++;
        // The second per-frame step comes after the first frame's EndDrawing, so that frame is on screen.
        if (ticks == 2)
            Console.Out.WriteLine(FirstFrameLine);
        var index = ticks - warmup - 3;
        if (ticks == warmup + 2)
        {
            // Start the window clean: warm-up garbage must not be collected inside it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            for (var g = 0; g < 3; g++)
                StartCollections[g] = GC.CollectionCount(g);
            startBytes = GC.GetAllocatedBytesForCurrentThread();
            now = Stopwatch.GetTimestamp();
            startTicks = now;
        }
        else if (index >= 0 && index < frameMs.Length)
        {
            frameMs[index] = (now - last) * 1000.0 / Stopwatch.Frequency;
            if (index == frameMs.Length - 1)
            {
                endTicks = now;
                endBytes = GC.GetAllocatedBytesForCurrentThread();
                for (var g = 0; g < 3; g++)
                    EndCollections[g] = GC.CollectionCount(g);
            }
        }

        last = now;
    }
}
