/*
 * Loads the real free-driving scene without a display, steps it frame by frame and checks how the
 * chosen vehicle stands, drives and meets the scenery. Load prepares a host with its own settings
 * and stored choices, and most tests then find the car by its tag and steer it through the
 * controller's ExternalInput. The world needs stepping before it is measured, because the car and
 * the loose crates have to settle first. Frame counts take 60 steps to a second.
 */
using GateRally.Game.Play;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;
using GateRally.Game.Scenes;
using GateRally.Game.World;
using GateRally.Game.Core;
using GateRally.Game.Tests.Fixtures;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.World;

/// <summary>The free-driving map as the game loads it (scene 1 of the real scene list).</summary>
public sealed class FreeDriveTests
{
    private const int FreeDrive = GameScenes.FreeDrive;

    /// <summary>
    /// Settings and stored choices go in before Start, so they are already in place when the scene
    /// loads. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Load(int bike = 0, string level = "1", Settings? settings = null)
    {
        var host = new HeadlessHost(GameSceneList.Create());
        Settings.Substitute(host.Runtime, settings ?? FixtureSettings.Create());
        host.Store.SetInt(PrefKeys.BikeIndex, bike);
        host.Store.SetString(PrefKeys.Level, level);
        host.Start(FreeDrive);
        return host;
    }

    [Fact]
    public void SceneList_HasFreeDriveAtIndexOne()
    {
        var scenes = GameSceneList.Create();

        Assert.True(scenes.TryGet(FreeDrive, out var name, out var recipe));
        Assert.Equal("Free Drive", name);
        Assert.IsType<FreeDriveScene>(recipe);
    }


