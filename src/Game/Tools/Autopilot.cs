using System.Numerics;
using GateRally.Engine;
using GateRally.Vehicles;
using GateRally.Game.Core;

namespace GateRally.Game.Tools;

/// <summary>
/// Drives the player's vehicle along the active level's route, through its gates into the finish (or down
/// the endless highway, lane by lane round what stands in the way), by the
/// same commands a player gives (throttle, brake, steer): pure-pursuit steering on the route's centre line,
/// speed from the bends ahead and the speeds jumps need, and a way out when stuck or on its roof.
/// State is per scene load: a new driver is made for every scene.
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>Makes an autopilot take the player's vehicle in every scene the runtime loads from now on (and the current one).</summary>
    public static void Attach(GameRuntime runtime) => Attach(runtime, byKeys: false);

    /// <summary>
    /// As <see cref="Attach(GameRuntime)"/>, but the car gets only what a person at a keyboard could press for
    /// the driver's choices (<see cref="KeyHands"/>), and the driver plans for its hands' reaction time, as a
    /// player who knows the level does.
    /// </summary>
    public static void AttachByKeys(GameRuntime runtime) => Attach(runtime, byKeys: true);

    private static void Attach(GameRuntime runtime, bool byKeys)
    {
        var attachment = runtime.Services.Get<Attachment>();
        if (attachment.Done)
            return;
        attachment.Done = true;
        attachment.ByKeys = byKeys;
        runtime.SceneLoaded += AddTo;
        if (runtime.Scene.Roots.Count > 0)
            AddTo(runtime.Scene);
    }

    /// <summary>Whether this runtime already hands every scene to an autopilot; one per runtime.</summary>
    private sealed class Attachment
    {
        public bool Done;
        public bool ByKeys;
    }

    private static void AddTo(Scene scene)
    {
        if (scene.FindFirst<Autopilot>() is not null)
            return;
        var keys = scene.Runtime.Services.Get<Attachment>().ByKeys;
        scene.CreateObject("Autopilot").AddComponent(keys ? new Autopilot { Hands = new KeyHands(), Anticipation = KeyHands.ReactionSteps * GameClock.FixedDelta + 0.05f } : new Autopilot());
    }

    /// <summary>The keyboard the driver's choices go through; null: the car gets them as they are.</summary>
    public KeyHands? Hands { get; init; }

    /// <summary>How far ahead in time the driver plans from, seconds: the car's expected pose then, not now.</summary>
    public float Anticipation { get; set; }

    private VehicleDrive? car;
    private LevelRoute? route;

    /// <summary>Distance along the route the vehicle has reached, metres.</summary>
    public float Progress { get; private set; }

    /// <summary>Speed the driver aims for this step, m/s.</summary>
    public float TargetSpeed { get; private set; }

    public int Recoveries { get; private set; }

    public VehicleDrive? Car => car;

    // Set by a fixed step that wants the car back on its wheels; done in the next frame step.
    private bool resetDue;

    protected override void Tick()
    {
        if (!resetDue)
            return;
        resetDue = false;
        if (car is { IsAlive: true, IsActiveAndEnabled: true })
            car.ResetUpright();
    }

    /// <summary>
    /// Drives this vehicle along this route from now on, instead of the player's car found by its tag: a car
    /// with no level rules (the menu's demo drive).
    /// </summary>
    public void Take(VehicleDrive vehicle, LevelRoute levelRoute)
    {
        car = vehicle;
        route = levelRoute;
        ResetDriving();
        Progress = levelRoute.Path.Project(vehicle.Transform.Position, 0f, 80f);
    }

    protected override void FixedTick()
    {
        if (!FindCar())
            return;
        if (FindHighway())
        {
            car!.ExternalInput = ByHand(DriveHighway(car, highway!, GameClock.FixedDelta));
            return;
        }

        if (!FindRoute())
            return;
        car!.ExternalInput = ByHand(Drive(car, route!, GameClock.FixedDelta));
    }

    private VehicleDriveInput ByHand(VehicleDriveInput wanted) => Hands is { } hands ? hands.Press(wanted) : wanted;

    private bool FindCar()
    {
        if (car is { IsAlive: true, IsActiveAndEnabled: true })
            return true;
        var found = new List<SceneObject>();
        Scene.FindAllWithTag(Tags.Car, found);
        foreach (var o in found)
            if (o.GetComponent<VehicleDrive>() is { IsActiveAndEnabled: true } vc)
            {
                car = vc;
                ResetDriving();
                return true;
            }

        car = null;
        return false;
    }

    private bool FindRoute()
    {
        if (route is { IsAlive: true } && route.SceneObject.ActiveInHierarchy)
            return true;
        route = Scene.FindFirst<LevelRoute>();
        if (route is null)
            return false;
        Progress = route.Path.Project(car!.Transform.Position, 0f, 80f);
        return true;
    }
}
