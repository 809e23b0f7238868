/*
 * Checks the fleet at three levels: the tuning figures alone, the built objects with their
 * colliders and children, and the driving behaviour in stepped physics. BuildFleet makes all the
 * vehicles in one WorldFixture, where they stay inactive; the driving test builds a single one,
 * places it and switches it on. Inside compares collider boxes for the test of nested triggers.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Play;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.World;

/// <summary>The garage's seven vehicles, as every driving scene builds them.</summary>
public class VehicleFleetTests
{
    /// <summary>
    /// The builder passed to Create runs before Create returns, so cars is filled by the time the
    /// tuple is made. The caller must dispose World.
    /// </summary>
    private static (WorldFixture World, List<SceneObject> Cars) BuildFleet()
    {
        List<SceneObject> cars = null!;
        var world = WorldFixture.Create(s => cars = VehicleFleet.Build(s));
        return (world, cars);
    }

    [Fact]
    public void Fleet_HasSevenDistinctVehicles_InactiveAndTaggedCar()
    {
        var (world, cars) = BuildFleet();
        // A using declaration cannot deconstruct a tuple, so the world is handed to a second
        // variable that disposes it when the test ends.
        using var _ = world;

        Assert.Equal(7, cars.Count);
        Assert.Equal(7, VehicleFleet.Names.Distinct().Count());
        // Order counts as well as content: the name at an index must belong to the car built at
        // that index.
        Assert.Equal(VehicleFleet.Names, cars.Select(c => c.Name));
        Assert.Equal(7, cars.Select(c => c.GetComponent<ShapeView>()!.Colour).Distinct().Count());
        Assert.Equal(7, cars.Select(c => c.GetComponent<VehicleController>()!.Tuning).Distinct().Count());
        Assert.All(cars, c =>
        {
            Assert.False(c.ActiveSelf, $"{c.Name} is left for the camera to switch on");
            Assert.Equal("Car", c.Tag);
            Assert.IsType<VehicleController>(c.GetComponent<Vehicles.VehicleDrive>());
        });
        // The lookup by tag passes over inactive objects, so no car is found until one is switched
        // on.
        Assert.Null(world.Scene.FindWithTag("Car"));
    }

    /// <summary>
    /// The thresholds leave room for some vehicles to share a figure: six distinct bodies among
    /// seven allow one pair alike. The pulling power below is EngineForce divided by Mass, so 5000
    /// over 1000 gives 5, within the band of 3.5 to 7.
    /// </summary>
    [Fact]
    public void Fleet_DiffersInSizeAndPower_NotJustColour()
    {
        var tunings = VehicleFleet.Tunings;

        Assert.True(tunings.Select(s => (s.Width, s.Length, s.BodyHeight)).Distinct().Count() >= 6, "bodies differ in shape");
        Assert.True(tunings.Select(s => s.TopSpeedKmh).Distinct().Count() >= 5, "top speeds differ");
        Assert.True(tunings.Select(s => s.Grip).Distinct().Count() >= 4, "grip differs");
        // Pulling power per tonne stays within a playable band: none is a dud, none a rocket.
        Assert.All(tunings, s => Assert.InRange(s.EngineForce / s.Mass, 3.5f, 7f));
    }

    [Fact]
    public void EachVehicle_FirstChild_IsAnInactiveGlow()
    {
        var (world, cars) = BuildFleet();
        using var _ = world;

        Assert.All(cars, c =>
        {
            // The position matters, because the coin light is reached as child 0 and not by name.
            // It has no collider, so switching it on leaves the car's solid shape alone.
            var first = c.GetChild(0);
            Assert.False(first.ActiveSelf, $"{c.Name}'s first child waits for a coin pick-up");
            Assert.NotNull(first.GetComponent<ShapeView>());
            Assert.Null(first.GetComponentInChildren<Collider>(includeInactive: true));
        });
    }

    [Fact]
    public void EachVehicle_CarriesABodyTriggerInside_AndAGuardOutside_TheChassis()
    {
        var (world, cars) = BuildFleet();
        using var _ = world;

        foreach (var c in cars)
        {
            var chassis = c.GetComponent<BoxCollider>()!;
            Assert.False(chassis.IsTrigger);
            // Single throws when no child matches or more than one does, so these two lines also
            // check that each trigger exists just once.
            var tagged = c.Children.Single(o => o.Tag == "car Tag").GetComponent<BoxCollider>()!;
            var guard = c.Children.Single(o => o.GetComponent<Over>() is not null).GetComponent<BoxCollider>()!;

            Assert.True(tagged.IsTrigger && guard.IsTrigger);
            // Inside reads only Centre and Size, so the comparison holds while the trigger
            // children sit at the car's origin, unturned and unscaled.
            Assert.True(Inside(tagged, chassis), $"{c.Name}: the \"car Tag\" trigger lies within the chassis");
            Assert.True(Inside(chassis, guard), $"{c.Name}: the guard reaches past the chassis on every side");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void EachVehicle_SettlesOnFourWheels_AndPullsAway(int index)
    {
        SceneObject car = null!;
        using var world = WorldFixture.Create(s =>
        {
            car = VehicleFleet.BuildOne(s, index);
            // Dropped from just above the ground, far back on the 400 m field, which leaves a long
            // run ahead in +Z.
            car.Transform.LocalPosition = new Vector3(0f, 0.2f, -100f);
            car.SetActive(true);
        });
        var controller = car.GetComponent<VehicleController>()!;
        world.Host.StepSeconds(2f);

        Assert.Equal(4, controller.WheelsOnGround);
        Assert.InRange(car.Transform.Position.Y, -0.15f, 0.25f);
        // A dot product of 0.995 allows a tilt of about 5.7°; the 0.98 used under power allows
        // about 11.5°.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.995f, $"{car.Name} stands level");

        // Full throttle with no steering. Covering 20 m from rest in 4 s takes a mean acceleration
        // of 2.5 m/s², and the car may stray at most 1.5 m to either side.
        controller.ExternalInput = new VehicleDriveInput(1f, 0f, 0f, false);
        world.Host.StepSeconds(4f);

        Assert.True(car.Transform.Position.Z > -80f, $"{car.Name} covers 20 m in 4 s at full throttle (it reached z = {car.Transform.Position.Z:0.0})");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, $"{car.Name} stays upright under power");
        Assert.InRange(car.Transform.Position.X, -1.5f, 1.5f);
    }

    [Fact]
    public void BuildOne_RefusesAnIndexOutsideTheFleet()
    {
        using var world = WorldFixture.Create(_ => { });
        // The valid indices are 0 to 6, so 7 and -1 are the nearest values outside at each end.
        Assert.Throws<ArgumentOutOfRangeException>(() => VehicleFleet.BuildOne(world.Scene, 7));
        Assert.Throws<ArgumentOutOfRangeException>(() => VehicleFleet.BuildOne(world.Scene, -1));
    }

    /// <summary>Box a lies within box b (same object, axis-aligned in its space).</summary>
    private static bool Inside(BoxCollider a, BoxCollider b)
    {
        // Half the size either side of the centre gives the corners. The comparisons are strict,
        // so boxes that share a face do not count as nested.
        var aMin = a.Centre - a.Size * 0.5f;
        var aMax = a.Centre + a.Size * 0.5f;
        var bMin = b.Centre - b.Size * 0.5f;
        var bMax = b.Centre + b.Size * 0.5f;
        return aMin.X > bMin.X && aMin.Y > bMin.Y && aMin.Z > bMin.Z && aMax.X < bMax.X && aMax.Y < bMax.Y && aMax.Z < bMax.Z;
    }
}
