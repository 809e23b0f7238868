/*
 * Drives the car on a test track with scripted input and checks speeds, distances, headings, wheel
 * contact and lean against tolerance bands. A test creates its own track, lets the car settle for
 * a second or more, brings it to a starting speed and then applies the manoeuvre under test.
 * Settling comes first because the car is dropped in, and a reading taken during the fall would
 * say nothing about driving. Input set through ExternalInput stays in force until it is replaced,
 * so the order of drive calls within a test matters. Time is counted in fixed steps, 60 to the
 * second.
 */
using System.Numerics;

namespace GateRally.Vehicles.Tests;

/// <summary>Behaviour of the standard vehicle on flat ground and over a ramp.</summary>
public class DrivingTests
{
    private static readonly VehicleDriveInput FullThrottle = new(1, 0, 0);
    private static readonly VehicleDriveInput FullBrake = new(0, 1, 0);

    /// <summary>Steps until the car reaches the speed; the seconds it took, or NaN.</summary>
    private static float SecondsTo(TestTrack t, float kmh, float maxSeconds)
    {
        var frames = 0;
        // Full throttle is still set when this method returns, so a caller that goes on stepping
        // without new input keeps accelerating.
        t.Car.ExternalInput = FullThrottle;
        while (t.Car.SpeedKmh < kmh && frames < maxSeconds * 60)
        {
            t.Host.Step();
            frames++;
        }

        // The speed is checked again because the loop also ends on timeout. NaN fails a later
        // InRange check, since it sorts below every number, so a car that is too slow cannot pass
        // as a quick one.
        return t.Car.SpeedKmh >= kmh ? frames / 60f : float.NaN;
    }

