using System.Diagnostics;

namespace GateRally.Engine.Hosting;

/// <summary>Real elapsed time between frames, clamped so a stall (window drag, breakpoint) is not caught up.</summary>
public sealed class RealClock : IClockPart
{
    /// <summary>Longest frame time fed to the runtime, seconds.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly Stopwatch clock = new();
    private double last;

    public void Begin()
    {
        clock.Restart();
        last = 0;
    }

    public float NextFrameSeconds()
    {
        if (!clock.IsRunning)
            Begin();
        var now = clock.Elapsed.TotalSeconds;
        var dt = (float)Math.Clamp(now - last, 0.0, MaxFrameSeconds);
        last = now;
        return dt;
    }
}
