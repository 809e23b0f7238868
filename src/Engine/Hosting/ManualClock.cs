namespace GateRally.Engine.Hosting;

/// <summary>A fixed time per frame, one fixed step unless set: the same run gives the same game on every machine.</summary>
public sealed class ManualClock : IClockPart
{
    public const float DefaultFrameSeconds = GameClock.FixedDelta;

    public float FrameSeconds { get; set; } = DefaultFrameSeconds;

    public void Begin()
    {
    }

    public float NextFrameSeconds() => FrameSeconds;
}
