/*
 * Bakes single props with and without floor occlusion and inspects the resulting vertices.
 * BakeWithFloors gathers a fixed ground, a turned road and the prop as possible floors, gives them
 * to a MeshBaker and returns the mesh with the prop's own vertex count. That count is the border
 * in the vertex list: the prop comes first, the apron behind it. The last two tests skip the
 * baking and ask GroundOcclusion directly.
 */
using System.Numerics;
using GateRally.Desktop.Rendering;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Tests;

/// <summary>Occlusion baked into static batches: wall feet darken, props get an apron on the floor they stand on, nothing else changes.</summary>
public class GroundOcclusionTests
{
    private static readonly Colour Grass = new(60, 140, 60);
    private static readonly Colour Asphalt = new(50, 50, 56);
    private static readonly Colour Post = new(200, 200, 200);

    private static readonly ShapeLods Lods = new([ShapeGeometry.Box(), ShapeGeometry.Box(), ShapeGeometry.Box(), ShapeGeometry.Ramp()]);

    /// <summary>
    /// The order of the product matters: the box is scaled along its own axes, turned about its own
    /// centre and only then moved. Moving first would swing it around the world's origin.
    /// </summary>
    private static ShapeSnapshot Block(Vector3 size, Vector3 centre, Colour colour, float turnDegrees = 0f) =>
        new(Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre), ShapeKind.Box, colour, false);

    // A 200 m ground whose top is y = 0, and a 10 m wide road strip across it, turned 30°, its top at 0.04 m.
    private static readonly ShapeSnapshot Ground = Block(new Vector3(200, 1, 200), new Vector3(0, -0.5f, 0), Grass);
    /// <summary>
    /// Its length runs along (sin 30°, cos 30°) in x and z, so the point 50 m along the middle line
    /// is x = 40 + 25 = 65, z = 43.3, which the last row of Standing uses.
    /// </summary>
    private static readonly ShapeSnapshot Road = Block(new Vector3(10, 0.04f, 200), new Vector3(40, 0.02f, 0), Asphalt, 30f);

    /// <summary>
    /// The prop is gathered along with the floors, as in a real scene, so the tests also cover that
    /// it is not taken for its own floor. Without occlusion the baker's property stays unset.
    /// </summary>
    private static (BakedMesh Mesh, int PropVertices) BakeWithFloors(ShapeSnapshot prop, bool occlusion = true)
    {
        var baker = new MeshBaker(Lods);
        if (occlusion)
        {
            var floors = new GroundOcclusion();
            floors.Gather([Ground, Road, prop]);
            baker.Occlusion = floors;
        }

        var mesh = Assert.Single(baker.Bake([prop]));
        return (mesh, Lods.Pick(prop, 0).VertexCount);
    }

    /// <summary>
    /// Positions and normals take three floats per vertex, colours four values, of which the last
    /// is not compared.
    /// </summary>
    private static Vector3 Position(BakedMesh m, int v) => new(m.Positions[v * 3], m.Positions[v * 3 + 1], m.Positions[v * 3 + 2]);
    private static Colour ColourOf(BakedMesh m, int v) => new(m.Colours[v * 4], m.Colours[v * 4 + 1], m.Colours[v * 4 + 2]);

    /// <summary>
    /// The foot's height equals the floor's top in each row. On the road the ground lies just 0.04
    /// m below, so these rows show that the upper floor is chosen.
    /// </summary>
    public static TheoryData<string, Vector3, Colour, float, float> Standing => new()
    {
        // name, where the post's foot is, the floor it stands on, that floor's top, how far its apron reaches from the post's middle at least
        { "on the grass", new Vector3(0, 0, 0), Grass, 0f, 0.6f },
        { "on the turned road", new Vector3(40, 0.04f, 0), Asphalt, 0.04f, 0.6f },
        { "on the road where it crosses far from its middle", new Vector3(40 + 50 * MathF.Sin(MathF.PI / 6), 0.04f, 50 * MathF.Cos(MathF.PI / 6)), Asphalt, 0.04f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Standing))]
    public void StandingPost_DarkensTowardsItsFootAndGetsAnApronOfItsFloorsColour(string where, Vector3 foot, Colour floorColour, float floorTop, float reach)
    {
        // The post is 4 m high, so its centre lies 2 m above the foot.
        var prop = Block(new Vector3(0.4f, 4f, 0.4f), foot + new Vector3(0, 2f, 0), Post);
        var (mesh, own) = BakeWithFloors(prop);

        Assert.True(own + GroundOcclusion.ApronVertices == mesh.VertexCount, $"{where}: one apron of eight corners follows the post");
        // Two kinds of vertex are told apart: upward faces and anything above BaseHeight keep the
        // exact colour, the rest must be shaded. The 0.02 leaves room for rounding to whole colour
        // steps, here 200 * 0.02 = 4.
        for (var v = 0; v < own; v++)
        {
            var p = Position(mesh, v);
            var c = ColourOf(mesh, v);
            var up = mesh.Normals[v * 3 + 1];
            if (up > 0.7f || p.Y > foot.Y + GroundOcclusion.BaseHeight)
                Assert.True(c == Post, $"{where}: the top and the upper wall keep their colour, got {c} at {p}");
            else
                Assert.True(c.R < Post.R * (1f - GroundOcclusion.BaseShade + 0.02f), $"{where}: the wall's foot is darker, got {c} at {p}");
        }

        // The apron's vertices are four inner corners followed by four outer ones, in the same
        // order round the post.
        for (var k = 0; k < 4; k++)
        {
            var inner = own + k;
            var outer = own + 4 + k;
            Assert.Equal(floorTop + GroundOcclusion.ApronLift, Position(mesh, inner).Y, 3);
            Assert.True(ColourOf(mesh, outer) == floorColour, $"{where}: the apron's rim is the floor's own colour, so it melts into it");
            Assert.True(ColourOf(mesh, inner).G < floorColour.G, $"{where}: the apron is darker at the post");
            // Measured flat, in x and z. The post's own corners are 0.28 m from its middle, so 0.6
            // m lies clearly outside it.
            var rim = Position(mesh, outer) - prop.Centre;
            Assert.True(new Vector2(rim.X, rim.Z).Length() >= reach, $"{where}: the apron reaches beyond the post, {rim}");
        }

        // The apron faces the sky, so the batch's culling keeps it.
        var indices = mesh.Indices.ToArray();
        // The cross product of two edges points up when the winding is anticlockwise seen from
        // above; a flipped triangle would give a negative Y.
        for (var t = FirstApronIndex(mesh, own); t < indices.Length; t += 3)
        {
            var a = Position(mesh, indices[t]);
            var n = Vector3.Cross(Position(mesh, indices[t + 1]) - a, Position(mesh, indices[t + 2]) - a);
            Assert.True(n.Y > 0f, $"{where}: apron triangle {t / 3} faces up");
        }
    }

    /// <summary>
    /// Finds the first index that refers to an apron vertex and steps back to the start of its
    /// triangle: 37 becomes 36. Relies on the apron's triangles following the prop's. Without an
    /// apron it returns the length, and the caller's loop does not run.
    /// </summary>
    private static int FirstApronIndex(BakedMesh mesh, int ownVertices)
    {
        var indices = mesh.Indices.ToArray();
        for (var i = 0; i < indices.Length; i++)
            if (indices[i] >= ownVertices)
                return i - i % 3;
        return indices.Length;
    }

    /// <summary>
    /// Two equal boxes, one with its underside at 3 m and one on the ground. Being the same shape
    /// they have equally many vertices of their own, so index own is the first inner apron corner
    /// in both meshes.
    /// </summary>
    [Fact]
    public void Crown_OverTheGround_GetsAWiderFainterApronAndNoWallShade()
    {
        var crown = Block(new Vector3(3f, 2f, 3f), new Vector3(0, 4f, 0), new Colour(30, 120, 40));
        var standing = Block(new Vector3(3f, 2f, 3f), new Vector3(0, 1f, 0), new Colour(30, 120, 40));
        var (hung, own) = BakeWithFloors(crown);
        var (stood, _) = BakeWithFloors(standing);

        for (var v = 0; v < own; v++)
            Assert.True(ColourOf(hung, v) == crown.Colour, "a shape off the floor is not darkened towards it");
        Assert.True(ColourOf(hung, own).G > ColourOf(stood, own).G, "under a crown the ground darkens less than at a wall's foot");
        Assert.True(ColourOf(hung, own).G < Grass.G, "but it does darken");
    }

    /// <summary>
    /// Each row misses one condition: the strip is itself flat floor, the sign's underside is at
    /// 11.5 m, the block at x = 300 is past the ground's edge at 100, and the last post differs
    /// from the one on the grass just by glowing.
    /// </summary>
    public static TheoryData<string, ShapeSnapshot> LeftAlone => new()
    {
        { "a road strip lying on the ground", Block(new Vector3(6, 0.04f, 30), new Vector3(-30, 0.02f, 0), Asphalt) },
        { "a sign high above anything", Block(new Vector3(2, 1, 0.2f), new Vector3(0, 12f, 0), Post) },
        { "a block beyond the ground's edge", Block(new Vector3(1, 1, 1), new Vector3(300, 0.5f, 0), Post) },
        { "a glowing gate post standing on the ground", Block(new Vector3(0.4f, 4f, 0.4f), new Vector3(0, 2f, 0), Post) with { Emissive = true } },
    };

    [Theory]
    [MemberData(nameof(LeftAlone))]
    public void ShapesNotStandingOnAFloor_BakeExactlyAsWithoutOcclusion(string what, ShapeSnapshot shape)
    {
        // The same shape is baked both ways and compared exactly, so even a shade of one colour
        // step fails.
        var (with, _) = BakeWithFloors(shape);
        var (without, _) = BakeWithFloors(shape, occlusion: false);

        Assert.True(without.VertexCount == with.VertexCount, $"{what}: no apron");
        Assert.True(without.Colours.SequenceEqual(with.Colours), $"{what}: colours unchanged");
    }

    [Fact]
    public void Floors_AreFoundAcrossBatchCells_ThroughTheWholeScene()
    {
        // The post stands 70 m from the ground's middle, in another batch cell than the ground's own.
        var floors = new GroundOcclusion();
        // The post is not gathered: a shape can be asked about without being part of the scene.
        floors.Gather([Ground, Road]);
        var post = Block(new Vector3(0.4f, 4f, 0.4f), new Vector3(-70, 2f, 70), Post);

        // The gap runs from the shape's underside to the floor's top: 2 - 4 / 2 - 0 = 0.
        Assert.True(floors.TryFloorUnder(post, out var floor, out var gap));
        Assert.Equal(Grass, floor.Colour);
        Assert.Equal(0f, gap, 3);
    }

    /// <summary>
    /// The factor multiplies the colour. Heights below the foot count as the foot, and from
    /// BaseHeight up the wall is unshaded.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f - GroundOcclusion.BaseShade)]
    [InlineData(GroundOcclusion.BaseHeight, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(-1f, 1f - GroundOcclusion.BaseShade)]
    public void WallFactor_FadesFromTheFootUp(float height, float expected) =>
        Assert.Equal(expected, GroundOcclusion.WallFactor(height), 4);
}
