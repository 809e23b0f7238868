/*
 * Runs shipped levels headless and compares the map, the beacon and the finish burst with the
 * route and the car's count of passed gates. DriveThrough puts the car at a distance along the
 * route, so a test can pass the gates in order without driving between them. Map positions are
 * fractions from 0 to 1 on both axes: ToMap turns world points into them and Inside checks the
 * range.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Play.Motion;

namespace GateRally.Game.Tests.Courses;

/// <summary>
/// Finding the way in the shipped levels: the course map's route, gates to go, finish and car, the light on
/// the next gate, and the burst where the car finishes. All follow the rules' own state; none changes it.
/// </summary>
public sealed class WayFindingTests
{
    [Fact]
    public void AtTheStart_MapShowsTheRouteEveryGateTheFinishAndTheCar_AllInside()
    {
        using var host = Start(Course.City, 2);
        var map = Map(host);
        var route = map.Route!;

        Assert.Equal(4, route.Gates.Count);
        Assert.Equal(4, map.GatesShown);
        foreach (var line in map.Map!.Lines.Where(l => l.Visible))
            foreach (var p in line.Points)
                Assert.True(Inside(p), $"route point {p} lies on the map");
        // Exact equality works because both sides should come from the same ToMap sum; the moving
        // car's dot is given a small tolerance below.
        Assert.Equal(map.ToMap(route.Path.PointAt(route.Finish)), map.FinishDot!.At);
        Assert.Equal(map.GateDots[0].At, map.NextGateRing!.At);
        Assert.True(map.CarDot!.Visible && Inside(map.CarDot.At));
        AssertNear(map.ToMap(Car(host).Transform.Position), map.CarDot.At, "the car dot is where the car is");
        // A ring of zero means a filled dot, which shows the car's true place; a value above zero
        // marks a dot pinned to the edge.
        Assert.Equal(0f, map.CarDot.Ring);
    }

    [Fact]
    public void PassingGates_TakesThemOffTheMap_AndMovesTheRingAndTheBeaconOn_ThenToTheFinish()
    {
        using var host = Start(Course.City, 2);
        var map = Map(host);
        var beacon = host.Scene.FindFirst<NextGateBeacon>()!;
        var gates = map.Route!.Gates.Count;
        // Gate objects are named by their index from zero, so the first gate is "0".
        Assert.Equal("0", beacon.Target!.Name);

        for (var i = 0; i < gates; i++)
        {
            DriveThrough(host, map.Route!, map.Route!.Gates[i]);
            // With 4 gates, the first pass (i = 0) must give a count of 1, leave 3 gates on the
            // map and move the ring to dot 1 and the beacon to "1".
            Assert.Equal(i + 1, Car(host).currentlyPassed);
            Assert.Equal(gates - i - 1, map.GatesShown);
            // After the last gate there is no dot i + 1 to read; the move to the finish is checked
            // below the loop.
            if (i + 1 < gates)
            {
                Assert.Equal(map.GateDots[i + 1].At, map.NextGateRing!.At);
                Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), beacon.Target!.Name);
            }
        }

        Assert.Equal(map.FinishDot!.At, map.NextGateRing!.At);
        Assert.Equal("Finish", beacon.Target!.Name);
        Assert.True(beacon.Target!.GetComponent<BoxCollider>()!.Enabled, "the rules opened the finish as before");
    }

    [Fact]
    public void CarFarOffTheRoute_IsPinnedToTheMapEdgeOnItsSide_AsARing()
    {
        using var host = Start(Course.City, 1);
        var map = Map(host);
        var start = Car(host).Transform.Position;
        // 3000 m along X takes the car off the map, which the check on the raw position confirms
        // before the pinning is judged.
        var away = start + new Vector3(3000f, 0f, 0f);

        Car(host).GetComponent<RigidBody>()!.Teleport(away, Quaternion.Identity);
        host.Step(3);

        var raw = map.ToMap(away);
        Assert.False(Inside(raw));
        Assert.True(Inside(map.CarDot!.At), "pinned inside the frame");
        Assert.True(map.CarDot.Ring > 0f, "drawn as a ring: not where it is");
        // The middle of the map is 0.5, so equal signs mean the same half. A raw X of 4 gives
        // +3.5, and the pinned dot must then lie right of the middle.
        Assert.Equal(MathF.Sign(raw.X - 0.5f), MathF.Sign(map.CarDot.At.X - 0.5f));
    }

    [Fact]
    public void StuntFinish_TakesTheCarAway_AndTheBurstMarksTheSpot()
    {
        using var host = Start(Course.Stunt, 1);
        var route = host.Scene.FindFirst<LevelRoute>()!;
        var moment = host.Scene.FindFirst<FinishMoment>()!;
        // The object is held from before the finish, so the later check does not rely on finding a
        // switched-off car by its tag.
        var car = Car(host).SceneObject;
        for (var i = 0; i < route.Gates.Count; i++)
            DriveThrough(host, route, route.Gates[i]);
        // Passing the gates alone must not set off the burst.
        Assert.False(moment.Fired);

        DriveThrough(host, route, route.Finish);

        Assert.True(CourseLevels.PanelShown(host, "Complete"));
        Assert.False(car.ActiveSelf, "the finish rule takes the car out as before");
        Assert.False(host.Scene.FindFirst<NextGateBeacon>()!.Curtain!.Enabled, "no light once the level is done");
        Assert.True(moment.Fired);
        var pieces = new List<ConfettiPiece>();
        host.Scene.FindAll(pieces);
        Assert.NotEmpty(pieces);
        var spot = route.Path.PointAt(route.Finish);
        // Heights are set to zero on both sides, so the 25 m is measured over the ground and
        // pieces in the air do not upset it.
        Assert.All(pieces, p => Assert.True(Vector3.Distance(p.Transform.Position with { Y = 0f }, spot with { Y = 0f }) < 25f));

        host.StepSeconds(5f);
        // The list is used again, so it is emptied first; pieces from the earlier search would
        // otherwise still be in it.
        pieces.Clear();
        host.Scene.FindAll(pieces);
        Assert.Empty(pieces);
    }

    [Fact]
    public void CoinLight_IsASoftUnderglow_NotABallOnTheRoof()
    {
        using var host = Start(Course.City, 1);
        var car = Car(host).SceneObject;
        var glow = car.GetChild(0);
        var shapes = glow.Components.OfType<ShapeView>().ToList();

        Assert.Equal("Pickup Glow", glow.Name);
        Assert.DoesNotContain(shapes, s => s.Kind == ShapeKind.Sphere);
        var body = car.GetComponent<BoxCollider>()!;
        // The collider's top is its centre plus half its height. A body centred at 0.5 and 1 m
        // high has its roof at 1.0, so the light may reach 1.05 with the tolerance below.
        var roof = body.Centre.Y + body.Size.Y * 0.5f;
        Assert.All(shapes, s => Assert.True(glow.Transform.LocalPosition.Y + s.Centre.Y + s.Size.Y * 0.5f <= roof + 0.05f,
            "nothing of the light stands above the body"));
    }

    private static HeadlessHost Start(Course course, int level)
    {
        var host = CourseLevels.Start(course, level);
        host.Step(5);
        return host;
    }

    private static Minimap Map(HeadlessHost host) => host.Scene.FindFirst<Minimap>()!;

    private static VehicleController Car(HeadlessHost host) => host.Scene.FindWithTag("Car")!.GetComponent<VehicleController>()!;

    /// <summary>Puts the car on the route a little before <paramref name="s"/> and lets it roll through at speed.</summary>
    private static void DriveThrough(HeadlessHost host, LevelRoute route, float s)
    {
        var car = Car(host);
        var body = car.SceneObject.GetComponent<RigidBody>()!;
        // The car is set at s itself, 0.6 m above the route so that it does not start inside the
        // road, and is turned to face along it. The steps that follow let the rules notice it
        // there.
        var at = route.Path.PointAt(s) + new Vector3(0f, 0.6f, 0f);
        body.Teleport(at, Transform.Yaw(route.Path.YawAt(s)));
        host.Step(3);
    }

    /// <summary>
    /// The edges count as inside, since a pinned dot may lie on them.
    /// </summary>
    private static bool Inside(Vector2 p) => p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f;

    private static void AssertNear(Vector2 expected, Vector2 actual, string because) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{because}: expected {expected}, got {actual}");
}
