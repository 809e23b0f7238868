using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;

namespace GateRally.Engine.Tests.Physics;

/// <summary>Small hand-built physics scenes run by the headless host.</summary>
internal static class PhysicsScene
{
    public static HeadlessHost Run(Action<Scene> build) =>
        new HeadlessHost(new SceneList().Add(0, "T", build)).Start(0);

    /// <summary>A static slab whose top face is at y = 0, <paramref name="halfWidth"/> metres each way.</summary>
    public static SceneObject Ground(Scene scene, float halfWidth = 20f)
    {
        var ground = scene.CreateObject("Ground");
        ground.Tag = "Ground";
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(2 * halfWidth, 1, 2 * halfWidth) });
        ground.AddComponent<ContactLog>();
        return ground;
    }

    /// <summary>A 1 m cube of 10 kg with a contact log.</summary>
    public static SceneObject Crate(Scene scene, Vector3 position, string name = "Crate", bool gravity = true)
    {
        var crate = scene.CreateObject(name);
        crate.Tag = "Crate";
        crate.Transform.LocalPosition = position;
        crate.AddComponent(new RigidBody { Mass = 10f, UseGravity = gravity });
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        crate.AddComponent<ContactLog>();
        return crate;
    }

    /// <summary>A static trigger box with a contact log.</summary>
    public static SceneObject Zone(Scene scene, Vector3 position, Vector3 size, string name = "Zone")
    {
        var zone = scene.CreateObject(name);
        zone.Tag = "Checkpoint";
        zone.Transform.LocalPosition = position;
        zone.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        zone.AddComponent<ContactLog>();
        return zone;
    }

    public static ContactLog Log(this SceneObject o) => o.GetComponent<ContactLog>()!;

    public static RigidBody Body(this SceneObject o) => o.GetComponent<RigidBody>()!;
}
