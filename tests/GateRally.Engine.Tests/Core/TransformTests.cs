/*
 * Checks how a child's world placement follows from its parent's, and what SetParent does to
 * placement and hierarchy. Pair builds two separate objects with easy numbers, and each test then
 * joins them in its own way before comparing positions and facings.
 */
using System.Numerics;

namespace GateRally.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// The tolerance is needed because a 90° turn in floating point leaves small remainders where
    /// exact arithmetic gives 0.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string rule) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{rule}: expected {expected}, got {actual}");

    /// <summary>
    /// Both objects start as roots, so the child's local position (0, 0, 1) is also its world
    /// position until a test sets a parent. The caller has to dispose the host.
    /// </summary>
    private static (Hosting.HeadlessHost Host, SceneObject Parent, SceneObject Child) Pair()
    {
        SceneObject p = null!, c = null!;
        var host = Hosts.One(scene =>
        {
            p = scene.CreateObject("parent");
            p.Transform.LocalPosition = new Vector3(10, 0, 0);
            p.Transform.LocalRotation = Transform.Yaw(90);
            p.Transform.LocalScale = new Vector3(2, 2, 2);
            c = scene.CreateObject("child");
            c.Transform.LocalPosition = new Vector3(0, 0, 1);
        });
        return (host, p, c);
    }

    [Fact]
    public void WorldPlacement_AppliesChildScaleRotationThenParentPlacement()
    {
        var (host, parent, child) = Pair();
        using var _ = host;
        child.SetParent(parent);

        // Local +Z, doubled by the parent's scale, turned by its 90° yaw onto +X, then moved by its position.
        Near(new Vector3(12, 0, 0), child.Transform.Position, "world position composes scale, rotation, translation");
        Near(new Vector3(1, 0, 0), child.Transform.Forward, "a child faces where its parent's rotation turns it");
        Near(child.Transform.Position, child.Transform.TransformPoint(Vector3.Zero), "TransformPoint of the origin is the position");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldPlacementOnlyWhenAsked(bool keepWorld)
    {
        var (host, parent, child) = Pair();
        using var _ = host;

        child.SetParent(parent, keepWorld);

        // Keeping the world placement means new local values under the moved, turned and doubled
        // parent. Otherwise the local position stays and the child jumps to (12, 0, 0) in the
        // world.
        if (keepWorld)
        {
            Near(new Vector3(0, 0, 1), child.Transform.Position, "keeping world placement keeps the world position");
            Near(Vector3.UnitZ, child.Transform.Forward, "keeping world placement keeps the world facing");
        }
        else
        {
            Assert.Equal(new Vector3(0, 0, 1), child.Transform.LocalPosition);
        }

        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child, host.Scene.Roots);
    }

    [Fact]
    public void SetParent_ToOwnDescendant_IsRefused()
    {
        var (host, parent, child) = Pair();
        using var _ = host;
        child.SetParent(parent);

        // Accepting this would close a loop in the hierarchy. The check after it shows that the
        // refusal left the existing link in place.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Same(parent, child.Parent);
    }
}
