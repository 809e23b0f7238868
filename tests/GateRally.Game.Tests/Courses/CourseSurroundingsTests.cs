/*
 * Builds levels on a headless host and checks what surrounds the road: the "Street" and "Hills"
 * objects under the level root, and the woods that some themes add to the full stunt scene.
 * BuildLevel sets the render quality, starts a scene with one level and hands out its root; the
 * helpers below it collect shapes, colliders or hill vertices from there. Distances are taken on
 * the ground plane against the route's points, so height plays no part in them. Checks for
 * repeatability build the same loaded level twice and compare the results in order.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.World;

namespace GateRally.Game.Tests.Courses;

/// <summary>Hills and street furniture round a level: looks only, never on the road, never solid.</summary>
public sealed class CourseSurroundingsTests
{
    [Theory]
    [MemberData(nameof(CourseLevels.All), MemberType = typeof(CourseLevels))]
    public void Surroundings_AddNoCollider_AndLeaveTheRoadClear(Course course, int level)
    {
        var loaded = LevelLoader.Load(course, level);
        using var host = BuildLevel(loaded, out var root);
        var half = loaded.RoadWidth * 0.5f;
        var street = root.FindChild("Street")!;
        var hills = root.FindChild("Hills")!;

        foreach (var part in new[] { street, hills })
        {
            // The search covers the object and its descendants, inactive ones included, so a
            // single collider anywhere in the furniture or hills fails the test.
            Assert.Null(part.GetComponentInChildren<Collider>(includeInactive: true));
            Assert.Null(part.GetComponentInChildren<RigidBody>(includeInactive: true));
        }

        // Pavements and lamps stand beside the asphalt of every stretch of the route, a loop coming back by included.
        foreach (var shape in WorldFixtureShapes(street).Where(s => s.SceneObject.Name is "Pavement" or "Street lamp"))
        {
            // Corners are tested and not the middle, because a long pavement slab can have its
            // middle clear of the road while one end cuts across a bend.
            foreach (var corner in FootprintCorners(shape))
            {
                var fromCentre = Decor.DistanceToPolyline(new Vector2(corner.X, corner.Z), loaded.Route.Points);
                // Up to 0.6 m of overlap with the asphalt is accepted: on a road 12 m wide a
                // corner may come as close as 5.4 m to the centre line.
                Assert.True(fromCentre >= half - 0.6f, $"{shape.SceneObject.Name} at {corner} lies {fromCentre:0.00} m from the route's centre line, on a road {half * 2f} m wide");
            }
        }

        // Land above the ground only far from the route: every corner of a cell that rises lies beyond the flat reach less one cell.
        foreach (var tile in hills.Children)
        {
            // The hills carry their ground as a tile model, so the mesh is built here to get at
            // its vertices. They are compared with the route directly, without the tile's
            // transform.
            var mesh = ((HillTile)tile.GetComponent<ShapeView>()!.Model!).Build(WorldKit.Grass, 0);
            foreach (var p in mesh.Positions.Where(p => p.Y > 0f))
            {
                var fromRoute = Decor.DistanceToPolyline(new Vector2(p.X, p.Z), loaded.Route.Points);
                Assert.True(fromRoute > CourseSurroundings.FlatReach - 3f, $"hill ground at {p} is {fromRoute:0} m from the route");
            }
        }
    }

    [Theory]
    [InlineData(Course.City, 3)]
    [InlineData(Course.Stunt, 8)]
    public void Hills_RiseFromTheFlatToTheHorizon_AndAreTheSameOnEveryBuild(Course course, int level)
    {
        var loaded = LevelLoader.Load(course, level);
        var first = HillPoints(loaded);
        var again = HillPoints(loaded);

        // Exact equality in order: the hill heights must come out the same from the same level,
        // with no tolerance.
        Assert.Equal(first, again);
        var far = first.Where(p => Decor.DistanceToPolyline(new Vector2(p.X, p.Z), loaded.Route.Points) > 400f).ToList();
        // Average, Max and Min throw on an empty list, so a lack of distant land is reported here
        // first.
        Assert.NotEmpty(far);
        Assert.True(far.Average(p => p.Y) > 20f, $"land 400 m out averages {far.Average(p => p.Y):0.0} m: hills, not a plain");
        // The average alone would accept a plateau: land that is 25 m high everywhere passes the
        // check above and fails this one.
        Assert.True(far.Max(p => p.Y) - far.Min(p => p.Y) > 15f, "the hills rise and fall");
    }

    [Fact]
    public void CityStreets_HavePavementsLampsCrossingsAndTurnArrows_StuntCourseRanchRails()
    {
        using var city = BuildLevel(LevelLoader.Load(Course.City, 3), out var cityRoot);
        using var stunt = BuildLevel(LevelLoader.Load(Course.Stunt, 8), out var stuntRoot);
        // Only direct children are listed, so each piece of furniture has to hang straight under
        // "Street" with its kind as its name.
        var names = cityRoot.FindChild("Street")!.Children.Select(o => o.Name).ToList();

        foreach (var kind in new[] { "Pavement", "Street lamp", "Zebra", "Turn arrow" })
            Assert.Contains(kind, names);
        Assert.All(stuntRoot.FindChild("Street")!.Children, o => Assert.Equal("Railing", o.Name));
        // Assert.All passes on an empty collection, so the railings need this check of their own.
        Assert.NotEmpty(stuntRoot.FindChild("Street")!.Children);
    }

    [Fact]
    public void TurnArrows_LeanTowardsTheBendAhead()
    {
        var loaded = LevelLoader.Load(Course.City, 3);
        using var host = BuildLevel(loaded, out var root);
        var arrows = root.FindChild("Street")!.Children.Where(o => o.Name == "Turn arrow").ToList();
        Assert.NotEmpty(arrows);
        foreach (var arrow in arrows)
        {
            var at = arrow.Transform.Position;
            // The arrow's distance along the route, searched over the whole length. The look-ahead
            // point is then held to the end of the route: with a route of 500 m, an arrow at 460
            // looks at 500 and not at 520.
            var s = loaded.Route.Project(at, 0f, loaded.Route.Length);
            // Where the road heads 60 m on, seen from the arrow: to its right (local -X) for a right turn.
            var ahead = loaded.Route.PointAt(MathF.Min(loaded.Route.Length, s + 60f));
            // The inverse world matrix brings the point ahead into the arrow's own frame, where
            // its X can be compared by sign with the local X of the arrow head. This holds
            // whichever way the arrow is turned in the world.
            Matrix4x4.Invert(arrow.Transform.WorldMatrix, out var inverse);
            var local = Vector3.Transform(ahead, inverse);
            var head = arrow.FindChild("Arrow head")!.Transform.LocalPosition;
            Assert.True(MathF.Sign(local.X) == MathF.Sign(head.X), $"the arrow at {at} leans {(head.X < 0 ? "right" : "left")}, the road goes {(local.X < 0 ? "right" : "left")}");
        }
    }

    [Theory]
    [InlineData("Forest", true)]
    [InlineData("Snow", true)]
    [InlineData("Desert", false)]
    [InlineData("Career", false)]
    public void ThemesWithTrees_GrowWoodsBeyondTheCourse_ThatNothingDrivesInto(string mode, bool woods)
    {
        // The full game scene list is used here, and not BuildLevel, because the woods are looked
        // up among the scene's objects and depend on the mode in the store. Mode and level must be
        // stored before the scene starts.
        using var host = new HeadlessHost(Scenes.GameSceneList.Create());
        host.Store.SetString(PrefKeys.Mode, mode);
        host.Store.SetString(PrefKeys.Level, "6");
        host.Start(GameScenes.StuntCourse);
        // Loaded a second time only for its route; the number must match the level stored above.
        var level = LevelLoader.Load(Course.Stunt, 6);
        // A scene without a "Woods" object gives an empty list, not an error.
        var grown = host.Scene.Objects.Where(o => o.Name == "Woods").SelectMany(o => o.Children).ToList();

        Assert.Equal(woods, grown.Count > 20);
        foreach (var tree in grown)
        {
            Assert.Null(tree.GetComponent<Collider>());
            var at = tree.Transform.Position;
            Assert.True(Decor.DistanceToPolyline(new Vector2(at.X, at.Z), level.Route.Points) > 45f, $"a tree of the woods stands at {at}, near the route");
        }

        // The theme tints the crowns as it tints the scenery's trees.
        var foliage = ModeTheme.For(mode)?.Foliage;
        // The first shape of each tree is passed over and the others are taken as its crown. Red
        // and green may differ from the theme's foliage by less than 64. With no trees the body
        // never runs, so a theme without a foliage colour is not read.
        foreach (var crown in grown.SelectMany(t => t.Components.OfType<ShapeView>().Skip(1)))
            Assert.True(Math.Abs(crown.Colour.R - foliage!.Value.R) < 64 && Math.Abs(crown.Colour.G - foliage.Value.G) < 64, $"a crown of {crown.Colour} under the {mode} theme");
    }

    [Theory]
    [InlineData(Course.City, 14)]
    [InlineData(Course.Stunt, 14)]
    public void LowQuality_LeavesOutHillsAndFurniture_AndKeepsEveryCollider(Course course, int level)
    {
        var loaded = LevelLoader.Load(course, level);
        using var high = BuildLevel(loaded, out var highRoot);
        using var low = BuildLevel(loaded, out var lowRoot, RenderQuality.Low);

        // The "Hills" object exists at low quality too; only its children are left out.
        Assert.Empty(lowRoot.FindChild("Hills")!.Children);
        Assert.NotEmpty(highRoot.FindChild("Hills")!.Children);
        Assert.DoesNotContain(lowRoot.FindChild("Street")!.Children, o => o.Name is "Pavement" or "Street lamp" or "Railing");
        // Low quality must save more than a fifth of the shapes: against 1000 at high, fewer than
        // 800.
        Assert.True(Shapes(lowRoot).Count < Shapes(highRoot).Count * 0.8f, $"{Shapes(lowRoot).Count} shapes at low quality, {Shapes(highRoot).Count} at high");
        // What the cars meet is the same at either quality.
        Assert.Equal(Solids(highRoot), Solids(lowRoot));
    }

    /// <summary>
    /// Lists name, position, size and centre of every collider in traversal order. A collider that
    /// is not a box gets zero for the last two, so it is compared by name and position alone.
    /// </summary>
    private static List<(string, Vector3, Vector3, Vector3)> Solids(SceneObject root)
    {
        var list = new List<Collider>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list.Select(c => (c.SceneObject.Name, c.Transform.Position, c is BoxCollider b ? b.Size : Vector3.Zero, c is BoxCollider b2 ? b2.Centre : Vector3.Zero)).ToList();
    }

    private static List<ShapeView> Shapes(SceneObject root) => WorldFixtureShapes(root);

    /// <summary>
    /// The points are gathered into a list before the host is disposed on return.
    /// </summary>
    private static List<Vector3> HillPoints(CourseLevel level)
    {
        using var host = BuildLevel(level, out var root);
        return root.FindChild("Hills")!.Children
            .SelectMany(t => ((HillTile)t.GetComponent<ShapeView>()!.Model!).Build(WorldKit.Grass, 0).Positions)
            .ToList();
    }

    private static List<ShapeView> WorldFixtureShapes(SceneObject root)
    {
        var list = new List<ShapeView>();
        root.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>The four corners of a shape's footprint, world metres.</summary>
    private static IEnumerable<Vector3> FootprintCorners(ShapeView s)
    {
        // Corners are laid out in the shape's local space and then transformed, so rotation and
        // scale count. A shape of 2 by 4 m centred on 0 gives x of 1 or -1 and z of 2 or -2 before
        // that.
        var half = s.Size * 0.5f;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            yield return Vector3.Transform(s.Centre + new Vector3(x * half.X, 0f, z * half.Z), s.Transform.WorldMatrix);
    }

    private static HeadlessHost BuildLevel(CourseLevel level, out SceneObject root, RenderQuality quality = RenderQuality.High)
    {
        SceneObject? built = null;
        var host = new HeadlessHost(new SceneList().Add(0, "One Level", s => built = LevelBuilder.Build(s.CreateObject("Levels"), level)));
        // The quality has to be set between creating the host and starting it, because the level
        // is built during Start.
        QualitySetting.Of(host.Runtime).Quality = quality;
        host.Start(0);
        root = built!;
        return host;
    }
}
