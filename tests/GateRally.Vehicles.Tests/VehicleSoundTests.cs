/*
 * Checks the values a car exposes for its sound: gear and revs, tyre slide and its surface, ground
 * roughness, and impact volume. The gearbox tests call GearBox as plain functions of speed and top
 * speed, while the others build a TestTrack, let the car settle, set ExternalInput and step the
 * host before reading SoundState or the impact AudioSource. Slides are judged by their peak over a
 * run of single steps. ImpactVolume drives one car into a wall and returns the volume, so the
 * impact test can compare hits from separate scenes.
 */
using System.Numerics;
using GateRally.Engine.Audio;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles.Tests;

/// <summary>What the car tells its sound: the gear it is in, how hard its tyres slide and on what, how rough the ground.</summary>
public class VehicleSoundTests
{
    /// <summary>
    /// Top speed is 120 km/h, about 33.3 m/s. At 60 m/s the gear stays at 5, and a speed of -10 m/s
    /// must still give a forward gear number, 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(6f, 1)]
    [InlineData(7f, 2)]
    [InlineData(20f, 3)]
    [InlineData(33f, 5)]
    [InlineData(60f, 5)]
    [InlineData(-10f, 2)]
    public void GearBox_PicksTheGearBySpeed(float speed, int gear) => Assert.Equal(gear, GearBox.GearAt(speed, 120f / 3.6f));

    [Fact]
    public void GearBox_RevsFallAtEachChangeUp()
    {
        var top = 120f / 3.6f;
        // Starts at 0.5 so that the earlier sample, speed - 0.05, stays positive. Within a gear
        // the revs may hold level, with 1e-4 allowed for float rounding; across a change they must
        // drop by more than 0.1.
        for (var speed = 0.5f; speed < top; speed += 0.05f)
        {
            var before = GearBox.GearAt(speed - 0.05f, top);
            if (GearBox.GearAt(speed, top) == before)
                Assert.True(GearBox.RpmAt(speed, top) >= GearBox.RpmAt(speed - 0.05f, top) - 1e-4f, $"revs rise within a gear at {speed:0.00} m/s");
            else
                Assert.True(GearBox.RpmAt(speed, top) < GearBox.RpmAt(speed - 0.05f, top) - 0.1f, $"revs drop at the change at {speed:0.00} m/s");
        }
    }

    [Fact]
    public void Accelerating_GoesUpThroughTheGears()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        var gears = new List<int> { t.Car.Gear };
        // 1200 steps at 60 a second make 20 seconds of full throttle.
        for (var i = 0; i < 20 * 60; i++)
        {
            t.Car.ExternalInput = new VehicleDriveInput(1, 0, 0);
            t.Host.Step(1);
            // Records changes only, so a skipped gear or a drop back, such as 1, 2, 1, 2, would
            // break the exact sequence expected below.
            if (t.Car.SoundState.Gear != gears[^1])
                gears.Add(t.Car.SoundState.Gear);
        }

