using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.World.Bodywork;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

public static partial class VehicleFleet
{
    /// <summary>
    /// The looks: the package's box body drawn as this vehicle's modelled body instead, its box cabin and
    /// plain hubs put away, each tyre a modelled wheel, and the brake lamps on the body's tail lamps. Visual only:
    /// the chassis collider and the wheels' physics are the package's as built.
    /// </summary>
    private static void AddDetails(SceneObject car, int index, VehicleTuning tuning, CarBody model)
    {
        car.GetComponent<ShapeView>()!.Model = model;
        car.FindChild("Cabin")?.SetActive(false);

        var wheel = new WheelModel(tuning.WheelRadius);
        foreach (var name in Vehicles.VehicleDrive.WheelNames)
        {
            if (car.FindChild(name)?.FindChild("Tyre") is not { } tyre)
                continue;
            tyre.GetComponent<ShapeView>()!.Model = wheel;
            tyre.FindChild("Hub")?.SetActive(false);
        }

        // The bulbs behind the tail lamps' red lenses: dim while driving, bright while braking.
        var lamps = car.CreateChild("Brake Lamps");
        var lamp = model.TailLamp;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            lamps.AddComponent(new ShapeView { Size = new Vector3(0.22f, 0.08f, 0.03f), Centre = new Vector3(side * lamp.X, lamp.Y, lamp.Z - 0.012f), Colour = BrakeLamps.Dim, Emissive = true });
        lamps.AddComponent<BrakeLamps>();
    }

    /// <summary>Vehicle <paramref name="index"/>'s modelled body: a new object each call (see <see cref="BodyPlan.ForFleet"/>).</summary>
    public static CarBody Body(int index) =>
        new($"{Names[index]} body", BodyPlan.ForFleet(index), Tunings[index].Width, Tunings[index].Length, Tunings[index].WheelRadius);
}