    [Fact]
    public void Dropped_SettlesOnAllFourWheels_UprightAboveGround()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(2);
        var car = t.Car;
        Assert.Equal(4, car.WheelsOnGround);
        Assert.True(car.IsGrounded);
        // 0.999 is the cosine of about 2.6 degrees, the most the resting car may tilt.
        Assert.True(car.Uprightness > 0.999f, $"a car at rest stands level; up.y = {car.Uprightness}");
        Assert.True(car.SpeedKmh < 0.5f, $"a car at rest does not creep; {car.SpeedKmh} km/h");
        // The chassis box's underside (origin + 0.3 m) stays clear of the ground, springs partly compressed.
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.1f);
        // Both bounds matter: a wheel near zero compression carries almost no weight, and one
        // above 0.15 has sunk too far.
        for (var i = 0; i < 4; i++)
            Assert.InRange(car.WheelCompression(i), 0.02f, 0.15f);
    }

    [Fact]
    public void FullThrottle_ReachesHundredInSensibleTime_AndTopsOutNearHundredTwenty()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        var toHundred = SecondsTo(t, 100, 20);
        Assert.InRange(toHundred, 4f, 11f);
        t.Drive(FullThrottle, 20);
        Assert.InRange(t.Car.SpeedKmh, 114f, 124f);
        Assert.True(t.Car.ForwardSpeed > 0f);
        Assert.Equal(4, t.Car.WheelsOnGround);
    }

    [Fact]
    public void ParkedForLong_StillPullsAway()
    {
        // A body left alone may be put to sleep by the physics; the throttle must still move it.
        using var t = TestTrack.Create();
        t.Host.StepSeconds(12);
        Assert.False(float.IsNaN(SecondsTo(t, 30, 6)), "a car parked for 12 s accelerates to 30 km/h within 6 s");
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(-1f, 40f)]
    [InlineData(1f, 100f)]
    [InlineData(-0.5f, 70f)]
    public void Steering_TurnsHeadingTowardTheSteeredSide(float steer, float kmh)
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        // The result is dropped because only the speed matters here; a failed run-up would show up
        // in the checks that follow.
        SecondsTo(t, kmh, 20);
        var right = t.CarTransform.Right;
        var before = t.CarTransform.Forward;
        t.Drive(new VehicleDriveInput(0.3f, 0, steer), 1f);
        // The change of heading is measured against the right vector taken before the turn, so the
        // dot product is the sine of the angle turned. The 0.05 limit is about 2.9 degrees, and
        // multiplying by the sign of the steer lets one check serve left and right.
        var turned = t.CarTransform.Forward - before;
        Assert.True(Vector3.Dot(turned, right) * MathF.Sign(steer) > 0.05f,
            $"steer {steer} turns the nose toward {(steer > 0 ? "Transform.Right" : "the left")}");
        Assert.True(t.Car.Uprightness > 0.95f && t.Car.WheelsOnGround == 4, "cornering keeps the car on its wheels");
    }

    [Fact]
    public void SlalomAtSpeed_NeverLiftsAWheelOrSpins()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        SecondsTo(t, 100, 20);
        var minWheels = 4;
        var minUp = 1f;
        // Twelve legs of 36 steps are 0.6 s each and 7.2 s in all, starting to the right. The
        // minima are taken after each step because a brief wheel lift could be over by the end of
        // a leg.
        for (var i = 0; i < 12; i++)
        {
            t.Car.ExternalInput = new VehicleDriveInput(0.5f, 0, i % 2 == 0 ? 1 : -1);
            for (var f = 0; f < 36; f++)
            {
                t.Host.Step();
                minWheels = Math.Min(minWheels, t.Car.WheelsOnGround);
                minUp = MathF.Min(minUp, t.Car.Uprightness);
            }
        }

        Assert.Equal(4, minWheels);
        Assert.True(minUp > 0.97f, $"full-lock slalom at 100 km/h leans little; min up.y {minUp}");
        Assert.True(MathF.Abs(t.YawDegrees) < 60f, $"the slalom ends still heading down the road; yaw {t.YawDegrees}°");
    }

    [Fact]
    public void BrakingFromHundred_StopsWithinSensibleDistance()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        SecondsTo(t, 100, 20);
        var start = t.CarTransform.Position;
        // The run stops just above zero speed because a brake held at standstill drives the car
        // backward, which would spoil the distance. From 100 km/h (27.8 m/s), the 25 to 50 m band
        // means an average deceleration of roughly 15.4 down to 7.7 m/s².
        Assert.True(t.DriveUntil(FullBrake, () => t.Car.ForwardSpeed < 0.2f, 10), "the car stops within 10 s");
        var distance = Vector3.Distance(start, t.CarTransform.Position);
        Assert.InRange(distance, 25f, 50f);
        Assert.True(MathF.Abs(t.YawDegrees) < 3f, "a straight-line stop stays straight");
    }

    [Fact]
    public void BrakeFromStandstill_Reverses_UpToReverseTopSpeed()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        var start = t.CarTransform.Position;
        t.Drive(FullBrake, 8);
        Assert.True(t.Car.ForwardSpeed < -3f, $"brake held at standstill drives backward; {t.Car.ForwardSpeed} m/s");
        Assert.True(t.Car.SpeedKmh < t.Car.ReverseTopSpeedKmh + 3f, $"reverse is slow; {t.Car.SpeedKmh} km/h");
        // Displacement is projected on the car's forward axis, so a negative value proves it
        // travelled backward and not just that its speed reads negative at the end.
        Assert.True(Vector3.Dot(t.CarTransform.Position - start, t.CarTransform.Forward) < -10f);

        // Throttle while rolling backward first stops the car, then drives it forward.
        Assert.True(t.DriveUntil(FullThrottle, () => t.Car.ForwardSpeed > 3f, 6));
    }

    [Fact]
    public void Handbrake_LetsTheRearSlide()
    {
        // Each call builds a fresh track, so the two runs differ only in the handbrake flag. The
        // peak over 45 steps (0.75 s) is kept, taking the worse of wheels 2 and 3.
        float RearSlip(bool handbrake)
        {
            using var t = TestTrack.Create();
            t.Host.StepSeconds(1);
            SecondsTo(t, 60, 20);
            var max = 0f;
            t.Car.ExternalInput = new VehicleDriveInput(0, 0, 0.6f, handbrake);
            for (var f = 0; f < 45; f++)
            {
                t.Host.Step();
                max = MathF.Max(max, MathF.Max(t.Car.WheelSlipDegrees(2), t.Car.WheelSlipDegrees(3)));
            }

            return max;
        }

        var gripping = RearSlip(false);
        var sliding = RearSlip(true);
        // The ratio alone could pass on two tiny angles, and the absolute limit alone could pass
        // if the car slid without the handbrake too, so both are required.
        Assert.True(sliding > 20f && sliding > 3 * gripping, $"handbrake slide: rear slip {sliding}° vs {gripping}° without");
    }

    [Theory]
    [InlineData(70f)]
    [InlineData(100f)]
    [InlineData(120f)]
    public void RampJumpAtSpeed_LandsOnItsWheels(float kmh)
    {
        // The negative angle raises the end the car reaches last. At 15 degrees the near top edge
        // lies at 1.07 - 6 × 0.259 + 0.5 × 0.966, about 0 m, so the wheels roll on without meeting
        // a step; the far edge is about 3.1 m up.
        using var t = TestTrack.Create(scene => TestTrack.AddStaticBox(scene, "Ramp", new Vector3(0, 1.07f, -700),
            new Vector3(8, 1, 12), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -15f * MathF.PI / 180f)));
        t.Host.StepSeconds(1);
        var airborne = 0;
        var minUp = 1f;
        // A simple on/off throttle holds the target speed, and it has to be called again for every
        // step to react to the current speed.
        var hold = () => t.Car.ExternalInput = new VehicleDriveInput(t.Car.SpeedKmh < kmh ? 1 : 0, 0, 0);
        // The condition has a side effect: it refreshes the throttle before testing the position.
        // It ends about 9 m short of the ramp, so the speed check below sees the run-up and not
        // the climb.
        Assert.True(t.Host.StepUntil(() => { hold(); return t.CarTransform.Position.Z > -715f; }, 60 * 30));
        Assert.True(t.Car.SpeedKmh > kmh - 8f, $"the run-up reaches {kmh} km/h; {t.Car.SpeedKmh}");
        for (var f = 0; f < 60 * 7; f++)
        {
            hold();
            t.Host.Step();
            if (t.Car.WheelsOnGround == 0)
                airborne++;
            minUp = MathF.Min(minUp, t.Car.Uprightness);
        }

        // Airborne steps are summed over the seven seconds, bounces included; more than 30 means
        // over half a second without wheel contact.
        Assert.True(airborne > 30, $"the ramp throws the car into the air (airborne {airborne} steps)");
        Assert.True(minUp > 0.8f, $"the car stays near level in flight; min up.y {minUp}");
        Assert.Equal(4, t.Car.WheelsOnGround);
        Assert.True(t.Car.Uprightness > 0.99f);
        Assert.True(t.CarTransform.Position.Z > -650f, "it carried on down the road");
    }
}
