/*
 * Builds roads, ramps, scenery and crates in a WorldFixture and compares what is visible with what
 * is solid. Solidity is probed with rays, often through SurfaceAt, or by listing colliders; looks
 * are read from the ShapeViews, with Covers testing whether a point lies on one. The fixture steps
 * the world once before a test sees it, so rays meet the finished colliders. Crates are the
 * exception that needs more time, since they are moving bodies that have to come to rest.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.World;

namespace GateRally.Game.Tests.World;

/// <summary>The building blocks are solid where they look solid, and only there.</summary>
public class WorldKitTests
{
    /// <summary>
    /// The last number is the fraction of the length at which the height is probed. A ramp 10 m
    /// long and 1.8 m high should stand 0.9 m high at 0.5. The yawed cases show that the collider
    /// turns with the shape.
    /// </summary>
    [Theory]
    [InlineData(10f, 1.8f, 0f, 0.1f)]
    [InlineData(10f, 1.8f, 0f, 0.5f)]
    [InlineData(10f, 1.8f, 0f, 0.97f)]
    [InlineData(15f, 3.2f, 90f, 0.97f)]
    [InlineData(6f, 2.5f, -135f, 0.6f)]
    public void Ramp_ColliderTop_FollowsTheVisibleSlope(float length, float height, float yaw, float along)
    {
        SceneObject ramp = null!;
        using var world = WorldFixture.Create(s => ramp = WorldKit.Ramp(s, null, new Vector3(20f, 0f, -10f), yaw, length, 6f, height));
        var view = ramp.GetComponent<ShapeView>()!;
        Assert.Equal(ShapeKind.Ramp, view.Kind);
        Assert.Equal(new Vector3(6f, height, length), view.Size);

        // The ramp's local Z runs from its foot at 0 to its high end at length. The point lies 1.5
        // m off the middle, well within the 6 m width, and TransformPoint applies the position and
        // yaw.
        var p = ramp.Transform.TransformPoint(new Vector3(1.5f, 0f, length * along));
        var top = world.SurfaceAt(p.X, p.Z);

        Assert.NotNull(top);
        Assert.InRange(top!.Value, height * along - 0.03f, height * along + 0.03f);
    }

    [Fact]
    public void Ramp_FootIsFlushWithTheGround_AndBeyondTheHighEndIsGround()
    {
        SceneObject ramp = null!;
        using var world = WorldFixture.Create(s => ramp = WorldKit.Ramp(s, null, Vector3.Zero, 0f, 10f, 6f, 2f));

        // At 5 cm from the foot a slope of 2 in 10 is only 1 cm high, so a car meets no step. The
        // other two probes lie just before the foot and just past the high end, where the ground
        // at 0 must show.
        Assert.InRange(world.SurfaceAt(0f, 0.05f)!.Value, -0.02f, 0.04f);
        Assert.InRange(world.SurfaceAt(0f, -0.3f)!.Value, -0.01f, 0.01f);
        Assert.InRange(world.SurfaceAt(0f, 10.4f)!.Value, -0.01f, 0.01f);
    }

    [Fact]
    public void Ramp_BackWall_IsSolid()
    {
        using var world = WorldFixture.Create(s => WorldKit.Ramp(s, null, Vector3.Zero, 0f, 10f, 6f, 2f));

        // A car coming from behind must meet the ramp, not drive into it.
        var hit = world.Scene.Physics.RayCast(new Vector3(0f, 0.6f, 20f), -Vector3.UnitZ, 30f, out var h);

        Assert.True(hit, "a level ray from behind the ramp hits its back");
        // The back stands at z = 10. With an open back the ray could travel on beneath the slope,
        // so the hit must lie close to that end.
        Assert.InRange(h.Point.Z, 9.5f, 10.1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    public void Ground_TopIsAtTheCentreHeight(float y)
    {
        // The slab spans x from 475 to 525, so the probe at 510 meets it and the one at 540 finds
        // nothing. The fixture's own ground is left out to make this slab the only surface.
        using var world = WorldFixture.Create(s => WorldKit.Ground(s, null, new Vector3(500f, y, 0f), new Vector2(50f, 50f), WorldKit.Sand), withGround: false);

        Assert.InRange(world.SurfaceAt(510f, 12f)!.Value, y - 0.01f, y + 0.01f);
        Assert.Null(world.SurfaceAt(540f, 0f));
    }

    [Fact]
    public void Road_IsVisualOnly_SoCarsDriveOnTheGroundBelow()
    {
        SceneObject road = null!;
        using var world = WorldFixture.Create(s => road = WorldKit.Road(s, null, [new Vector3(0, 0, 0), new Vector3(0, 0, 40), new Vector3(30, 0, 60)], 10f));

        var colliders = new List<Collider>();
        road.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.Empty(colliders);
        // The road's visible top lies more than 1 cm above the ground, so a reading this close to
        // 0 means the ray passed through it.
        Assert.InRange(world.SurfaceAt(0f, 20f)!.Value, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(45f)]
    [InlineData(150f)]
    public void Road_Corner_HasNoGapInTheAsphalt(float turnDegrees)
    {
        // The angle is measured from straight on: 0° would continue along +Z, 90° turns towards +X
        // and ends at (30, 0, 30), and 150° nearly doubles back, which opens the widest wedge on
        // the outer side.
        var turn = turnDegrees * MathF.PI / 180f;
        var corner = new Vector3(0f, 0f, 30f);
        var end = corner + new Vector3(MathF.Sin(turn), 0f, MathF.Cos(turn)) * 30f;
        SceneObject road = null!;
        using var world = WorldFixture.Create(s => road = WorldKit.Road(s, null, [Vector3.Zero, corner, end], 8f));
        // Colour is what tells asphalt from verge and paint here, so those three must keep
        // distinct colours.
        var asphalt = WorldFixture.Shapes(road).Where(v => v.Colour == WorldKit.Asphalt).ToList();

        // Every point within the half width of the corner must be paved, whatever side of the turn it is on.
        for (var a = 0; a < 360; a += 10)
        {
            // The radii never pass 3.9 m, just inside the 4 m half width of this 8 m road.
            for (var r = 0.5f; r <= 3.9f; r += 0.85f)
            {
                var angle = a * MathF.PI / 180f;
                var p = corner + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * r;
                Assert.True(asphalt.Any(v => WorldFixture.Covers(v, p)), $"a point {r:0.0} m from the corner at {a}° is unpaved");
            }
        }
    }

    [Fact]
    public void Road_Surfaces_AreFlatAndPaintSitsAboveTheAsphalt()
    {
        SceneObject road = null!;
        using var world = WorldFixture.Create(s => road = WorldKit.Road(s, null, [Vector3.Zero, new Vector3(0, 0, 50), new Vector3(50, 0, 50)], 10f));
        var shapes = WorldFixture.Shapes(road);

        foreach (var s in shapes)
        {
            // Adding Centre to the translation without rotating it gives the right height as long
            // as the pieces are unscaled and turned only about the vertical axis.
            var top = (s.Transform.WorldMatrix.Translation + s.Centre).Y + s.Size.Y * 0.5f;
            // A shape that is neither asphalt nor verge counts as paint, so a new kind of road
            // piece would be held to MarkingTop.
            var expected = s.Colour == WorldKit.Asphalt ? WorldKit.RoadTop : s.Colour == WorldKit.Verge ? WorldKit.VergeTop : WorldKit.MarkingTop;
            Assert.InRange(top, expected - 1e-4f, expected + 1e-4f);
        }

        Assert.True(WorldKit.MarkingTop - WorldKit.RoadTop >= 0.01f, "paint needs a centimetre over the asphalt against depth fighting");
        Assert.True(WorldKit.RoadTop - WorldKit.VergeTop >= 0.01f && WorldKit.VergeTop > 0f, "the verge sits a centimetre under the asphalt and over the ground");
    }

    [Fact]
    public void Road_LeavesJunctionsFreeOfPaint()
    {
        var junction = new Vector3(0f, 0f, 40f);
        SceneObject road = null!;
        using var world = WorldFixture.Create(s => road = WorldKit.Road(s, null, [Vector3.Zero, new Vector3(0, 0, 80)], 10f, junctions: [junction]));
        // Whatever is not asphalt or verge is taken as paint. The list must not be empty, or the
        // search of the junction below would pass without testing anything.
        var paint = WorldFixture.Shapes(road).Where(v => v.Colour != WorldKit.Asphalt && v.Colour != WorldKit.Verge).ToList();

        Assert.NotEmpty(paint);
        // Samples a grid up to 9 m either side of the junction and nearly across the full 10 m
        // width. Covers ignores height, so y = 0 will do for the points.
        for (var z = 31f; z <= 49f; z += 0.5f)
            for (var x = -4.9f; x <= 4.9f; x += 0.35f)
                Assert.False(paint.Any(v => WorldFixture.Covers(v, new Vector3(x, 0f, z))), $"paint at ({x:0.0}, {z:0.0}) inside the junction");
        // Away from the junction the edge line must still be there, so paint is left out only
        // around the crossing.
        Assert.Contains(paint, v => WorldFixture.Covers(v, new Vector3(4.55f, 0f, 20f)));
    }

    /// <summary>
    /// The blocked stretches come as a flat list of pairs, because attributes cannot hold tuples.
    /// The cases cover no block, one in the middle, blocks that overhang the ends, two that
    /// overlap, and one that hides the whole range. In the overlapping case 2 to 5 and 4 to 6 act
    /// as one block from 2 to 6, leaving 0 to 2 and 6 to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, new float[0], new[] { 0f, 10f })]
    [InlineData(0f, 10f, new[] { 2f, 4f }, new[] { 0f, 2f, 4f, 10f })]
    [InlineData(0f, 10f, new[] { -3f, 1f, 9f, 12f }, new[] { 1f, 9f })]
    [InlineData(0f, 10f, new[] { 2f, 5f, 4f, 6f }, new[] { 0f, 2f, 6f, 10f })]
    [InlineData(0f, 10f, new[] { -1f, 11f }, new float[0])]
    public void OpenSpans_CutsBlockedStretchesOut(float from, float to, float[] blocked, float[] expected)
    {
        var spans = new List<(float, float)>();
        for (var i = 0; i < blocked.Length; i += 2)
            spans.Add((blocked[i], blocked[i + 1]));

        // Flattens the open spans back into pairs, so that one array comparison checks their
        // number, order and end points.
        var open = WorldKit.OpenSpans(from, to, spans).SelectMany(s => new[] { s.From, s.To }).ToArray();

        Assert.Equal(expected, open);
    }

    [Fact]
    public void Barrier_IsSolidFromEndToEnd_AndNoFurther()
    {
        // The barrier runs along z = 5 from x = -10 to 10. Rays half a metre inside each end must
        // hit and the one half a metre past the end must miss. The hit between 4.6 and 4.7 puts
        // the near face 0.3 to 0.4 m before the centre line.
        using var world = WorldFixture.Create(s => WorldKit.Barrier(s, null, new Vector3(-10f, 0f, 5f), new Vector3(10f, 0f, 5f)));
        var physics = world.Scene.Physics;

        Assert.True(physics.RayCast(new Vector3(9.5f, 0.5f, -5f), Vector3.UnitZ, 20f, out var hit));
        Assert.InRange(hit.Point.Z, 4.6f, 4.7f);
        Assert.True(physics.RayCast(new Vector3(-9.5f, 0.5f, -5f), Vector3.UnitZ, 20f, out _));
        Assert.False(physics.RayCast(new Vector3(10.5f, 0.5f, -5f), Vector3.UnitZ, 20f, out _));
    }

    [Fact]
    public void Arch_And_Water_HaveNoColliders()
    {
        SceneObject arch = null!, water = null!;
        using var world = WorldFixture.Create(s =>
        {
            arch = WorldKit.Arch(s, null, Vector3.Zero, 30f, 12f);
            water = WorldKit.Water(s, null, new Vector3(0f, 0f, 40f), new Vector2(20f, 10f));
        });
        // One list gathers the colliders of both objects, inactive ones included, so a single
        // check covers the two.
        var colliders = new List<Collider>();
        arch.GetComponentsInChildren(colliders, includeInactive: true);
        water.GetComponentsInChildren(colliders, includeInactive: true);

        Assert.Empty(colliders);
        // The height limit keeps low parts out of the check; only shapes taller than 1 m have to
        // glow.
        Assert.All(WorldFixture.Shapes(arch).Where(s => s.Size.Y > 1f), s => Assert.True(s.Emissive, "gate posts and bar glow"));
    }

    [Fact]
    public void StaticProps_AreSolidWithoutBodies()
    {
        var made = new List<SceneObject>();
        using var world = WorldFixture.Create(s =>
        {
            made.Add(WorldKit.Building(s, null, new Vector3(0f, 0f, 0f), new Vector3(10f, 12f, 8f), new Colour(200, 190, 170), 30f));
            made.Add(WorldKit.Tree(s, null, new Vector3(20f, 0f, 0f), 7f));
            made.Add(WorldKit.Lamp(s, null, new Vector3(30f, 0f, 0f)));
            made.Add(WorldKit.Fence(s, null, new Vector3(40f, 0f, -5f), new Vector3(40f, 0f, 5f)));
        });

        foreach (var o in made)
        {
            // A prop may have no RigidBody anywhere beneath it, and must carry a collider on its
            // root object, since GetComponent asks that object alone.
            Assert.Null(o.GetComponentInChildren<RigidBody>(includeInactive: true));
            Assert.NotNull(o.GetComponent<Collider>());
        }

        // The ray comes down on the 12 m building's roof. Above the tree it must meet something
        // between 2 m and 7 m, so the 7 m tree is not solid over its full height.
        Assert.InRange(world.SurfaceAt(0f, 0f)!.Value, 11.99f, 12.01f);
        Assert.InRange(world.SurfaceAt(20f, 0f)!.Value, 2f, 7f);
    }

    [Theory]
    [InlineData(10f, 6f, 8f)]    // a house: shop and pitched roof
    [InlineData(14f, 12f, 18f)]  // a few floors
    [InlineData(20f, 30f, 12f)]  // a tower: more floors than window bands
    public void Building_IsSolidOnlyAsItsBlock_AndItsDressingStaysCloseToIt(float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        SceneObject building = null!;
        using var world = WorldFixture.Create(s => building = WorldKit.Building(s, null, Vector3.Zero, size, Decor.BuildingColours[1]));

        // Assert.Single fails on zero or several colliders and returns the one it finds, so the
        // windows, ledges and roof cannot add solid parts.
        var box = Assert.Single(Colliders(building));
        Assert.Equal(size, ((BoxCollider)box).Size);
        var shapes = WorldFixture.Shapes(building);
        Assert.True(shapes.Count >= 6, "shop fronts, windows, ledges and a roof, not a plain box");
        // Scenery is placed by the block's size: nothing it wears may reach more than an awning's depth beyond it.
        foreach (var s in shapes)
        {
            // Maps a unit cube onto the shape: scaled to its size, moved to its centre, then
            // placed in the world. The order matters, as a later scale would also stretch the
            // offset. For a block 10 m wide, x may reach 5 + 1.2 = 6.2 m. The two opposite corners
            // give the full extent of a shape whose sides line up with the axes.
            var m = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Centre) * s.Transform.WorldMatrix;
            foreach (var corner in new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) })
            {
                var p = Vector3.Transform(corner, m);
                Assert.InRange(MathF.Abs(p.X), 0f, x * 0.5f + 1.2f);
                Assert.InRange(MathF.Abs(p.Z), 0f, z * 0.5f + 1.2f);
                Assert.InRange(p.Y, -0.01f, y + 4f);
            }
        }
    }

    private static List<Collider> Colliders(SceneObject o)
    {
        var list = new List<Collider>();
        o.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// The 40 calls pass the same height and differ only in position. A kind is recognised by the
    /// sequence of shape kinds a tree is built from, so trees that differ only in size or colour
    /// count as one.
    /// </summary>
    [Fact]
    public void Trees_ComeInSeveralKinds_EachSolidOnlyAtItsTrunk()
    {
        var trees = new List<SceneObject>();
        using var world = WorldFixture.Create(s =>
        {
            for (var i = 0; i < 40; i++)
                trees.Add(WorldKit.Tree(s, null, new Vector3(-150f + i * 7.3f, 0f, (i % 5) * 11.1f), 7.5f));
        });

        var kinds = trees.Select(t => string.Join(",", WorldFixture.Shapes(t).Select(v => v.Kind))).Distinct().Count();
        Assert.True(kinds >= 4, $"{kinds} kinds of tree among 40");
        foreach (var t in trees)
        {
            // The trunk has to be the first shape of its tree. Its collider is a box with the same
            // size and centre, so the crown above stays open to cars.
            var trunk = WorldFixture.Shapes(t)[0];
            var solid = Assert.IsType<BoxCollider>(Assert.Single(Colliders(t)));
            Assert.Equal(ShapeKind.Cylinder, trunk.Kind);
            Assert.Equal(trunk.Size, solid.Size);
            Assert.Equal(trunk.Centre, solid.Centre);
        }
    }

    /// <summary>
    /// The mass has to stay between 20 and 40 at all three sizes, although the largest crate has 64
    /// times the volume of the smallest.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(2f)]
    public void Crate_IsALightBody_ThatRestsOnTheGround(float size)
    {
        SceneObject crate = null!;
        using var world = WorldFixture.Create(s => crate = WorldKit.Crate(s, null, new Vector3(3f, 0f, 4f), size, WorldKit.Wood));
        world.Host.StepSeconds(1.5f);

        var body = crate.GetComponent<RigidBody>()!;
        Assert.InRange(body.Mass, 20f, 40f);
        // The crate's position is its middle, so one of 1.2 m at rest has y = 0.6.
        Assert.InRange(crate.Transform.Position.Y, size * 0.5f - 0.03f, size * 0.5f + 0.03f);
        Assert.True(body.Speed < 0.05f, $"a crate on flat ground comes to rest (speed {body.Speed} m/s)");
    }
}
