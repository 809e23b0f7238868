/*
 * Checks that scattered trees and buildings repeat for a given seed, stand clear of roads and of a
 * kept-clear circle, and do not crowd one another. Three tests go through Layout, which builds a
 * world, scatters scenery over the shared Roads and returns plain values. The crowding test
 * scatters over a small area of its own, and the last test checks the distance measure that the
 * clearance tests rely on.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.World;

namespace GateRally.Game.Tests.World;

/// <summary>Scattered scenery is repeatable and stays off the roads.</summary>
public class DecorTests
{
    private static readonly IReadOnlyList<Vector3>[] Roads =
    [
        [new Vector3(-100, 0, 0), new Vector3(100, 0, 0)],
        [new Vector3(0, 0, -100), new Vector3(0, 0, 40), new Vector3(60, 0, 100)],
    ];

    /// <summary>
    /// The list is filled before the world is disposed on return, so callers hold copied values and
    /// not scene objects. The 12 m road margin and the 25 m circle at (50, -50) are repeated as
    /// literals in the tests below and must change together with them.
    /// </summary>
    private static List<(string Name, Vector3 Position, Quaternion Turn, Vector3 Size)> Layout(int seed, int trees = 40, int buildings = 12)
    {
        SceneObject decor = null!;
        using var world = WorldFixture.Create(s => decor = Decor.Scatter(s, null, new Vector2(-100), new Vector2(100), Roads, seed, trees, buildings, 12f,
            [(new Vector2(50f, -50f), 25f)]), withGround: false);
        return decor.Children.Select(c => (c.Name, c.Transform.Position, c.Transform.Rotation, c.GetComponent<ShapeView>()!.Size)).ToList();
    }

    [Fact]
    public void SameSeed_GivesTheSameLayout_AnotherSeedAnother()
    {
        var first = Layout(7);

        // Lists compare element by element, so names, positions, turns and sizes must match
        // exactly and in the same child order.
        Assert.Equal(first, Layout(7));
        Assert.NotEqual(first, Layout(8));
        Assert.Contains(first, c => c.Name == "Building");
        Assert.Contains(first, c => c.Name == "Tree");
    }

    [Fact]
    public void Buildings_KeepTheirWholeFootprintClearOfRoads_AndOfKeepClearCircles()
    {
        foreach (var (name, position, turn, size) in Layout(3).Where(c => c.Name == "Building"))
        {
            foreach (var (dx, dz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                // Half the size is turned with the building: one 10 by 6 m has a corner at (5, 0,
                // 3) before its turn. Checking only the centre would miss a corner reaching into
                // the margin.
                var corner = position + Vector3.Transform(new Vector3(dx * size.X * 0.5f, 0f, dz * size.Z * 0.5f), turn);
                var flat = new Vector2(corner.X, corner.Z);
                Assert.All(Roads, r => Assert.True(Decor.DistanceToPolyline(flat, r) >= 12f - 1e-3f, $"{name} corner at {flat} is within 12 m of a road"));
                Assert.True(Vector2.Distance(flat, new Vector2(50f, -50f)) >= 25f - 1e-3f, $"{name} corner at {flat} is inside the kept-clear circle");
            }
        }
    }

    [Fact]
    public void Trees_StandOffTheRoads_InsideTheArea()
    {
        var trees = Layout(11).Where(c => c.Name == "Tree").ToList();

        Assert.NotEmpty(trees);
        foreach (var (_, p, _, _) in trees)
        {
            var flat = new Vector2(p.X, p.Z);
            // Trees may stand closer than buildings: 12 × 0.6 = 7.2 m, measured from the tree's
            // position.
            Assert.All(Roads, r => Assert.True(Decor.DistanceToPolyline(flat, r) >= 12f * 0.6f, $"a tree at {flat} stands on a road"));
            Assert.InRange(p.X, -100f, 100f);
            Assert.InRange(p.Z, -100f, 100f);
        }
    }

    [Fact]
    public void CrowdedArea_PlacesFewer_WithoutOverlaps()
    {
        SceneObject decor = null!;
        using var world = WorldFixture.Create(s => decor = Decor.Scatter(s, null, new Vector2(-20), new Vector2(20), [], 5, trees: 200, buildings: 50), withGround: false);

        var placed = decor.Children.ToList();
        // 250 objects are asked for on 40 by 40 m, so at least one must be given up.
        Assert.InRange(placed.Count, 1, 249);
        var solid = placed.Select(c => c.GetComponent<Collider>()).ToList();
        Assert.All(solid, Assert.NotNull);
        var buildings = placed.Where(c => c.Name == "Building").Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Z)).ToList();
        for (var i = 0; i < buildings.Count; i++)
            for (var j = i + 1; j < buildings.Count; j++)
                Assert.True(Vector2.Distance(buildings[i], buildings[j]) > 8f, "two buildings stand apart");
    }

    /// <summary>
    /// Past an end the distance runs to the end point: (-130, 0) is 30 m from (-100, 0). For (120,
    /// 3) the second segment, at x = 100, is nearest, giving 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 5f)]
    [InlineData(50f, 0f, 0f)]
    [InlineData(120f, 3f, 20f)]
    [InlineData(-130f, 0f, 30f)]
    public void DistanceToPolyline_MeasuresToTheNearestSegment(float x, float z, float expected)
    {
        IReadOnlyList<Vector3> line = [new Vector3(-100, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 50)];

        Assert.Equal(expected, Decor.DistanceToPolyline(new Vector2(x, z), line), 3);
    }
}
