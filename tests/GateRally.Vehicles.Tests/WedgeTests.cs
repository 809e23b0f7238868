using System.Numerics;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles.Tests;

/// <summary>
/// A car that ran nose-first into a round post or a wall gets free by steering either way with the throttle held:
/// the blocked front wheels spin and walk the curved nose round the obstacle. (Before, the tyres held it there
/// until it reversed.)
/// </summary>
public class WedgeTests
{
    /// <summary>
    /// A round post <paramref name="runUp"/> metres ahead of the car's nose, <paramref name="offset"/> metres to its
    /// left; the car drives into it on the throttle and rests there.
    /// </summary>
    private static (TestTrack Track, Vector3 Post) PinnedOnAPost(float offset, float runUp)
    {
        var post = new Vector3(offset, 0f, TestTrack.Start.Z + 2.1f + 0.15f + runUp);
        var t = TestTrack.Create(scene =>
        {
            var o = scene.CreateObject("Post");
            o.Transform.Position = post;
            o.AddComponent(new CylinderCollider { Friction = 0.1f, Radius = 0.15f, Height = 6.5f, Centre = new Vector3(0f, 3.25f, 0f) });
        });
        t.Host.StepSeconds(1);
        t.Drive(new VehicleDriveInput(1, 0, 0), 0.5f);
        Assert.True(t.DriveUntil(new VehicleDriveInput(1, 0, 0), () => t.Car.SpeedKmh < 1f, 10), "the post stops the car");
        t.Drive(VehicleDriveInput.None, 1);
        Assert.True(FlatDistance(t.CarTransform.Position, post) < 2.6f, "the car rests against the post");
        return (t, post);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Seconds of throttle and steering held within which a pinned car drives off: the wedge is felt after
    /// <see cref="VehicleDrive.WedgeSeconds"/>, the spinning front wheels swing the nose round in about a second and a
    /// half, and the rest is driving clear. (Before, a flat wall head on took about 4.7 s and a post on the steered
    /// side held the car for 6.5 s, or until it reversed.)</summary>
    private const float FreedWithin = 3f;

    [Theory]
    [InlineData(0f, 1.5f, 1f)]     // post centred
    [InlineData(0f, 1.5f, -1f)]
    [InlineData(0f, 8f, 1f)]
    [InlineData(0f, 8f, -1f)]
    [InlineData(0.3f, 1.5f, 1f)]   // post left of centre, steered right: away from it
    [InlineData(0.3f, 8f, 1f)]
    [InlineData(0.3f, 1.5f, -1f)]  // post left of centre, steered left: the car pivots round it to the left
    [InlineData(0.3f, 8f, -1f)]
    [InlineData(-0.3f, 1.5f, -1f)] // post right of centre, steered left: away from it
    [InlineData(-0.3f, 1.5f, 1f)]  // post right of centre, steered right: toward it
    [InlineData(0.6f, 1.5f, 1f)]
    [InlineData(0.6f, 8f, 1f)]
    [InlineData(0.6f, 1.5f, -1f)]
    [InlineData(0.6f, 8f, -1f)]
    [InlineData(-0.6f, 8f, -1f)]
    [InlineData(-0.6f, 8f, 1f)]
    [InlineData(0.75f, 1.5f, 1f)]  // nearly at the corner
    [InlineData(0.75f, 1.5f, -1f)]
    public void PinnedNoseFirst_ThrottleAndSteer_TurnsTheSteeredWayAndDrivesOff(float offset, float runUp, float steer)
    {
        var (t, post) = PinnedOnAPost(offset, runUp);
        using (t)
        {
            var freed = t.DriveUntil(new VehicleDriveInput(1, 0, steer),
                () => FlatDistance(t.CarTransform.Position, post) > 4f && t.Car.SpeedKmh > 8f, FreedWithin);

            Assert.True(freed, $"still at the post after {FreedWithin} s: {FlatDistance(t.CarTransform.Position, post):0.00} m from it at {t.Car.SpeedKmh:0.0} km/h");
            // Heading about +Y grows toward the car's left; a positive steer is to the right.
            Assert.True(-steer * t.YawDegrees > 20f, $"the car turned the way it was steered; heading {t.YawDegrees:0}°");
            Assert.Equal(4, t.Car.WheelsOnGround);
            Assert.False(t.Car.IsWedged, "driving off, the front tyres grip again");
        }
    }

    [Fact]
    public void PinnedNoseFirst_ThrottleWithoutSteering_StaysAgainstThePost()
    {
        var (t, post) = PinnedOnAPost(0f, 8f);
        using (t)
        {
            // The hit bounced the car back a little: on the throttle it settles against the post again first.
            t.Drive(new VehicleDriveInput(1, 0, 0), 1.5f);
            var before = t.CarTransform.Position;
            t.Drive(new VehicleDriveInput(1, 0, 0), 3);

            Assert.False(t.Car.IsWedged, "only steering spins the wheels free");
            Assert.True(FlatDistance(before, t.CarTransform.Position) < 0.2f, "pushing straight on leaves the car where it is");
        }
    }

    /// <summary>
    /// The car driven at 30 km/h into a long wall that stands <paramref name="angle"/> degrees off its heading
    /// (90 is head on), left to rest against it; then the throttle with the wheel turned away from the wall.
    /// It walks its nose along the wall until it points within 35° of it and drives off.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f)]
    [InlineData(90f, -1f)]
    [InlineData(60f, 1f)]
    [InlineData(75f, 1f)]
    [InlineData(75f, -1f)]
    public void PinnedOnAWall_ThrottleAndSteerAway_DrivesOffAlongIt(float angle, float steer)
    {
        var a = angle * MathF.PI / 180f;
        using var t = TestTrack.Create(scene => TestTrack.AddStaticBox(scene, "Wall", TestTrack.Start + new Vector3(0, 2, 40f),
            new Vector3(200, 4, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f - a))
            .GetComponent<BoxCollider>()!.Friction = 0.1f);
        t.Host.StepSeconds(1);
        Assert.True(t.DriveUntil(new VehicleDriveInput(1, 0, 0), () => t.Car.SpeedKmh >= 30f, 10));
        Assert.True(t.DriveUntil(new VehicleDriveInput(0.3f, 0, 0), () => t.Car.ImpactCount > 0, 10), "the car reaches the wall");
        // Pressed against it on the throttle for a second and a half: wedged.
        t.Drive(new VehicleDriveInput(1, 0, 0), 1.5f);
        Assert.True(t.Car.SpeedKmh < 8f, $"the wall holds the car; {t.Car.SpeedKmh:0} km/h");

        var wallAlong = Vector3.Transform(Vector3.UnitX, t.Scene.Find("Wall")!.Transform.Rotation);
        var freed = t.DriveUntil(new VehicleDriveInput(1, 0, steer), () =>
        {
            var f = t.CarTransform.Forward;
            var intoWall = MathF.Sqrt(MathF.Max(0f, 1f - Vector3.Dot(new Vector3(f.X, 0, f.Z), wallAlong) * Vector3.Dot(new Vector3(f.X, 0, f.Z), wallAlong)));
            return t.Car.SpeedKmh > 10f && intoWall < 0.57f;
        }, FreedWithin);
        Assert.True(freed, $"steering away with the throttle held, the car turns along the wall and drives off; {t.Car.SpeedKmh:0} km/h");
    }
}
