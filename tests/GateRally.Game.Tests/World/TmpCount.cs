/*
 * Counts the shapes, colliders and objects of the scene started at index 1, and groups the shapes
 * by their parent's name, or their own without a parent. The totals and up to 30 groups leave as
 * the message of the exception that ends the test.
 */
namespace GateRally.Game.Tests.World;
public class TmpCount
{
    [Fact]
    public void Count()
    {
        GateRally.Game.Core.Settings.Substitute(GateRally.Game.Tests.Fixtures.FixtureSettings.Create());
        using var host = new GateRally.Engine.Hosting.HeadlessHost(GameScenes.Create()).Start(1);
        var shapes = new List<GateRally.Engine.Rendering.ShapeView>();
        host.Scene.FindAll(shapes, true);
        var cols = new List<GateRally.Engine.Physics.Collider>();
        host.Scene.FindAll(cols, true);
        var byRoot = shapes.GroupBy(s => s.SceneObject.Parent?.Name ?? s.SceneObject.Name).Select(g => g.Key + "=" + g.Count());
        throw new Exception($"shapes {shapes.Count} colliders {cols.Count} objects {host.Scene.Objects.Count} " + string.Join(", ", byRoot.Take(30)));
    }
}
