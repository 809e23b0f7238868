using System.Numerics;
using Jitter2;

namespace GateRally.Engine.Physics;

/// <summary>
/// The scene's physics world: a Jitter2 world stepped single-threaded at the fixed step, with triggers and
/// contact-start events layered on top. Components join and leave by their enable state; the changes are
/// applied before the next step (or query), so the order in which a hierarchy becomes enabled does not matter.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    private readonly World world;
    private bool disposed;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World();
        world.BroadPhaseFilter = new TriggerPairFilter();
        // In place of Jitter's default, which only smooths triangle-mesh edges; this world has no meshes.
        world.NarrowPhaseFilter = new CurvedFrontFilter();
        world.AllowDeactivation = true;
        rayPreFilter = AcceptRayCandidate;
        beginCollide = OnBeginCollide;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Bodies in the Jitter world (RigidBodies and static colliders' own bodies), for the debug overlay.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Touching shape pairs (awake or asleep) after the last step, for the debug overlay.</summary>
    public int ContactCount { get; private set; }

    /// <summary>Stopwatch ticks of Jitter's own step in the last <see cref="Step"/>, for the benchmarks.</summary>
    public long LastSolverTicks { get; private set; }

    /// <summary>
    /// One fixed step of <paramref name="dt"/> seconds: apply joins and leaves, follow transforms that game code
    /// moved, simulate, write dynamic bodies back to their objects, then find contact starts and trigger entries
    /// (delivered by <see cref="DispatchEvents"/>).
    /// </summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f))
            return;
        EnsureSynced();
        if ((Vector3)world.Gravity != Gravity)
            world.Gravity = Gravity;
        SyncBeforeStep(dt);
        begins.Clear();
        var solveStart = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        LastSolverTicks = System.Diagnostics.Stopwatch.GetTimestamp() - solveStart;
        SyncAfterStep();
        CollectCollisions();
        CollectTriggerEntries();
        ContactCount = world.RawData.Contacts.Length;
        stepIndex++;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        world.Dispose();
    }
}
