/*
 * Drives a simulated car over different surfaces and into walls, and checks speed, turning,
 * particles and camera shake against ranges. TrackOf gives the ground a surface and WallAhead
 * builds on it with an angled wall and a camera. A test first lets the car settle for a second,
 * then drives for a fixed time or until a condition holds, and reads the car's state. The order
 * matters in the wall tests, where the speed before the hit has to be captured while driving and
 * the sparks read right after it.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles.Tests;

/// <summary>Surfaces, steering at speed, wall hits, dust and sparks: what the car feels like to drive.</summary>
public class DrivingFeelTests
{
    /// <summary>
    /// The three values are throttle, brake and steering. Brake alone slows the car and, once it
    /// stands, reverses it.
    /// </summary>
    private static readonly VehicleDriveInput FullThrottle = new(1, 0, 0);

    /// <summary>
    /// The ground object already exists when this callback runs, so it gets its surface first and
    /// the extra objects are added after it.
    /// </summary>
    private static TestTrack TrackOf(SurfaceKind ground, Action<Scene>? more = null) => TestTrack.Create(scene =>
    {
        scene.Find("Ground")!.AddComponent(new GroundSurface { Kind = ground });
        more?.Invoke(scene);
    });

    private static float HeadingChange(float fromDeg, float toDeg)
    {
        // Yaw jumps at the half turn, so the difference is brought back into -180 to 180: from 170
        // to -170 is -340, which becomes 20. This is right only if the car turns less than half a
        // circle between two readings.
        var d = toDeg - fromDeg;
        while (d > 180f) d -= 360f;
        while (d < -180f) d += 360f;
        return d;
    }

    [Theory]
    [InlineData(SurfaceKind.Road, 114f, 124f)]
    [InlineData(SurfaceKind.Dirt, 100f, 114f)]
    [InlineData(SurfaceKind.Grass, 92f, 108f)]
    [InlineData(SurfaceKind.Sand, 62f, 82f)]
    public void FullThrottle_OnEachSurface_TopsOutWhereItsDragAllows(SurfaceKind surface, float min, float max)
    {
        using var t = TrackOf(surface);
        t.Host.StepSeconds(1);
        t.Drive(FullThrottle, 40);
        Assert.InRange(t.Car.SpeedKmh, min, max);
        // Ties the measured speed to the intended surface, with all four wheels down, so a car
        // that left the ground or the surface can't pass by chance.
        Assert.Equal(surface, t.Car.Surface);
        Assert.Equal(4, t.Car.WheelsOnGround);
    }

    [Fact]
    public void OffTheRoad_TheCarSlowsDown_AndBackOnItPicksUpAgain()
    {
        // A road strip along the track's middle on a sand ground: at speed on the road, then steered off it.
        using var t = TrackOf(SurfaceKind.Sand, scene =>
        {
            var road = scene.CreateObject("Road");
            road.AddComponent(new RoadStrip { HalfWidth = 5f }).AddSegment(new Vector3(0, 0, -1000), new Vector3(0, 0, 1000));
        });
        t.Host.StepSeconds(1);
        t.Drive(FullThrottle, 30);
        Assert.Equal(SurfaceKind.Road, t.Car.Surface);
        Assert.True(t.Car.SpeedKmh > 110f, $"on the road the car runs at full speed; {t.Car.SpeedKmh:0} km/h");

        // A short half-lock turn takes the car off the 10 m wide strip, then it runs straight at
        // full throttle. It must fall below 85 km/h even so, which is close to the top speed
        // expected on sand.
        t.Drive(new VehicleDriveInput(1, 0, 0.5f), 1.2f);
        t.Drive(FullThrottle, 6);
        Assert.Equal(SurfaceKind.Sand, t.Car.Surface);
        Assert.True(t.Car.SpeedKmh < 85f, $"six seconds on sand cost speed; {t.Car.SpeedKmh:0} km/h");
    }

    [Theory]
    [InlineData(SurfaceKind.Grass)]
    [InlineData(SurfaceKind.Sand)]
    [InlineData(SurfaceKind.Dirt)]
    public void RoadStrip_CountsAsRoad_OnlyWhereItLies(SurfaceKind ground)
    {
        using var t = TrackOf(ground, scene =>
        {
            // A road across the track, turned and moved by its parent: the footprint follows the placement.
            var parent = scene.CreateObject("Roads");
            // The quarter turn lays the strip's local Z along world X, so it covers X -50 to 50
            // and Z -904 to -896. Ignoring the parent's placement would leave the car's starting
            // place off the road.
            parent.Transform.Position = new Vector3(0, 0, -900);
            parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            var road = scene.CreateObject("Road", parent);
            road.AddComponent(new RoadStrip { HalfWidth = 4f }).AddSegment(new Vector3(0, 0, -50), new Vector3(0, 0, 50));
        });
        t.Host.StepSeconds(1);
        Assert.Equal(SurfaceKind.Road, t.Car.Surface);
        for (var i = 0; i < 4; i++)
            Assert.Equal(SurfaceKind.Road, t.Car.WheelSurface(i));

        // This is 16 m past the strip's edge, so the ground's own surface must show again.
        t.Car.Body!.Teleport(new Vector3(0, 0.2f, -880), Quaternion.Identity);
        t.Host.StepSeconds(1);
        Assert.Equal(ground, t.Car.Surface);
    }

    [Theory]
    [InlineData(2f, SurfaceKind.Road)]      // where the paved square and the dirt patch overlap
    [InlineData(20f, SurfaceKind.Dirt)]     // on the dirt patch only
    [InlineData(-50f, SurfaceKind.Road)]    // in the paved square's corner, outside a disc of its half size
    [InlineData(60f, SurfaceKind.Grass)]    // beyond both
    public void PavedAreas_DriveAsWhatTheyArePavedWith_ARoadWinningOverAPatch(float x, SurfaceKind expected)
    {
        using var t = TrackOf(SurfaceKind.Grass, scene =>
        {
            var square = scene.CreateObject("Square");
            // The square spans X -55 to 5 and the patch X 0 to 30, so they overlap from 0 to 5,
            // where X 2 must read as road.
            square.Transform.Position = TestTrack.Start with { Y = 0f, X = -25f };
            square.AddComponent(new RoadStrip()).AddArea(Vector3.Zero, new Vector2(60f, 60f));
            var patch = scene.CreateObject("Patch");
            patch.Transform.Position = TestTrack.Start with { Y = 0f, X = 15f };
            patch.AddComponent(new RoadStrip { Surface = SurfaceKind.Dirt }).AddArea(Vector3.Zero, new Vector2(30f, 20f));
        });
        // The negative case also moves 27 m back, which puts it 25 m and 27 m from the square's
        // centre: within 30 on both axes, but about 37 m away in a straight line. A round
        // footprint would miss it.
        t.Car.Body!.Teleport(TestTrack.Start + new Vector3(x, 0f, x < 0f ? -27f : 0f), Quaternion.Identity);
        t.Host.StepSeconds(1);
        Assert.Equal(expected, t.Car.Surface);
    }

    [Theory]
    [InlineData(60f, 40f, 45f)]
    [InlineData(100f, 25f, 100f)]
    public void FullLockAtSpeed_TurnsBriskly_OnATightCircle_AndStaysOnItsWheels(float kmh, float minDegreesInOneSecond, float maxCircle)
    {
        using var t = TrackOf(SurfaceKind.Road);
        t.Host.StepSeconds(1);
        t.DriveUntil(FullThrottle, () => t.Car.SpeedKmh >= kmh, 30);
        var start = t.YawDegrees;
        // Pedals hold the speed while the wheel is at full lock.
        var turned = 0f;
        var last = start;
        var yawAfterTwo = 0f;
        for (var f = 1; f <= 4 * 60; f++)
        {
            // One unit of error is 10 km/h. At the target the throttle is 0.5; 5 km/h too slow
            // gives full throttle and no brake, 5 km/h too fast gives no throttle and half brake.
            var error = (kmh - t.Car.SpeedKmh) / 10f;
            t.Car.ExternalInput = new VehicleDriveInput(Math.Clamp(0.5f + 2f * error, 0f, 1f), Math.Clamp(-error, 0f, 1f), 1f);
            t.Host.Step();
            // Adding up small changes per frame keeps counting past half a turn, which comparing
            // the first and last yaw could not do.
            turned += HeadingChange(last, t.YawDegrees);
            last = t.YawDegrees;
            if (f == 60)
                Assert.True(MathF.Abs(turned) >= minDegreesInOneSecond, $"one second of full lock at {kmh} km/h turns {MathF.Abs(turned):0}°");
            if (f == 2 * 60)
                yawAfterTwo = turned;
        }

        // Only the last two of the four seconds count, so the entry into the turn doesn't lower
        // the rate. Degrees become radians, divided by two seconds.
        var rate = MathF.Abs(turned - yawAfterTwo) * MathF.PI / 180f / 2f;
        // Radius is speed over turning rate, doubled for the diameter. At 60 km/h (16.7 m/s) a 45
        // m circle needs about 0.74 rad/s; a car that doesn't turn gives an infinite circle and
        // fails.
        var circle = 2f * t.Car.Body!.Velocity.Length() / rate;
        Assert.True(circle <= maxCircle, $"turning circle at {kmh} km/h is {circle:0} m");
        Assert.True(t.Car.Uprightness > 0.95f && t.Car.WheelsOnGround == 4, "the car corners on its four wheels");
    }

    [Theory]
    [InlineData(SurfaceKind.Sand, true)]
    [InlineData(SurfaceKind.Grass, true)]
    [InlineData(SurfaceKind.Road, false)]
    public void Dust_RisesBehindTheWheels_OnlyOffTheRoad(SurfaceKind surface, bool dusty)
    {
        using var t = TrackOf(surface);
        t.Host.StepSeconds(1);
        Assert.Equal(0, t.Car.Effects!.Count);
        t.Drive(FullThrottle, 3);
        // Works both ways: off the road more than 10 particles must be alive, on the road 10 or
        // fewer.
        Assert.Equal(dusty, t.Car.Effects.Count > 10);
        if (dusty)
            Assert.True(t.Car.Effects.Count <= ParticleCapacity, "the pool never grows");
        // Stopped, the dust settles and none rises.
        Assert.True(t.DriveUntil(new VehicleDriveInput(0, 1, 0), () => t.Car.SpeedKmh < 2f, 8));
        // The brake is released as soon as the car is almost still, since holding it would reverse
        // the car; two seconds then let the remaining particles run out.
        t.Drive(VehicleDriveInput.None, 2);
        Assert.Equal(0, t.Car.Effects.Count);
    }

    private const int ParticleCapacity = GateRally.Engine.Rendering.ParticleField.Capacity;

    /// <summary>A long slick wall 60 m ahead, turned so that the car meets it at the angle.</summary>
    private static TestTrack WallAhead(float angleDeg) => TrackOf(SurfaceKind.Road, scene =>
    {
        // The long side lies across the car's path at 90°, where the rotation is zero, and turns
        // towards the driving direction as the angle shrinks: 15° gives a 75° rotation. The centre
        // is 160 m beyond the start.
        var wall = TestTrack.AddStaticBox(scene, "Wall", TestTrack.Start + new Vector3(0, 5, 160),
            new Vector3(400, 10, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f - angleDeg * MathF.PI / 180f));
        // Low friction leaves the angle, rather than scraping, to decide most of the speed lost.
        wall.GetComponent<BoxCollider>()!.Friction = 0.1f;
        scene.CreateObject("Camera").AddComponent<FollowCamera>();
    });

    [Theory]
    [InlineData(15f, 0.8f)]
    [InlineData(30f, 0.65f)]
    public void GlancingWallHit_SlidesAlongIt_KeepingMostSpeed_WithSparksAndAShake(float angle, float keptShare)
    {
        using var t = WallAhead(angle);
        t.Host.StepSeconds(1);
        var car = t.Car;
        t.DriveUntil(FullThrottle, () => car.SpeedKmh >= 100f, 30);
        var before = 0f;
        var sparks = 0;
        var shaken = false;
        Assert.True(t.DriveUntil(new VehicleDriveInput(0.4f, 0, 0), () =>
        {
            // The condition also records: it overwrites the speed on each check until an impact is
            // counted, so the value kept is the last one before the hit.
            if (car.ImpactCount == 0)
                before = car.SpeedKmh;
            return car.ImpactCount > 0;
        }, 10), "the car reaches the wall");
        // Sparks and shake are short-lived, so both are read before driving on.
        sparks = car.Effects!.Count;
        shaken = t.Scene.FindFirst<FollowCamera>()!.ShakeRemaining > 0f;
        t.Drive(new VehicleDriveInput(0.4f, 0, 0), 0.5f);
        Assert.True(car.SpeedKmh >= keptShare * before, $"a {angle}° hit at {before:0} km/h keeps {car.SpeedKmh:0} km/h");
        Assert.True(sparks > 0, "sparks fly at the hit");
        // The 15° case is exempt, as so shallow a hit need not shake the camera.
        Assert.True(shaken || angle < 20f, "a hit this hard shakes the camera");
        Assert.True(car.Uprightness > 0.9f, "the car stays on its wheels");
    }

    [Fact]
    public void HeadOnWallHit_Stops_TheCar_WithSparksAndAShake()
    {
        using var t = WallAhead(90f);
        t.Host.StepSeconds(1);
        var car = t.Car;
        t.DriveUntil(FullThrottle, () => car.SpeedKmh >= 100f, 30);
        Assert.True(t.DriveUntil(new VehicleDriveInput(0.4f, 0, 0), () => car.ImpactCount > 0, 10));
        Assert.True(car.Effects!.Count > 0);
        Assert.True(t.Scene.FindFirst<FollowCamera>()!.ShakeRemaining > 0f);
        // Half a second without throttle lets the crash play out before the speed is judged.
        t.Drive(VehicleDriveInput.None, 0.5f);
        Assert.True(car.SpeedKmh < 25f, $"head on, a wall stops the car; {car.SpeedKmh:0} km/h");
    }

    [Theory]
    [InlineData(AfterTheHit.Coasting)]
    [InlineData(AfterTheHit.ThrottleHeld)]
    public void HeadOnWallHit_BouncesTheCarBackALittle_AndNeverPinsIt(AfterTheHit after)
    {
        using var t = WallAhead(90f);
        t.Host.StepSeconds(1);
        var car = t.Car;
        t.DriveUntil(FullThrottle, () => car.SpeedKmh >= 100f, 30);
        Assert.True(t.DriveUntil(new VehicleDriveInput(0.4f, 0, 0), () => car.ImpactCount > 0, 10));
        // The car drives towards greater Z, so a smaller Z later means it has moved back from the
        // wall.
        var atHit = car.Transform.Position.Z;
        var backwards = 0f;
        // Returning false keeps the stepping going to its limit, so the fastest backward speed of
        // the whole rebound is caught. The input is set on each check because this call takes
        // none.
        t.Host.StepUntil(() =>
        {
            car.ExternalInput = after == AfterTheHit.ThrottleHeld ? FullThrottle : VehicleDriveInput.None;
            backwards = MathF.Min(backwards, car.ForwardSpeed);
            return false;
        }, 30);
        // Forward speed is negative when rolling back, so the two limits together ask for a
        // rebound between 1 and 5 m/s.
        Assert.True(backwards < -1f, $"the hit sends the car back off the wall; fastest backwards {backwards:0.0} m/s");
        Assert.True(backwards > -5f, $"a little, not a trampoline; {backwards:0.0} m/s");
        Assert.True(car.Transform.Position.Z < atHit - 0.2f, "the car came off the wall");

        // Then reverse away: nothing holds it there.
        t.Drive(new VehicleDriveInput(0, 1, 0), 2f);
        Assert.True(car.Transform.Position.Z < atHit - 3f, $"reversing, the car leaves the wall; {atHit - car.Transform.Position.Z:0.0} m");
    }

    public enum AfterTheHit { Coasting, ThrottleHeld }

    [Fact]
    public void WallHits_CostMoreSpeed_TheSteeperTheAngle()
    {
        // Each angle gets a fresh track and yields speed half a second after the hit divided by
        // speed just before it, so small differences in approach speed cancel out.
        float Kept(float angle)
        {
            using var t = WallAhead(angle);
            t.Host.StepSeconds(1);
            var car = t.Car;
            t.DriveUntil(FullThrottle, () => car.SpeedKmh >= 100f, 30);
            var before = 0f;
            t.DriveUntil(new VehicleDriveInput(0.4f, 0, 0), () =>
            {
                if (car.ImpactCount == 0)
                    before = car.SpeedKmh;
                return car.ImpactCount > 0;
            }, 10);
            t.Drive(new VehicleDriveInput(0.4f, 0, 0), 0.5f);
            return car.SpeedKmh / before;
        }

        var kept = new[] { 10f, 35f, 60f }.Select(Kept).ToArray();
        // The order must be strict, and the 10° graze must also keep more than 90 percent, or
        // three equally poor results would differ only by noise.
        Assert.True(kept[0] > 0.9f && kept[0] > kept[1] && kept[1] > kept[2], $"speed kept at 10°, 35°, 60°: {string.Join(", ", kept.Select(k => k.ToString("P0")))}");
    }

    [Fact]
    public void LettingOffTheThrottle_SlowsTheCarNoticeably_ButLessThanTheBrake()
    {
        using var t = TrackOf(SurfaceKind.Road);
        t.Host.StepSeconds(1);
        t.DriveUntil(FullThrottle, () => t.Car.SpeedKmh >= 110f, 30);
        t.Drive(VehicleDriveInput.None, 2f);
        var coasted = t.Car.SpeedKmh;
        // The factor 3.6 turns m/s into km/h, so two seconds at a deceleration of 1.2 to 2.5 m/s²
        // take off 8.6 to 18 km/h, leaving about 92 to 101.
        Assert.InRange(coasted, 110f - 2f * 3.6f * 2.5f, 110f - 2f * 3.6f * 1.2f);

        // Braking runs on a second track from the same speed and for the same time, so the two
        // results can be compared directly.
        using var b = TrackOf(SurfaceKind.Road);
        b.Host.StepSeconds(1);
        b.DriveUntil(FullThrottle, () => b.Car.SpeedKmh >= 110f, 30);
        b.Drive(new VehicleDriveInput(0, 1, 0), 2f);
        Assert.True(b.Car.SpeedKmh < coasted - 20f, $"braking ({b.Car.SpeedKmh:0} km/h) slows far more than letting off ({coasted:0} km/h)");
    }
}
