/*
 * Checks that a tumbled car can be set back on its wheels and that a scripted drive repeats
 * exactly. The reset tests teleport the body into a bad pose, let it settle where needed, confirm
 * that it really is off its wheels and only then reset it. The determinism test runs the same
 * script on two fresh tracks and compares the final states without tolerance.
 */
using System.Numerics;

namespace GateRally.Vehicles.Tests;

public class ResetTests
{
    /// <summary>
    /// In a quaternion product the right-hand factor acts first, so the car is yawed and then
    /// tumbled about an axis given in world space.
    /// </summary>
    private static Quaternion Tumbled(float yawDegrees, Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);

    [Theory]
    [InlineData(30f, 0f, 0f, 1f, 180f, 3f)]   // settled on its roof
    [InlineData(-70f, 0f, 0f, 1f, 90f, 3f)]   // settled on its side
    [InlineData(10f, 1f, 0f, 1f, 140f, 3f)]
    [InlineData(120f, 1f, 0f, 0f, 95f, 0f)]   // caught pointing nose-down: the heading comes from the roof
    [InlineData(-45f, 1f, 0f, 0f, -95f, 0f)]  // nose straight up: from the floor
    public void ResetUpright_FromTumbledState_StandsOnItsWheelsFacingTheSameWay(float yaw, float ax, float ay, float az, float degrees, float settleSeconds)
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        var car = t.Car;
        var heading = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        // The axis in the test data belongs to the car, so it is turned by the yaw before use.
        // That makes (0, 0, 1) a roll about the car's own length whichever way it faces.
        var rotation = Tumbled(yaw, Vector3.Normalize(Vector3.Transform(new Vector3(ax, ay, az), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f))), degrees);
        car.Body!.Teleport(new Vector3(5, 1.5f, -880), rotation);
        if (settleSeconds > 0f)
            t.Host.StepSeconds(settleSeconds);
        Assert.True(car.Uprightness < 0.5f, "the fixture really left the car off its wheels");
        var before = car.Transform.Position;
        // Heading is read after settling, because the car may turn as it falls and the reset
        // should keep the direction it has at that moment.
        var expectedYaw = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z);
        // Near vertical, the nose says little about heading. At 95 degrees of pitch its vertical
        // part is 0.996, and the small horizontal part points backward, so the yaw used to build
        // the pose is the right reference.
        if (MathF.Abs(car.Transform.Forward.Y) > 0.98f)
            expectedYaw = MathF.Atan2(heading.X, heading.Z);

        car.ResetUpright();
        t.Host.StepSeconds(1.5f);

        Assert.Equal(4, car.WheelsOnGround);
        Assert.True(car.Uprightness > 0.999f, $"upright after the reset; up.y {car.Uprightness}");
        Assert.True(car.SpeedKmh < 1f);
        var after = car.Transform.Position;
        // Height is left out of the distance, since standing the car up changes it.
        Assert.True(new Vector2(after.X - before.X, after.Z - before.Z).Length() < 0.5f, "reset where it stood");
        var yawAfter = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z);
        // The remainder brings the difference into the range of half a turn either way. Yaws of
        // 3.1 and -3.1 rad differ by 6.2, which becomes about 0.08 and passes the 0.1 limit.
        var diff = MathF.Abs(MathF.IEEERemainder(yawAfter - expectedYaw, 2 * MathF.PI));
        Assert.True(diff < 0.1f, $"heading kept: {yawAfter} vs {expectedYaw} rad");
    }

    [Fact]
    public void ResetPressed_ByThePlayer_PutsTheCarBackOnItsWheels()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        t.Car.Body!.Teleport(new Vector3(0, 1.5f, -880), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        t.Host.StepSeconds(2);
        // This makes sure that the later check sees a change brought about by the reset and not a
        // car that had righted itself.
        Assert.True(t.Car.IsUpsideDown);
        t.Host.Input.ResetPressed = true;
        t.Host.StepSeconds(1.5f);
        Assert.False(t.Car.IsUpsideDown);
        Assert.Equal(4, t.Car.WheelsOnGround);
    }
}

public class DeterminismTests
{
    /// <summary>A scripted drive: launch, slalom, handbrake turn, brake, reverse, over a ramp and into a wall.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 Spin) Run()
    {
        using var t = TestTrack.Create(scene =>
        {
            TestTrack.AddStaticBox(scene, "Ramp", new Vector3(0, 0.6f, -820), new Vector3(8, 1, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f));
            TestTrack.AddStaticBox(scene, "Wall", new Vector3(30, 1.5f, -760), new Vector3(2, 3, 60), Quaternion.Identity);
        });
        // The entries run in order on one car and add up to 20 s. The brake is held across two
        // entries so that the car can go from stopping into reversing.
        var script = new (float Seconds, VehicleDriveInput Input)[]
        {
            (1f, default), (4f, new(1, 0, 0)), (0.6f, new(0.5f, 0, 1)), (0.6f, new(0.5f, 0, -1)), (0.8f, new(0.2f, 0, 1, true)),
            (2f, new(0, 1, 0)), (3f, new(0, 1, 0.3f)), (5f, new(1, 0, -0.4f)), (3f, new(0.3f, 0, 0)),
        };
        foreach (var (seconds, input) in script)
            t.Drive(input, seconds);
        var body = t.Car.Body!;
        return (t.CarTransform.Position, t.CarTransform.Rotation, body.Velocity, body.AngularVelocity);
    }

    [Fact]
    public void SameScriptedDrive_TwiceInARow_EndsInTheBitIdenticalState()
    {
        var a = Run();
        var b = Run();
        // Two cars that never moved would also match, so the script must first be shown to have
        // had an effect.
        Assert.True(a.Velocity.Length() > 0.5f || a.Position.Z > -880f, "the script actually moved the car");
        // Equality is exact on purpose: a tiny difference in one step can grow over a long drive,
        // and a tolerance would hide its source. Anything that varies between runs, such as real
        // time or unseeded random numbers, would break this.
        Assert.Equal(a.Position, b.Position);
        Assert.Equal(a.Rotation, b.Rotation);
        Assert.Equal(a.Velocity, b.Velocity);
        Assert.Equal(a.Spin, b.Spin);
    }
}