    [Fact]
    public void FreeDrive_Runs300Frames_WithoutComplaints()
    {
        using var host = Load();

        host.Step(300);

        // Three of the words count anywhere in a line and in any letter case, while "vehicle
        // placement" counts only at the start of a line and as written.
        var complaints = host.Log.Lines.Where(l =>
            l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("exception", StringComparison.OrdinalIgnoreCase) ||
            l.StartsWith("vehicle placement", StringComparison.Ordinal) || l.Contains("missing", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.Empty(complaints);
        var cars = new List<SceneObject>();
        host.Scene.FindAllWithTag("Car", cars);
        Assert.Single(cars);
        Assert.NotNull(host.Scene.FindWithTag("Main")?.GetComponent<GateRally.Game.Play.VehicleCamera>());
        Assert.NotNull(host.Scene.FindWithTag("Player")?.GetComponent<OnScreenControls>());
        Assert.NotNull(host.Scene.FindFirst<DashboardButton>());
    }

    /// <summary>
    /// The cases vary vehicle, level and the StartLocation setting, yet expect the same resting
    /// place. A level that is not a number must not keep the car from its start.
    /// </summary>
    [Theory]
    [InlineData(0, "1", true)]
    [InlineData(2, "15", true)]
    [InlineData(4, "7", false)]
    [InlineData(6, "not a number", true)]
    public void ChosenVehicle_RestsOnItsWheels_AtTheStart(int bike, string level, bool startLocation)
    {
        var settings = FixtureSettings.Create();
        settings.StartLocation = startLocation;
        using var host = Load(bike, level, settings);

        // Three seconds let the car drop onto its suspension and come to rest before its height,
        // tilt and speed are read.
        host.StepSeconds(3f);

        var car = host.Scene.FindWithTag("Car")!;
        Assert.Equal(VehicleFleet.Names[bike], car.Name);
        var at = car.Transform.Position;
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(FreeDriveScene.StartPoint.X, FreeDriveScene.StartPoint.Z)), 0f, 0.5f);
        Assert.InRange(at.Y, -0.15f, 0.25f);
        // The dot product is the cosine of the tilt, so 0.995 allows about 5.7 degrees; 0.99 below
        // allows about 8 degrees of heading.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.995f, "upright");
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.99f, "facing up the avenue");
        var controller = car.GetComponent<VehicleController>()!;
        Assert.Equal(4, controller.WheelsOnGround);
        Assert.True(controller.SpeedKmh < 1f, $"standing still ({controller.SpeedKmh:0.00} km/h)");
    }

    /// <summary>
    /// The names must run from "1" to "15" in child order. As the markers share one position, the
    /// chosen level does not move the start, which the resting test above depends on.
    /// </summary>
    [Fact]
    public void StartLocations_HoldAMarkerForEveryLevel_AllOnTheStartPoint()
    {
        using var host = Load();

        var starts = host.Scene.Find("StartLocations")!;
        Assert.Equal(Enumerable.Range(1, 15).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), starts.Children.Select(c => c.Name));
        Assert.All(starts.Children, m => Assert.Equal(FreeDriveScene.StartPoint, m.Transform.Position));
    }

    /// <summary>
    /// Offset shifts the car sideways from the lamp in metres, and steer is the lock held while it
    /// tries to get free. Dead centre is tried both ways, off centre only one way.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.4f, -1f)] // the lamp right of the nose's middle, steered left
    [InlineData(-0.4f, 1f)]
    public void NoseFirstOnAnAvenueLamp_ThrottleAndSteerAway_DrivesOff(float offset, float steer)
    {
        using var host = Load();
        host.StepSeconds(1f);
        var car = host.Scene.FindWithTag("Car")!;
        var controller = car.GetComponent<VehicleController>()!;
        // The lamp on the east edge of the avenue at z = -96; the car 3 m short of it, facing it.
        var lamp = new Vector3(7.5f, 0f, -96f);
        // With the lamp at z = -96 the car's position becomes z = -101.25, and the identity
        // rotation faces it along +Z towards the lamp.
        car.GetComponent<RigidBody>()!.Teleport(new Vector3(lamp.X + offset, 0.2f, lamp.Z - 2.1f - 0.15f - 3f), Quaternion.Identity);
        controller.ExternalInput = new VehicleDriveInput(1f, 0f, 0f);
        // The car must be moving before the next wait begins, or its standing start would already
        // satisfy the speed below 1 km/h.
        host.StepSeconds(0.5f);
        Assert.True(host.StepUntil(() => controller.SpeedKmh < 1f, 300), "the lamp stops the car");
        var pinned = car.Transform.Position;
        // Shows that it stopped at the lamp and not elsewhere: it was set down 5.25 m away, so a
        // car that never moved would fail here.
        Assert.True(Vector2.Distance(new Vector2(pinned.X, pinned.Z), new Vector2(lamp.X, lamp.Z)) < 2.6f, "nose-first against the lamp");

        controller.ExternalInput = new VehicleDriveInput(1f, 0f, steer);
        // Both conditions must hold in the same frame: distance alone could be a slow slide, and
        // speed alone could come while still beside the lamp.
        var freed = host.StepUntil(() => Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2(lamp.X, lamp.Z)) > 4f
                                          && controller.SpeedKmh > 8f, 10 * 60);

        Assert.True(freed, "throttle and steering free the car within 10 s");
    }

    [Fact]
    public void FullThrottle_RunsUpTheAvenue_ThroughTheStartArch_Smoothly()
    {
        using var host = Load();
        host.StepSeconds(1f);
        var car = host.Scene.FindWithTag("Car")!;
        var controller = car.GetComponent<VehicleController>()!;
        controller.ExternalInput = new VehicleDriveInput(1f, 0f, 0f);

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        // Stepping singly samples the height on each of the 360 frames, so a brief bump is caught
        // even if the car ends level.
        for (var i = 0; i < 60 * 6; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
            highest = MathF.Max(highest, car.Transform.Position.Y);
        }

        Assert.True(car.Transform.Position.Z > FreeDriveScene.StartPoint.Z + 40f, $"the way up the avenue is open (reached z = {car.Transform.Position.Z:0.0})");
        // No impact at all means the arch and the avenue's edges were passed untouched. The
        // sideways range checked below stays inside the lamps at x = 7.5.
        Assert.Equal(0, controller.ImpactCount);
        Assert.True(highest - lowest < 0.15f, $"a flat road gives a flat ride (height varied {highest - lowest:0.000} m)");
        Assert.InRange(car.Transform.Position.X, -6f, 6f);
    }

    [Fact]
    public void Crates_AreLooseBodies_AndRampsAreSolid()
    {
        using var host = Load();
        host.StepSeconds(1f);

        var field = host.Scene.Find("Stunt Field")!;
        var bodies = new List<RigidBody>();
        field.GetComponentsInChildren(bodies);
        Assert.True(bodies.Count >= 8, "a row of crates to knock over");
        // The search takes in whatever rigid body lies under the field, so a loose object added
        // there must also weigh 20 to 40 and lie still after one second.
        Assert.All(bodies, b => Assert.InRange(b.Mass, 20f, 40f));
        Assert.All(bodies, b => Assert.True(b.Speed < 0.1f, $"{b.SceneObject.Name} rests where it was put"));
        var ramps = field.Children.Where(c => c.Name == "Ramp").ToList();
        Assert.Equal(2, ramps.Count);
        foreach (var ramp in ramps)
        {
            // The point is given in the ramp's own space, 20 up and 8 forward, so the probe
            // follows the ramp's placing and turn. The ray then drops straight down in world
            // space, and a hit on level ground near y = 0 would fail the 1 m check.
            var top = ramp.Transform.TransformPoint(new Vector3(0f, 20f, 8f));
            Assert.True(host.Scene.Physics.RayCast(top, -Vector3.UnitY, 40f, out var hit));
            Assert.True(hit.Point.Y > 1f, "the ramp's slope is solid");
        }
    }
}
