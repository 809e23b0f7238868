namespace GateRally.Engine.Physics;

/// <summary>Physics as the scene and the runtime show it; the world itself is the scene's part (see <see cref="PhysicsPart"/>).</summary>
public static class PhysicsAccess
{
    extension(Scene scene)
    {
        /// <summary>The scene's physics world.</summary>
        public PhysicsWorld Physics => scene.Part<PhysicsWorld>();
    }

    extension(GameRuntime runtime)
    {
        /// <summary>The whole physics of the last frame, in milliseconds (see <see cref="PhysicsPart.LastMilliseconds"/>).</summary>
        public double LastPhysicsMilliseconds => runtime.Part<PhysicsPart>().LastMilliseconds;

        /// <summary>The share of it spent in Jitter's own step.</summary>
        public double LastSolverMilliseconds => runtime.Part<PhysicsPart>().LastSolverMilliseconds;
    }
}
