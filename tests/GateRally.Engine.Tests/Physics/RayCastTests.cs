using System.Numerics;
using GateRally.Engine.Physics;
using static GateRally.Engine.Tests.Physics.PhysicsScene;

namespace GateRally.Engine.Tests.Physics;

/// <summary>Ray casts see solid colliders only, at the right distance.</summary>
public sealed class RayCastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Theory]
    [InlineData(false, 10f, "Crate", 3f)]  // the crate's top at y = 2 is nearer than the ground
    [InlineData(true, 10f, "Ground", 5f)]  // the ignored body is looked through
    [InlineData(true, 4.9f, null, 0f)]     // the ground is beyond the reach
    public void DownwardRay_HitsTheNearestSolid_IgnoringTriggers(bool ignoreCrate, float reach, string? hitName, float distance)
    {
        SceneObject crate = null!;
        using var host = Run(s =>
        {
            Ground(s);
            Zone(s, new Vector3(0, 3.5f, 0), new Vector3(4, 1, 4)); // between the origin and the crate
            crate = Crate(s, new Vector3(0, 1.5f, 0), gravity: false);
        });

        // Twice the direction's length: the distance is still metres.
        var found = host.Scene.Physics.RayCast(new Vector3(0, 5, 0), 2 * Down, reach, out var hit, ignoreCrate ? crate.Body() : null);

        Assert.Equal(hitName is not null, found);
        if (hitName is null)
            return;
        Assert.Equal(hitName, hit.Collider.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 0.001f);
        Assert.Equal(5f - distance, hit.Point.Y, 0.001f);
        Assert.True(hit.Normal.Y > 0.999f, $"the top face faces up, normal {hit.Normal}");
    }

    [Fact]
    public void DisabledCollider_IsNotHit()
    {
        SceneObject ground = null!;
        using var host = Run(s => ground = Ground(s));
        var physics = host.Scene.Physics;
        Assert.True(physics.RayCast(new Vector3(0, 5, 0), Down, 10f, out _));

        ground.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(physics.RayCast(new Vector3(0, 5, 0), Down, 10f, out _));
    }

    [Fact]
    public void MovedStaticCollider_IsHitWhereItNowIs()
    {
        SceneObject ground = null!;
        using var host = Run(s => ground = Ground(s));
        ground.Transform.Position = new Vector3(0, 1.5f, 0); // top face now at y = 2
        host.Step();

        Assert.True(host.Scene.Physics.RayCast(new Vector3(0, 5, 0), Down, 10f, out var hit));
        Assert.Equal(3f, hit.Distance, 0.001f);
    }

    public enum Move
    {
        Grandparent,
        Parent,
        Reparent,
        MoveAndMoveBack,
    }

    /// <summary>
    /// A static collider two levels down follows whatever placed it: a change anywhere up its chain, a new
    /// parent, or a change undone within one frame, after many still steps in which nothing was derived again.
    /// </summary>
    [Theory]
    [InlineData(Move.Grandparent, 3f)]
    [InlineData(Move.Parent, 3f)]
    [InlineData(Move.Reparent, 3f)]
    [InlineData(Move.MoveAndMoveBack, 5f)]
    public void StaticColliderDeepInAHierarchy_IsHitWhereItsChainNowPutsIt(Move move, float distance)
    {
        SceneObject top = null!, middle = null!, slab = null!, raised = null!;
        using var host = Run(s =>
        {
            top = s.CreateObject("Top");
            middle = top.CreateChild("Middle");
            slab = middle.CreateChild("Slab");
            slab.Transform.LocalPosition = new Vector3(0, -0.5f, 0); // top face at y = 0
            slab.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
            raised = s.CreateObject("Raised");
            raised.Transform.LocalPosition = new Vector3(0, 2f, 0);
        });
        host.Step(90); // long past any settling

        switch (move)
        {
            case Move.Grandparent:
                top.Transform.LocalPosition = new Vector3(0, 2f, 0);
                break;
            case Move.Parent:
                middle.Transform.LocalPosition = new Vector3(0, 2f, 0);
                break;
            case Move.Reparent:
                middle.SetParent(raised);
                break;
            case Move.MoveAndMoveBack:
                top.Transform.LocalPosition = new Vector3(0, 2f, 0);
                host.Step();
                top.Transform.LocalPosition = Vector3.Zero;
                break;
        }

        host.Step(2);

        Assert.True(host.Scene.Physics.RayCast(new Vector3(0, 5, 0), Down, 10f, out var hit));
        Assert.Equal(distance, hit.Distance, 0.01f);
    }

    [Fact]
    public void ChildColliderOfARotatedBody_IsPlacedByItsOffsetAndRotation()
    {
        SceneObject arm = null!;
        using var host = Run(s =>
        {
            var root = s.CreateObject("Root");
            root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
            root.AddComponent(new RigidBody { IsKinematic = true, CentreOfMass = new Vector3(0, -0.3f, 0.2f) });
            arm = root.CreateChild("Arm");
            arm.Transform.LocalPosition = new Vector3(1, 0, 0.5f);
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            arm.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 1) });
        });
        var physics = host.Scene.Physics;
        var centre = arm.Transform.Position;

        // From 10 m out along each of the arm's own axes, back toward its centre: half its size short.
        foreach (var (axis, half) in new[] { (Vector3.UnitX, 1f), (Vector3.UnitY, 0.5f), (Vector3.UnitZ, 0.5f) })
        {
            var dir = arm.Transform.TransformDirection(axis);
            Assert.True(physics.RayCast(centre + 10 * dir, -dir, 20f, out var hit), $"ray along {axis} hits");
            Assert.Equal(10f - half, hit.Distance, 0.001f);
        }
    }
}
