namespace GateRally.Engine.Hosting;

/// <summary>A fixed time per frame, 1/60 s unless set: the same run gives the same game on every machine.</summary>
public sealed class ManualClock : IClockPart
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public float FrameSeconds { get; set; } = DefaultFrameSeconds;

    public void Begin()
    {
    }

    public float NextFrameSeconds() => FrameSeconds;
}
