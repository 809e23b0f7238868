/*
 * Listens to the engine's audio source while the car is driven and compares its volume and pitch
 * between driving states. Volumes are judged as ratios to one another, so the tests do not depend
 * on the absolute loudness chosen for the car. Readings must be taken in sequence, because the
 * same source changes as the simulation steps.
 */
using GateRally.Engine.Audio;

namespace GateRally.Vehicles.Tests;

/// <summary>The engine sound's loudness follows the throttle and the load, not only its pitch.</summary>
public class EngineSoundTests
{
    /// <summary>
    /// The source is looked up by clip name because the car can carry other sounds; First throws if
    /// there is no engine source.
    /// </summary>
    private static AudioSource Engine(TestTrack t) => t.Car.SceneObject.Components.OfType<AudioSource>().First(a => a.Clip == "engine");

    [Fact]
    public void Loudness_RisesWithThrottle_AndFallsWhenTheFootLifts()
    {
        using var t = TestTrack.Create();
        // Read before any step has run, this is the reference for full loudness; reading it after
        // the settling time would give the idle volume instead.
        var full = Engine(t).Volume;
        t.Host.StepSeconds(2);
        var idle = Engine(t).Volume;
        var idlePitch = Engine(t).Pitch;

        t.Drive(new VehicleDriveInput(1, 0, 0), 4f);
        var pulling = Engine(t).Volume;
        var pullingPitch = Engine(t).Pitch;

        // One second without throttle lets the volume drop while the car is still rolling, and the
        // speed check at the end confirms that this is coasting and not idling.
        t.Drive(new VehicleDriveInput(0, 0, 0), 1f);
        var coasting = Engine(t).Volume;

        Assert.True(idle < 0.5f * full, $"idling the engine plays at {idle:0.00} of its {full:0.00}");
        Assert.True(pulling > 2f * idle, $"full throttle plays at {pulling:0.00}, idle at {idle:0.00}");
        Assert.InRange(pulling, 0.85f * full, full);
        Assert.True(coasting < 0.6f * pulling, $"a lifted foot at speed plays at {coasting:0.00}, pulling at {pulling:0.00}");
        Assert.True(pullingPitch > idlePitch, "the pitch still rises with the revs");
        Assert.True(t.Car.SpeedKmh > 20f, "coasting at speed, not standing");
    }

    [Fact]
    public void HalfThrottle_IsBetweenIdleAndFull()
    {
        using var t = TestTrack.Create();
        t.Host.StepSeconds(1);
        t.Drive(new VehicleDriveInput(0.5f, 0, 0), 1.5f);
        var half = Engine(t).Volume;
        // The same car carries on from the half-throttle run, so the full reading is also taken at
        // a higher speed. The band of 0.45 to 0.9 leaves room for that.
        t.Drive(new VehicleDriveInput(1f, 0, 0), 1.5f);
        var full = Engine(t).Volume;

        Assert.True(half < 0.9f * full && half > 0.45f * full, $"half throttle {half:0.00}, full {full:0.00}");
    }
}
