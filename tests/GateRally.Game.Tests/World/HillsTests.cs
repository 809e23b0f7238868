using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.World;

namespace GateRally.Game.Tests.World;

/// <summary>Hills round a map: under the ground where cars drive, rising beyond, drawn in tiles with a coarse form.</summary>
public sealed class HillsTests
{
    [Theory]
    [InlineData(120f)]
    [InlineData(312f)]
    public void AroundASquare_TheLandInsideStaysUnderTheGround_AndRisesOutside(float halfSize)
    {
        SceneObject hills = null!;
        using var world = WorldFixture.Create(s => hills = Hills.AroundSquare(s, null, $"Test {halfSize}", halfSize, WorldKit.Grass));
        var points = Tiles(hills).SelectMany(t => t.Build(WorldKit.Grass, 0).Positions).ToList();

        Assert.All(points.Where(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) <= halfSize), p => Assert.True(p.Y < 0f, $"land inside the map rises to {p.Y:0.00} m at {p}"));
        Assert.Contains(points, p => p.Y > 30f);
        // Only the ground the fixture laid is solid: the hills are drawn, not driven on.
        Assert.Null(hills.GetComponentInChildren<Collider>(includeInactive: true));
        Assert.InRange(world.SurfaceAt(190f, 0f)!.Value, -0.01f, 0.01f);
    }

    [Fact]
    public void Tiles_HaveACoarseFormOfFewerTriangles_ThatKeepsTheirEdges()
    {
        SceneObject hills = null!;
        using var world = WorldFixture.Create(s => hills = Hills.AroundSquare(s, null, "Coarse", 150f, WorldKit.Sand));

        foreach (var tile in Tiles(hills))
        {
            var full = tile.Build(WorldKit.Sand, 0);
            var coarse = tile.Build(WorldKit.Sand, 1);
            Assert.True(coarse.TriangleCount < full.TriangleCount || full.TriangleCount <= 2, $"{tile.Name}: {coarse.TriangleCount} coarse against {full.TriangleCount} full");
            // The coarse form spans the same ground, so no gap opens between a near tile and a far one.
            Assert.Equal(full.Min.X, coarse.Min.X, 3);
            Assert.Equal(full.Max.Z, coarse.Max.Z, 3);
            Assert.All(full.Normals, n => Assert.True(n.Y > 0f, "land faces up"));
        }
    }

    [Fact]
    public void CoarseForm_IsMadeWithTheFullOne_SoATileFirstSeenFarAwayMidDriveAllocatesNothing()
    {
        SceneObject hills = null!;
        using var world = WorldFixture.Create(s => hills = Hills.AroundSquare(s, null, "Mid drive", 150f, WorldKit.Grass));
        var tile = Tiles(hills).First(t => t.Build(WorldKit.Grass, 0).TriangleCount > 0);

        tile.Build(WorldKit.Sand, 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var coarse = tile.Build(WorldKit.Sand, 1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // It is the coarse form in the paint asked for, not one left from another paint.
        var other = tile.Build(WorldKit.Grass, 1);
        Assert.NotEqual(coarse.Colours[0], other.Colours[0]);
        Assert.True(coarse.TriangleCount < tile.Build(WorldKit.Sand, 0).TriangleCount);
    }

    [Fact]
    public void Tiles_WhollyUnderTheGround_AreLeftOut()
    {
        SceneObject hills = null!;
        // The flat square is larger than the reach: only the outer ring of tiles can rise.
        using var world = WorldFixture.Create(s => hills = Hills.Build(s, null, "Flat middle", new Vector2(-400f), new Vector2(400f), 200f,
            p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) - 500f, WorldKit.Grass));

        var tiles = Tiles(hills).ToList();
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.True(MathF.Max(MathF.Max(MathF.Abs(t.Min.X), MathF.Abs(t.Max.X)), MathF.Max(MathF.Abs(t.Min.Z), MathF.Abs(t.Max.Z))) > 500f, $"{t.Name} lies wholly inside the flat land"));
    }

    private static IEnumerable<HillTile> Tiles(SceneObject hills) =>
        hills.Children.Select(o => (HillTile)o.GetComponent<ShapeView>()!.Model!);
}
