using System.Diagnostics;

namespace GateRally.Engine.Physics;

/// <summary>
/// Physics in a runtime: each scene gets its own world when it is made, stepped once per fixed step after the
/// components' fixed ticks, then its contact events delivered; the world goes with its scene.
/// </summary>
public sealed class PhysicsPart : RuntimePart
{
    // Stopwatch ticks of this frame's steps so far; reset at each frame's end.
    private long physicsTicks;
    private long solverTicks;

    /// <summary>The whole physics of the last frame (every step's sync, solve and events), for the overlay and benchmarks.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>The share of <see cref="LastMilliseconds"/> spent in Jitter's own step.</summary>
    public double LastSolverMilliseconds { get; private set; }

    protected internal override void SceneMade(Scene scene) => scene.AddPart(new PhysicsWorld(scene));

    protected internal override void FixedStepped(Scene scene, float dt)
    {
        var world = scene.Physics;
        var t0 = Stopwatch.GetTimestamp();
        world.Step(dt);
        physicsTicks += Stopwatch.GetTimestamp() - t0;
        solverTicks += world.LastSolverTicks;
        world.DispatchEvents();
    }

    protected internal override void SceneUnloaded(Scene scene) => scene.Physics.Dispose();

    protected internal override void FrameEnded()
    {
        LastMilliseconds = physicsTicks * 1000.0 / Stopwatch.Frequency;
        LastSolverMilliseconds = solverTicks * 1000.0 / Stopwatch.Frequency;
        physicsTicks = solverTicks = 0;
    }
}
