/*
 * Runs course levels on a headless host and reads back the shapes and box colliders they produce.
 * Tests of a running game go through StartCourse, which starts the course scene at a level; tests
 * of one level's content go through BuildLevel, which builds it alone and hands out its root
 * object. From that root they look up children by name ("Scenery", "Finish", or a gate's index),
 * so renaming those objects in the builder breaks the lookups. The caller disposes the host, and
 * reads what it needs from the root before that.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Courses;
using GateRally.Game.World;
using GateRally.Game.Core;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Courses;

/// <summary>What the course scenes draw: within the renderer's budget, scenery off the road and lanes, a finish that reads as one.</summary>
public sealed class CourseSceneryTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shapes an active level may show with everything around it. Static shapes are baked into batches, so the
    /// frame pays their triangles and pixels (the bench measures that), not their number; the budget keeps a
    /// level from growing past what its streets and buildings need.
    /// </summary>
    private const int ShapeBudget = 3200;

    /// <summary>
    /// One host serves the whole loop: it starts at level 1 and then restarts the course scene once
    /// for each level number, so the count covers a level as loaded in play and not as built alone.
    /// </summary>
    [Theory]
    [InlineData(Course.City)]
    [InlineData(Course.Stunt)]
    public void EveryLevel_WithItsSurroundings_StaysWithinTheShapeBudget(Course course)
    {
        // Each load fills in only its own level, so every level is loaded in turn.
        using var host = StartCourse(course, 1);
        var shapes = new List<ShapeView>();
        var busiest = (Level: 0, Count: 0);
        for (var n = 1; n <= CourseInfo.LevelCount; n++)
        {
            // The level number has to be in the store before the scene starts, because the load
            // picks its level from there.
            host.Store.SetString(PrefKeys.Level, LevelNumber.Format(n));
            host.Runtime.StartScene(CourseInfo.SceneIndex(course));
            // The list is reused between levels; clearing it keeps one level's shapes out of the
            // next count.
            shapes.Clear();
            host.Scene.FindAll(shapes);
            // Shapes that are inactive or disabled do not count against the budget.
            var count = shapes.Count(s => s.IsActiveAndEnabled);
            // The strict comparison keeps the first of two equally busy levels.
            if (count > busiest.Count)
                busiest = (n, count);
            Assert.True(count <= ShapeBudget, $"{course} level {n} shows {count} shapes, over the budget of {ShapeBudget}");
        }

        output.WriteLine($"{course}: busiest level {busiest.Level} with {busiest.Count} shapes");
        // A lower bound, so that scenes which load empty cannot pass simply by being under the
        // budget. Only the busiest level has to reach it.
        Assert.True(busiest.Count > 300, "a level with its road, gates and scenery draws a few hundred shapes at least");
    }

    [Theory]
    [MemberData(nameof(CourseLevels.All), MemberType = typeof(CourseLevels))]
    public void Scenery_StandsOffTheRoad_TheTrafficLanes_AndTheStart(Course course, int level)
    {
        var loaded = LevelLoader.Load(course, level);
        using var host = BuildLevel(loaded, out var root);
        var half = loaded.RoadWidth * 0.5f;
        // Each traffic car's lane becomes a line of 40 points at the car's offset from the route.
        // k / 39 runs from 0 to 1, so both ends are included: a lane from 100 to 178 is sampled
        // every 2 m. The sum also works when To is less than From, for cars that drive against the
        // route.
        var lanes = loaded.Props.Where(p => p.Kind == "traffic").SelectMany(p => p.Cars!)
            .Select(c => Enumerable.Range(0, 40).Select(k => loaded.Route.OffsetPoint(c.From!.Value + (c.To!.Value - c.From.Value) * k / 39f, c.Offset!.Value)).ToList())
            .ToList();
        var things = root.FindChild("Scenery")!;
        var placed = new List<BoxCollider>();
        things.GetComponentsInChildren(placed, includeInactive: true);
        // Without this check a level with no scenery would pass, as the loop below would have
        // nothing to test.
        Assert.NotEmpty(placed);
        foreach (var box in placed)
        {
            var at = box.Transform.Position;
            var flat = new Vector2(at.X, at.Z);
            // Half the diagonal of the footprint, the radius of a circle that holds the box
            // whichever way it is turned. A box of 6 by 8 m reaches 5 m.
            var reach = new Vector2(box.Size.X, box.Size.Z).Length() * 0.5f;
            var fromRoad = Decor.DistanceToPolyline(flat, loaded.Route.Points) - reach;
            // The distance left after the reach must exceed half the road plus 2 m: on a road 12 m
            // wide, more than 8 m from the centre line.
            Assert.True(fromRoad > half + 2f, $"{box.SceneObject.Name} at {at} reaches within {fromRoad:0.0} m of the route's centre line");
            foreach (var lane in lanes)
            {
                // Lanes are tested apart from the road because a car's offset can carry its lane
                // away from the centre line.
                var fromLane = Decor.DistanceToPolyline(flat, lane) - reach;
                Assert.True(fromLane > 2f, $"{box.SceneObject.Name} at {at} stands on a traffic lane ({fromLane:0.0} m from its middle)");
            }

            // Measured on the ground plane, so a difference in height does not count as distance.
            Assert.True(Vector2.Distance(flat, new Vector2(loaded.StartPosition.X, loaded.StartPosition.Z)) - reach > 10f, $"{box.SceneObject.Name} stands by the start");
        }
    }

    [Theory]
    [InlineData(Course.City, 4)]
    [InlineData(Course.Stunt, 9)]
    public void Scenery_IsTheSameOnEveryBuild(Course course, int level)
    {
        var loaded = LevelLoader.Load(course, level);

        // Each call builds the level afresh on its own host. The lists are compared item by item,
        // so the order of creation must repeat as well as the names, positions and sizes.
        Assert.Equal(Layout(loaded), Layout(loaded));
    }

    [Theory]
    [InlineData(Course.City)]
    [InlineData(Course.Stunt)]
    public void FinishAndGates_KeepOneColliderEach_UnderTheirDressing(Course course)
    {
        // The vehicle rules open the finish through its own box collider and count a gate by its trigger
        // child: arches, banners and chequers must add none.
        var loaded = LevelLoader.Load(course, 9);
        using var host = BuildLevel(loaded, out var root);

        var finish = root.FindChild("Finish")!;
        var colliders = new List<BoxCollider>();
        finish.GetComponentsInChildren(colliders, includeInactive: true);
        Assert.Single(colliders);
        // The one collider must sit on the finish object itself, not on a child.
        Assert.Same(finish, colliders[0].SceneObject);
        for (var g = 0; g < loaded.Gates.Count; g++)
        {
            colliders.Clear();
            // Gates are named by their index from 0, written in invariant digits.
            root.FindChild(g.ToString(System.Globalization.CultureInfo.InvariantCulture))!.GetComponentsInChildren(colliders, includeInactive: true);
            var only = Assert.Single(colliders);
            Assert.Equal("CheckPoint", only.SceneObject.Tag);
        }
    }

    [Theory]
    [InlineData(Course.City)]
    [InlineData(Course.Stunt)]
    public void Finish_CarriesAChequeredBand_OfDarkAndLightSquares(Course course)
    {
        using var host = BuildLevel(LevelLoader.Load(course, 2), out var root);
        var shapes = new List<ShapeView>();
        root.FindChild("Finish")!.GetComponentsInChildren(shapes, includeInactive: true);

        // Dark means every channel below 50 and light every channel above 230; colours in between
        // count as neither.
        var dark = shapes.Count(s => s.Colour.R < 50 && s.Colour.G < 50 && s.Colour.B < 50);
        var light = shapes.Count(s => s.Colour.R > 230 && s.Colour.G > 230 && s.Colour.B > 230);
        Assert.True(dark >= 10, $"the finish shows {dark} dark squares");
        Assert.True(light >= 1);
    }

    [Theory]
    [InlineData(Course.City, 5)]
    [InlineData(Course.Stunt, 8)]
    public void CourseCamera_AfterLoad_IsInTheFollowView(Course course, int level)
    {
        // The level controller presses the dashboard button once at load: that press must land on the follow view.
        using var host = StartCourse(course, level);
        host.Step(30);

        var camera = host.Scene.FindFirst<GateRally.Game.Play.VehicleCamera>()!;
        Assert.False(camera.IsNearView);
        // Exactly one of the seven cars may be switched on, since the camera follows the one in
        // play.
        Assert.Equal(7, camera.Cars.Count);
        Assert.Single(camera.Cars, c => c.ActiveSelf);
    }

    [Theory]
    [InlineData(Course.City, 1, TimeOfDay.Morning)]
    [InlineData(Course.City, 3, TimeOfDay.Morning)]
    [InlineData(Course.City, 10, TimeOfDay.Noon)]
    [InlineData(Course.City, 15, TimeOfDay.Afternoon)]
    [InlineData(Course.Stunt, 1, TimeOfDay.Noon)]
    [InlineData(Course.Stunt, 10, TimeOfDay.Afternoon)]
    [InlineData(Course.Stunt, 11, TimeOfDay.Dusk)]
    [InlineData(Course.Stunt, 15, TimeOfDay.Dusk)]
    public void Level_WhenSwitchedOn_SetsTheLookOfItsTimeOfDay(Course course, int level, TimeOfDay time)
    {
        using var host = StartCourse(course, level);
        // The expected look comes from a scene that does nothing but apply the time of day, so
        // retuning the colours in Looks does not break this test; only a level that picks another
        // time does.
        using var reference = new HeadlessHost(new SceneList().Add(0, "Reference", s => Looks.At(s.Look, SkyChoice.ForCourse(course), time))).Start(0);

        Assert.Equal(reference.Scene.Look.SkyHorizon, host.Scene.Look.SkyHorizon);
        Assert.Equal(reference.Scene.Look.SunDirection, host.Scene.Look.SunDirection);
        Assert.Equal(reference.Scene.Look.SunColour, host.Scene.Look.SunColour);
    }

    private static List<(string Name, Vector3 Position, Vector3 Size)> Layout(CourseLevel level)
    {
        using var host = BuildLevel(level, out var root);
        var list = new List<BoxCollider>();
        root.FindChild("Scenery")!.GetComponentsInChildren(list, includeInactive: true);
        // ToList copies the values out before the host is disposed on return.
        return list.Select(b => (b.SceneObject.Name, b.Transform.Position, b.Size)).ToList();
    }

    /// <summary>One level built on its own into a bare scene, as the course scene builds it.</summary>
    private static HeadlessHost BuildLevel(CourseLevel level, out SceneObject root)
    {
        // A lambda cannot capture an out parameter, so the root goes through a local. The scene's
        // build callback runs inside Start, which is why the local is set by the time it is read.
        SceneObject? built = null;
        var host = new HeadlessHost(new SceneList().Add(0, "One Level", s => built = LevelBuilder.Build(s.CreateObject("Levels"), level))).Start(0);
        root = built!;
        return host;
    }

    private static HeadlessHost StartCourse(Course course, int level) => CourseLevels.Start(course, level);
}
