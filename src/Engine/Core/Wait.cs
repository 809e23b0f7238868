namespace GateRally.Engine;

/// <summary>What a waiting routine may yield. Yielding null also waits one frame.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>
    /// Waits this many seconds of scaled time; stands still while the time scale is 0. Waits are immutable, so
    /// a routine that waits the same time on every tick (a countdown) may make its wait once and yield it again.
    /// </summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits until a scene load reports done.</summary>
    public static Wait ForLoad(SceneLoad load) => new LoadWait(load);

    internal sealed class FrameWait : Wait
    {
    }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class LoadWait(SceneLoad load) : Wait
    {
        public SceneLoad Load { get; } = load;
    }
}
