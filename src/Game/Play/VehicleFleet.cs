using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Play;
using GateRally.Vehicles;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>
/// The seven vehicles of the garage, index 0..6 as "bikeindex" counts them. Each is built with the game's
/// vehicle controller, tagged "Car" and left inactive: the level camera switches on the chosen one.
/// </summary>
public static partial class VehicleFleet
{
    public const int Count = 7;

    /// <summary>Display names, by index.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["Hatchback", "Sedan", "Pickup", "Sports Car", "Van", "Rally Car", "Muscle Car"];

    /// <summary>Body colours, by index.</summary>
    public static readonly IReadOnlyList<Colour> Colours =
    [
        new(222, 72, 52), new(48, 96, 190), new(226, 226, 220), new(250, 196, 30),
        new(52, 150, 150), new(30, 70, 160), new(104, 40, 120),
    ];

    /// <summary>Size, weight, power and grip, by index. Engine force scales with mass so each still pulls.</summary>
    public static readonly IReadOnlyList<VehicleTuning> Tunings =
    [
        VehicleTuning.Standard with { Width = 1.75f, Length = 3.9f },
        VehicleTuning.Standard with { Mass = 1350f, Width = 1.82f, Length = 4.6f, BodyHeight = 0.58f, TopSpeedKmh = 140f, EngineForce = 6600f, Grip = 1.15f },
        VehicleTuning.Standard with { Mass = 1800f, Width = 1.95f, Length = 5.1f, BodyHeight = 0.75f, TopSpeedKmh = 115f, EngineForce = 8200f, Grip = 1.05f, SpringRate = 70000f, DamperRate = 5600f, WheelRadius = 0.38f, BrakeForce = 17000f },
        VehicleTuning.Standard with { Mass = 1150f, Width = 1.9f, Length = 4.3f, BodyHeight = 0.45f, TopSpeedKmh = 175f, EngineForce = 7400f, Grip = 1.32f, SpringRate = 62000f, DamperRate = 4800f, BrakeForce = 15000f },
        VehicleTuning.Standard with { Mass = 1900f, Width = 2.0f, Length = 4.9f, BodyHeight = 0.8f, TopSpeedKmh = 110f, EngineForce = 8000f, Grip = 1.0f, SpringRate = 72000f, DamperRate = 6000f, BrakeForce = 17000f },
        VehicleTuning.Standard with { Mass = 1250f, Width = 1.8f, Length = 4.1f, BodyHeight = 0.55f, TopSpeedKmh = 155f, EngineForce = 7000f, Grip = 1.38f, SpringRate = 45000f, DamperRate = 4400f, SuspensionTravel = 0.36f },
        VehicleTuning.Standard with { Mass = 1500f, Width = 1.92f, Length = 4.8f, BodyHeight = 0.6f, TopSpeedKmh = 170f, EngineForce = 9000f, Grip = 1.05f, BrakeForce = 14000f },
    ];

    /// <summary>
    /// Builds the seven vehicles at the origin, nose along +Z, inactive. Child 0 of each is its inactive
    /// pick-up glow; it also carries a "car Tag" trigger just inside the chassis and a game-over guard just
    /// outside it.
    /// </summary>
    public static List<SceneObject> Build(Scene scene)
    {
        var cars = new List<SceneObject>(Count);
        for (var i = 0; i < Count; i++)
            cars.Add(BuildOne(scene, i));
        return cars;
    }

    /// <summary>
    /// Vehicle <paramref name="index"/> as it looks, with the package's driving only: no level rules, no tag, no
    /// triggers of its own. For drives that must leave the level's rules and the saved progress alone.
    /// </summary>
    public static SceneObject BuildPlain(Scene scene, int index)
    {
        var tuning = Tunings[index];
        var car = Vehicles.VehicleDrive.BuildStandard<Vehicles.VehicleDrive>(scene, Names[index], Colours[index], tuning);
        AddDetails(car, index, tuning, Body(index));
        return car;
    }

    /// <summary>Vehicle <paramref name="index"/> (0..6), built as <see cref="Build"/> does.</summary>
    public static SceneObject BuildOne(Scene scene, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        var tuning = Tunings[index];
        var car = Vehicles.VehicleDrive.BuildStandard<VehicleController>(scene, Names[index], Colours[index], tuning);
        car.Tag = Tags.Car;
        var model = Body(index);
        AddDetails(car, index, tuning, model);

        // The chassis box the builder made: body width and length, the body's height above the ground clearance.
        var chassis = car.GetComponent<BoxCollider>()!;
        // The first coin switches this on for the rest of the level: a thin light strip along each top edge of
        // the body, a reward that reads well kept on. Nothing of it lies on the road: under the car there is only
        // its dark contact shadow (a lit sheet there read as a pale box).
        var glow = car.CreateChild("Pickup Glow");
        glow.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        // Along the modelled body's flank, no higher than the chassis box's top.
        var roofTop = chassis.Centre.Y + chassis.Size.Y * 0.5f - 0.05f;
        var belt = MathF.Min(roofTop, model.BeltAt(0f) - 0.05f);
        var flank = model.HalfWidthAt(0f) + 0.005f;
        foreach (var side in new[] { -1f, 1f })
            glow.AddComponent(new ShapeView { Size = new Vector3(0.06f, 0.05f, tuning.Length * 0.5f), Centre = new Vector3(side * flank, belt, 0f), Colour = new Colour(255, 222, 110), Emissive = true });
        glow.SetActive(false);
        glow.SetSiblingIndex(0);

        var body = car.CreateChild("Body Trigger");
        body.Tag = Tags.CarBody;
        body.AddComponent(new BoxCollider { Size = chassis.Size - new Vector3(0.2f, 0.1f, 0.2f), Centre = chassis.Centre, IsTrigger = true });

        var guard = car.CreateChild("Traffic Guard");
        guard.AddComponent(new BoxCollider { Size = chassis.Size + new Vector3(0.4f, 0.6f, 0.6f), Centre = chassis.Centre + new Vector3(0f, 0.2f, 0f), IsTrigger = true });
        guard.AddComponent(new Over());

        car.SetActive(false);
        return car;
    }
}
