/*
 * Drives one vehicle with scripted input and checks what its visible parts do. Car builds it in a
 * WorldFixture and lets it settle; each test then sets ExternalInput, steps the world and reads
 * lamp colours or wheel rotations. The input stays in force until it is replaced, and the brake
 * test relies on this to pass from braking into reversing.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Play;
using GateRally.Game.World;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.World;

/// <summary>What a driven vehicle shows: brake lamps, wheels that turn with the drive.</summary>
public class VehicleLooksTests
{
    /// <summary>
    /// Returns after 1.5 s of simulation, so that the drop from 0.2 m is over before a test gives
    /// input. The caller disposes World.
    /// </summary>
    private static (WorldFixture World, SceneObject Car, VehicleController Drive) Car(int index = 0)
    {
        SceneObject car = null!;
        var world = WorldFixture.Create(s =>
        {
            car = VehicleFleet.BuildOne(s, index);
            car.Transform.LocalPosition = new Vector3(0f, 0.2f, -100f);
            car.SetActive(true);
        });
        var drive = car.GetComponent<VehicleController>()!;
        world.Host.StepSeconds(1.5f);
        return (world, car, drive);
    }

    private static IEnumerable<ShapeView> Lamps(SceneObject car) => car.FindChild("Brake Lamps")!.Components.OfType<ShapeView>();

    [Fact]
    public void BrakeLamps_LightWhileBrakingForwards_AndNotWhileReversingOrCoasting()
    {
        var (world, car, drive) = Car();
        using var _ = world;
        Assert.All(Lamps(car), l => Assert.Equal(BrakeLamps.Dim, l.Colour));

        // Builds up forward speed, so that there is motion to brake from in the next step.
        drive.ExternalInput = new VehicleDriveInput(1f, 0f, 0f);
        world.Host.StepSeconds(2f);
        Assert.All(Lamps(car), l => Assert.Equal(BrakeLamps.Dim, l.Colour));

        // Only 0.2 s pass, short enough for the car to be still rolling forwards when the lamps
        // are read.
        drive.ExternalInput = new VehicleDriveInput(0f, 1f, 0f);
        world.Host.StepSeconds(0.2f);
        Assert.True(drive.ForwardSpeed > 1f, "still rolling forwards");
        Assert.All(Lamps(car), l => Assert.Equal(BrakeLamps.Lit, l.Colour));

        // Held on until the car stops and backs away: that is reversing, not braking.
        world.Host.StepSeconds(5f);
        // The input is the same as when the lamps were lit; only the direction of travel has
        // changed, and that turns them off.
        Assert.True(drive.ForwardSpeed < -0.5f, "the held brake reverses the stopped car");
        Assert.All(Lamps(car), l => Assert.Equal(BrakeLamps.Dim, l.Colour));

        // The handbrake lights the lamps although the car was moving backwards a moment ago.
        drive.ExternalInput = new VehicleDriveInput(0f, 0f, 0f, Handbrake: true);
        world.Host.Step(2);
        Assert.All(Lamps(car), l => Assert.Equal(BrakeLamps.Lit, l.Colour));
    }

    [Fact]
    public void Wheels_SpinWithTheRoad_AndOnlyTheFrontOnesSteer()
    {
        var (world, car, drive) = Car();
        using var _ = world;
        // Throttle and steering together, so a single run shows both the spin and the turn of the
        // wheels.
        drive.ExternalInput = new VehicleDriveInput(1f, 0f, 1f);
        var before = car.FindChild("WheelRL")!.Transform.LocalRotation;
        world.Host.Step(9);

        var front = car.FindChild("WheelFL")!.Transform.LocalRotation;
        var rear = car.FindChild("WheelRL")!.Transform.LocalRotation;
        Assert.NotEqual(before, rear);
        // A rear wheel only spins about its axle, so its axle stays along the car's X; a steered front one does not.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, rear).X) > 0.999f, "rear axle stays put");
        // The axle's Z part is the sine of the steering turn, so 0.05 asks for about 3°. The rear
        // limit of 0.999 allows under 3° of drift.
        var frontAxle = Vector3.Transform(Vector3.UnitX, front);
        Assert.True(MathF.Abs(frontAxle.Z) > 0.05f, $"front wheel turned with the steering (axle {frontAxle})");
        Assert.True(drive.SteerAngleDegrees != 0f);

        // The tyres stand out beside the body, so they can be seen.
        var tyre = car.FindChild("WheelFL")!.FindChild("Tyre")!;
        // With a half width of 0.9 the sum below must exceed 0.95. It is compared with the
        // positive side, so WheelFL has to stand at positive X.
        var halfBody = car.GetComponent<ShapeView>()!.Size.X / 2;
        Assert.True(car.FindChild("WheelFL")!.Transform.LocalPosition.X + tyre.Transform.LocalPosition.X + 0.13f > halfBody + 0.05f);
    }
}
