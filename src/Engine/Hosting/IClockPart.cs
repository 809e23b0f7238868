namespace GateRally.Engine.Hosting;

/// <summary>How much time each frame of a <see cref="GameHost"/> stands for.</summary>
public interface IClockPart
{
    /// <summary>The frame loop starts now (a real clock measures from here).</summary>
    void Begin();

    /// <summary>Seconds the next frame stands for.</summary>
    float NextFrameSeconds();
}
