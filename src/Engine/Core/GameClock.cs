namespace GateRally.Engine;

/// <summary>
/// The runtime's clock. The host feeds each frame's real (or manual) duration; game code reads scaled time.
/// The time scale survives scene changes, like the master volume.
/// </summary>
public sealed class GameClock
{
    /// <summary>Fixed steps per second of scaled time: a recorded run counts its time in these steps.</summary>
    public const int StepsPerSecond = 60;

    /// <summary>Physics and fixed steps run at this interval of scaled time, in seconds.</summary>
    public const float FixedDelta = 1f / StepsPerSecond;

    /// <summary>Seconds of scaled time that <paramref name="steps"/> fixed steps take.</summary>
    public static double SecondsOf(long steps) => steps / (double)StepsPerSecond;

    private float scale = 1f;

    /// <summary>0 pauses scaled time (fixed steps, waits and delayed calls stand still); 1 is normal speed.</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number >= 0");
    }

    /// <summary>Scaled duration of the current frame, seconds.</summary>
    public float Delta { get; private set; }

    /// <summary>Real duration of the current frame, seconds (already clamped by the host).</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        UnscaledDelta = unscaledDelta;
        Delta = unscaledDelta * scale;
        Time += Delta;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}