        Assert.Equal([1, 2, 3, 4, 5], gears);
    }

    [Fact]
    public void DrivingStraight_DoesNotSlide_AHandbrakeTurnDoes()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        var most = 0f;
        for (var i = 0; i < 6 * 60; i++)
        {
            t.Car.ExternalInput = new VehicleDriveInput(1, 0, 0);
            t.Host.Step(1);
            most = MathF.Max(most, t.Car.SoundState.Slide);
        }

        Assert.True(most < 0.05f, $"a straight run slides {most:0.00}");
        Assert.Equal(0f, t.Car.SoundState.Rough);

        // Cleared so the peak from the straight run cannot count towards the handbrake turn.
        most = 0f;
        for (var i = 0; i < 90; i++)
        {
            t.Car.ExternalInput = new VehicleDriveInput(0.6f, 0, 1f, Handbrake: true);
            t.Host.Step(1);
            most = MathF.Max(most, t.Car.SoundState.Slide);
        }

        Assert.True(most > 0.3f, $"a handbrake turn at speed slides only {most:0.00}");
        Assert.Equal(SurfaceKind.Road, t.Car.SoundState.SlideSurface);
    }

    [Theory]
    [InlineData(SurfaceKind.Dirt)]
    [InlineData(SurfaceKind.Grass)]
    [InlineData(SurfaceKind.Sand)]
    public void LooseGround_IsRough_AndASlideOnItIsOnThatGround(SurfaceKind ground)
    {
        // The builder runs after the ground is added, so Find has an object to return.
        using var t = TestTrack.Create(scene => scene.Find("Ground")!.AddComponent(new GroundSurface { Kind = ground }));
        t.Host.StepSeconds(1);
        t.Drive(new VehicleDriveInput(1, 0, 0), 5f);
        var state = t.Car.SoundState;
        Assert.True(state.Rough > 0.9f, $"rolling on {ground} at {t.Car.SpeedKmh:0} km/h is only {state.Rough:0.00} rough");
        Assert.Equal(ground, state.Ground);

        var most = 0f;
        // Road is none of the tested grounds, so the starting value cannot satisfy the final
        // check.
        var on = SurfaceKind.Road;
        for (var i = 0; i < 90; i++)
        {
            t.Car.ExternalInput = new VehicleDriveInput(0.6f, 0, 1f, Handbrake: true);
            t.Host.Step(1);
            // Keeps the surface from the step with the strongest slide, not from whichever step
            // came last.
            if (t.Car.SoundState.Slide > most)
                (most, on) = (t.Car.SoundState.Slide, t.Car.SoundState.SlideSurface);
        }

        Assert.True(most > 0.2f, $"a handbrake turn on {ground} slides only {most:0.00}");
        Assert.Equal(ground, on);
    }

    [Fact]
    public void StandingStill_IsSilentUnderTheTyres()
    {
        using var t = TestTrack.Create(scene => scene.Find("Ground")!.AddComponent(new GroundSurface { Kind = SurfaceKind.Sand }));
        t.Host.StepSeconds(2);
        var state = t.Car.SoundState;
        Assert.Equal(0f, state.Slide);
        Assert.Equal(0f, state.Rough);
        Assert.Equal(1, state.Gear);
    }

    /// <summary>The volume the car's impact sound was played at, first hit into a wall ahead at a speed and angle.</summary>
    private static float ImpactVolume(float kmh, float angleDeg)
    {
        using var t = TestTrack.Create(scene =>
        {
            // The wall's yaw is 90° minus the hit angle: 90 leaves it square across the car's
            // path, while 12 turns it 78°, almost along the path. Its centre is straight ahead of
            // the start, so the car meets it at either angle.
            var wall = TestTrack.AddStaticBox(scene, "Wall", TestTrack.Start + new Vector3(0, 5, 120),
                new Vector3(400, 10, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f - angleDeg * MathF.PI / 180f));
            wall.GetComponent<BoxCollider>()!.Friction = 0.1f;
        });
        t.Host.StepSeconds(1);
        var car = t.Car;
        var impact = car.SceneObject.Components.OfType<AudioSource>().First(a => a.Clip == SoundClips.Impact);
        t.DriveUntil(new VehicleDriveInput(1, 0, 0), () => car.SpeedKmh >= kmh, 30);
        Assert.True(t.DriveUntil(new VehicleDriveInput(0.3f, 0, 0), () => car.ImpactCount > 0, 20), "the car reaches the wall");
        // Stepping ends as soon as an impact is counted, so a single play means the volume belongs
        // to the first hit.
        Assert.Equal(1, impact.PlayCount);
        return impact.Volume;
    }

    [Fact]
    public void ImpactSound_IsLouderTheHarderTheHit()
    {
        // At 12° only about 60 × sin 12° = 12.5 km/h points into the wall, half of the slow
        // head-on hit, so this one must be the quietest.
        var glancing = ImpactVolume(60f, 12f);
        var slow = ImpactVolume(25f, 90f);
        var fast = ImpactVolume(90f, 90f);
        Assert.True(fast > slow + 0.1f, $"head on at 90 km/h plays at {fast:0.00}, at 25 km/h {slow:0.00}");
        Assert.True(glancing < slow - 0.2f, $"a glancing hit at 60 km/h plays at {glancing:0.00}, head on at 25 km/h {slow:0.00}");
        Assert.InRange(glancing, 0.3f, 0.5f);
    }

    /// <summary>
    /// The first three rows lie on a straight line: 18900 is halfway between 1800 and 36000, and
    /// 0.65 halfway between 0.3 and 1. Larger impulses stay at 1, and NaN must give the lowest
    /// loudness, 0.3.
    /// </summary>
    [Theory]
    [InlineData(1800f, 0.3f)]
    [InlineData(18900f, 0.65f)]
    [InlineData(36000f, 1f)]
    [InlineData(200000f, 1f)]
    [InlineData(float.NaN, 0.3f)]
    public void ImpactLoudness_RunsFromTheThresholdToSixShakes(float impulse, float loudness)
    {
        using var t = TestTrack.Create();
        Assert.Equal(loudness, t.Car.ImpactLoudness(impulse), 3);
    }
}
