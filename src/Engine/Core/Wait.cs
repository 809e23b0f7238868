namespace GateRally.Engine;

/// <summary>What a waiting routine may yield. Yielding null also waits one frame.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait();

    // Waits are immutable, so routines that wait the same time each tick (a countdown) share one object.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, Wait> secondsCache = new();

    /// <summary>Waits this many seconds of scaled time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) =>
        secondsCache.Count < 256 ? secondsCache.GetOrAdd(seconds, static s => new SecondsWait(s)) : new SecondsWait(seconds);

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
