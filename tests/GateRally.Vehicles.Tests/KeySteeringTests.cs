/*
 * Steers the car as a key would, with the steer input at full or zero and nothing between, while
 * the pedals hold a chosen speed. AtSpeed brings a car up to that speed, and Hold then advances it
 * one step at a time and returns the degrees turned. Tests add up these small turns, so a heading
 * that passes 180 degrees does no harm. Speed is held because both the rate of turn and the
 * steering lock depend on it.
 */
namespace GateRally.Vehicles.Tests;

/// <summary>Steering by keys: brisk full lock, a tap that is a small correction, the wheels back at centre on release.</summary>
public class KeySteeringTests
{
    /// <summary>
    /// The track is handed over running, and the caller must dispose of it. Full throttle is still
    /// set, so the next call should be Hold or another input.
    /// </summary>
    private static TestTrack AtSpeed(float kmh)
    {
        var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        Assert.True(t.DriveUntil(new VehicleDriveInput(1, 0, 0), () => t.Car.SpeedKmh >= kmh, 30), $"the car reaches {kmh} km/h");
        return t;
    }

    /// <summary>Steps once with the pedals holding the speed and the steer key as given; degrees turned.</summary>
    private static float Hold(TestTrack t, float kmh, float steer)
    {
        var before = t.YawDegrees;
        // The error is in units of 10 km/h. On target the throttle is 0.5 and the brake 0; 2.5
        // km/h too slow gives full throttle, and 2.5 km/h too fast gives no throttle and a brake
        // of 0.25.
        var error = (kmh - t.Car.SpeedKmh) / 10f;
        t.Car.ExternalInput = new VehicleDriveInput(Math.Clamp(0.5f + 2f * error, 0f, 1f), Math.Clamp(-error, 0f, 1f), steer);
        t.Host.Step();
        var d = t.YawDegrees - before;
        // Yaw jumps between 180 and -180, so the shorter way round is taken: from 179 to -179 the
        // raw difference is -358, which becomes 2. This holds as long as one step turns less than
        // half a circle.
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    [Theory]
    [InlineData(60f, 55f)]
    [InlineData(80f, 48f)]
    [InlineData(100f, 42f)]
    public void FullLockHeld_TurnsBriskly_AndCalmerAtHigherSpeed(float kmh, float minDegreesPerSecond)
    {
        using var t = AtSpeed(kmh);
        // Two seconds of turning are thrown away so that the wheels and body reach a steady
        // corner. The following 60 steps last one second, so their sum reads directly as degrees
        // per second.
        for (var f = 0; f < 2 * 60; f++)
            Hold(t, kmh, 1f);
        var turned = 0f;
        for (var f = 0; f < 60; f++)
            turned += Hold(t, kmh, 1f);
        // Turning right is a falling yaw here.
        Assert.True(-turned >= minDegreesPerSecond, $"full lock at {kmh} km/h turns {-turned:0}°/s, at least {minDegreesPerSecond} wanted");
        Assert.True(-turned <= 90f, $"full lock at {kmh} km/h turns {-turned:0}°/s: a spin, not a turn");
        Assert.True(t.Car.Uprightness > 0.95f && t.Car.WheelsOnGround == 4, "the car corners on its four wheels");
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(100f)]
    public void ShortTap_GivesASmallCorrection_ThatStops(float kmh)
    {
        using var t = AtSpeed(kmh);
        var turned = 0f;
        // The tap lasts six steps, a tenth of a second.
        for (var f = 0; f < 6; f++)
            turned += Hold(t, kmh, 1f);
        var settled = 0f;
        for (var f = 0; f < 2 * 60; f++)
        {
            turned += Hold(t, kmh, 0f);
            // The heading is noted about one second after release, and the loop runs nearly a
            // second more. Comparing the two shows whether the car is still turning once the tap
            // should be over.
            if (f == 60)
                settled = turned;
        }

        Assert.InRange(-turned, 2f, 6f);
        Assert.True(MathF.Abs(turned - settled) < 0.3f, $"the heading holds once the tap is over; it moved {turned - settled:0.00}° in the last second");
    }

    [Fact]
    public void ReleasingTheKey_BringsTheWheelsBackToCentre()
    {
        using var t = AtSpeed(60f);
        for (var f = 0; f < 30; f++)
            Hold(t, 60f, -1f);
        Assert.True(t.Car.SteerAngleDegrees < -3f, $"held left, the wheels are turned; {t.Car.SteerAngleDegrees:0.0}°");
        // Nine steps allow 0.15 s for the return to centre.
        for (var f = 0; f < 9; f++)
            Hold(t, 60f, 0f);
        Assert.Equal(0f, t.Car.SteerAngleDegrees, 3);
    }

    [Fact]
    public void WheelsTurnFasterAtWalkingPace_ThanNearTopSpeed()
    {
        float ShareAfterTenthSecond(float kmh)
        {
            using var t = AtSpeed(kmh);
            for (var f = 0; f < 6; f++)
                Hold(t, kmh, 1f);
            // The angle is divided by the lock at the current speed because the lock itself varies
            // with speed. Comparing plain degrees would mix up how far the wheels may turn with
            // how quickly they get there.
            return t.Car.SteerAngleDegrees / t.Car.SteerLockDegrees(MathF.Abs(t.Car.ForwardSpeed));
        }

        var slow = ShareAfterTenthSecond(15f);
        var fast = ShareAfterTenthSecond(110f);
        Assert.True(slow > fast * 1.2f, $"a tenth of a second of key turns the wheels to {slow:P0} of lock at 15 km/h and {fast:P0} at 110 km/h");
    }
}
