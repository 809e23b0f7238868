using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;

namespace GateRally.Bench;

/// <summary>
/// Bytes allocated per physics step while contacts and trigger entries keep happening: a settled pile of crates,
/// and a crate pushed again and again through a trigger zone onto the ground. Steady state should allocate nothing.
/// </summary>
internal static class PhysicsStepping
{
    private const int StepsPerRound = 40;
    private const int WarmRounds = 2;
    private const int MeasuredRounds = 25;

    public sealed record Result(double BytesPerStep, long Bytes, int Steps, int TriggerEntries, int Collisions);

    public static Result Measure()
    {
        SceneObject? car = null;
        using var host = new HeadlessHost(new SceneList().Add(0, "Pile", scene => car = BuildPile(scene))).Start(0);
        var physics = host.Scene.Physics;
        var counts = car!.GetComponent<Counts>()!;
        var body = car.GetComponent<RigidBody>()!;

        // Each round puts the crate back before the zone: a new ground contact and a new zone entry.
        void Round()
        {
            body.Teleport(new Vector3(-6, 0.55f, 0), Quaternion.Identity);
            body.Velocity = new Vector3(6, 0, 0);
            for (var i = 0; i < StepsPerRound; i++)
            {
                physics.Step(GameClock.FixedDelta);
                physics.DispatchEvents();
            }
        }

        host.StepSeconds(8f); // the pile settles and sleeps
        for (var r = 0; r < WarmRounds; r++)
            Round(); // the first rounds grow the caches
        var (entries, hits) = (counts.Triggers, counts.Collisions);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < MeasuredRounds; r++)
            Round();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var steps = MeasuredRounds * StepsPerRound;
        return new Result(bytes / (double)steps, bytes, steps, counts.Triggers - entries, counts.Collisions - hits);
    }

    private static SceneObject BuildPile(Scene s)
    {
        var ground = s.CreateObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        for (var i = 0; i < 12; i++)
        {
            var c = Crate(s, new Vector3(0.3f * (i % 3), 0.6f + 1.1f * i, 0.2f * (i % 2)), $"Crate{i}");
            c.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.1f * i, 0.05f * i);
        }

        var zone = s.CreateObject("Zone");
        zone.Transform.LocalPosition = new Vector3(-4, 0.5f, 0);
        zone.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 4), IsTrigger = true });
        var car = Crate(s, new Vector3(-7, 0.5f, 0), "Car");
        car.AddComponent<Counts>();
        car.GetComponent<RigidBody>()!.LinearDrag = 0.2f;
        return car;
    }

    private static SceneObject Crate(Scene s, Vector3 position, string name)
    {
        var crate = s.CreateObject(name);
        crate.Transform.LocalPosition = position;
        crate.AddComponent(new RigidBody { Mass = 10f });
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        return crate;
    }

    /// <summary>Counts the crate's events without allocating, so the figure is the physics' own.</summary>
    private sealed class Counts : ContactComponent
    {
        public int Triggers;
        public int Collisions;

        protected override void TriggerEntered(Collider other) => Triggers++;

        protected override void Collided(Collision collision) => Collisions++;
    }
}
