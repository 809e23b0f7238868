using System.Numerics;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles.Tests;

/// <summary>
/// A car that ran nose-first into a round post gets free by steering away from it with the throttle held: the
/// blocked front wheels spin and walk the curved nose round the post. (Before, the tyres held it there until it
/// reversed.)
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

    [Theory]
    [InlineData(0f, 1.5f, 1f)]
    [InlineData(0f, 1.5f, -1f)]
    [InlineData(0f, 8f, 1f)]
    [InlineData(0f, 8f, -1f)]
    [InlineData(0.3f, 1.5f, 1f)]   // post left of centre, steered right: away from it
    [InlineData(0.3f, 8f, 1f)]
    [InlineData(-0.3f, 1.5f, -1f)]
    [InlineData(0.6f, 1.5f, 1f)]
    [InlineData(0.6f, 8f, 1f)]
    [InlineData(-0.6f, 8f, -1f)]
    [InlineData(0.75f, 1.5f, 1f)]  // nearly at the corner
    public void PinnedNoseFirst_ThrottleAndSteer_DrivesItOffWithinTenSeconds(float offset, float runUp, float steer)
    {
        var (t, post) = PinnedOnAPost(offset, runUp);
        using (t)
        {
            var freed = t.DriveUntil(new VehicleDriveInput(1, 0, steer),
                () => FlatDistance(t.CarTransform.Position, post) > 4f && t.Car.SpeedKmh > 8f, 10 * 60);

            Assert.True(freed, $"still at the post after 10 s: {FlatDistance(t.CarTransform.Position, post):0.00} m from it at {t.Car.SpeedKmh:0.0} km/h");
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
            var before = t.CarTransform.Position;
            t.Drive(new VehicleDriveInput(1, 0, 0), 3);

            Assert.False(t.Car.IsWedged, "only steering spins the wheels free");
            Assert.True(FlatDistance(before, t.CarTransform.Position) < 0.2f, "pushing straight on leaves the car where it is");
        }
    }
}
