using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.World;
using GateRally.Game.Core;
using GateRally.Game.Tests.Fixtures;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.World;

/// <summary>
/// A headless scene built by a test's own builder on a flat 400 m ground (top at y = 0), started and stepped
/// once so the physics world holds every collider. Settings are the fixture's, for this runtime only.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    private WorldFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;

    public static WorldFixture Create(Action<Scene> build, bool withGround = true, Settings? settings = null)
    {
        var scenes = new SceneList().Add(0, "World Fixture", scene =>
        {
            if (withGround)
                WorldKit.Ground(scene, null, Vector3.Zero, new Vector2(400f), WorldKit.Grass);
            build(scene);
        });
        var host = new HeadlessHost(scenes);
        Settings.Substitute(host.Runtime, settings ?? FixtureSettings.Create());
        host.Start(0);
        host.Step();
        return new WorldFixture(host);
    }

    /// <summary>Height of the first solid surface straight below (x, z), searched from 50 m up; null when none.</summary>
    public float? SurfaceAt(float x, float z) =>
        Scene.Physics.RayCast(new Vector3(x, 50f, z), -Vector3.UnitY, 100f, out var hit) ? hit.Point.Y : null;

    /// <summary>Every shape view under <paramref name="root"/>, active or not.</summary>
    public static List<ShapeView> Shapes(SceneObject root)
    {
        var list = new List<ShapeView>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>True when the world point lies inside the shape's footprint (X and Z; a cylinder as a disc).</summary>
    public static bool Covers(ShapeView s, Vector3 world)
    {
        Matrix4x4.Invert(s.Transform.WorldMatrix, out var inverse);
        var local = Vector3.Transform(world, inverse) - s.Centre;
        var half = s.Size * 0.5f;
        if (s.Kind == ShapeKind.Cylinder)
            return local.X * local.X + local.Z * local.Z <= half.X * half.X + 1e-4f;
        return MathF.Abs(local.X) <= half.X + 1e-4f && MathF.Abs(local.Z) <= half.Z + 1e-4f;
    }

    public void Dispose() => Host.Dispose();
}
