/*
 * Checks when the vehicle and camera call their overridable hooks, using subclasses that note the
 * state they find at that moment. The set-up hooks must run before the component has found its
 * body or view, and the collision hook before the vehicle counts the hit or plays its sound. The
 * recordings are made inside the hooks during scene creation or stepping, and the tests read them
 * afterwards. Game rules built on these hooks rely on that order.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Vehicles.Tests;

/// <summary>A game-rules stand-in that records what it saw when each hook ran.</summary>
internal sealed class RecordingCar : VehicleDrive
{
    public bool CreatingRulesRan;
    public bool BodyUnsetInCreatingRules;
    public readonly List<string> Triggers = new();
    public int HardHitsSeen;
    /// <summary>
    /// Minus one means that no hard hit was recorded, which keeps it apart from a genuine reading
    /// of zero.
    /// </summary>
    public int ImpactCountSeenAtFirstHardHit = -1;
    public int SoundPlaysSeenAtFirstHardHit = -1;

    protected override void CreatingRules()
    {
        CreatingRulesRan = true;
        BodyUnsetInCreatingRules = Body is null;
    }

    protected override void TriggerRules(Collider other) => Triggers.Add(other.SceneObject.Name);

    protected override void CollisionRules(Collision collision)
    {
        // The order of the two conditions matters: a soft contact returns before the counter is
        // touched, while every hard one is counted. Only the first hard hit finds the counter at
        // zero and goes on to take the readings.
        if (collision.Impulse < ImpactThreshold || HardHitsSeen++ > 0)
            return;
        ImpactCountSeenAtFirstHardHit = ImpactCount;
        SoundPlaysSeenAtFirstHardHit = ImpactSound(this).PlayCount;
    }

    public static AudioSource ImpactSound(Component c)
    {
        foreach (var comp in c.SceneObject.Components)
            if (comp is AudioSource { Clip: "impact" } a)
                return a;
        throw new InvalidOperationException("no impact sound");
    }
}

/// <summary>A placement stand-in: records whether the camera's own set-up had run.</summary>
internal sealed class RecordingCamera : FollowCamera
{
    /// <summary>
    /// False can mean either that the hook never ran or that the view already existed; true proves
    /// both that it ran and that it came first.
    /// </summary>
    public bool ViewMissingInPlacement;

    protected override void CreatingPlacement() => ViewMissingInPlacement = GetComponent<CameraView>() is null;
}

public class HookTests
{
    /// <summary>
    /// The car is built by the standard recipe with only the component type swapped, so the tests
    /// exercise the same body, wheels and sounds as an ordinary vehicle.
    /// </summary>
    private static TestTrack TrackWithRecordingCar(Action<Scene>? build = null) =>
        TestTrack.Create(build, makeCar: scene => VehicleDrive.BuildStandard<RecordingCar>(scene, "Car", new Colour(40, 90, 200)));

    [Fact]
    public void CreatingRules_RunsBeforeTheVehicleFindsItsBody()
    {
        using var t = TrackWithRecordingCar();
        var car = Assert.IsType<RecordingCar>(t.Car);
        Assert.True(car.CreatingRulesRan);
        Assert.True(car.BodyUnsetInCreatingRules, "the rules run first, before the package's set-up");
        Assert.NotNull(car.Body);
    }

    [Fact]
    public void CreatingPlacement_RunsBeforeTheCameraSetsItselfUp()
    {
        using var t = TestTrack.Create(scene => scene.CreateObject("Camera").AddComponent<RecordingCamera>());
        var cam = t.Scene.FindFirst<RecordingCamera>()!;
        Assert.True(cam.ViewMissingInPlacement);
        Assert.NotNull(cam.GetComponent<CameraView>());
    }

    [Fact]
    public void CrashIntoWall_CollisionRulesSeeTheHitBeforeTheVehicleResponds()
    {
        using var t = TrackWithRecordingCar(scene =>
        {
            TestTrack.AddStaticBox(scene, "Wall", new Vector3(0, 1.5f, -850), new Vector3(20, 3, 2), Quaternion.Identity);
            scene.CreateObject("Camera").AddComponent<FollowCamera>();
        });
        var car = (RecordingCar)t.Car;
        var cam = t.Scene.FindFirst<FollowCamera>()!;
        var shaken = false;
        t.Car.ExternalInput = new VehicleDriveInput(1, 0, 0);
        // The loop stops on the step of the first hard hit, or after eight seconds if none comes.
        // Shake is sampled along the way because it runs out with time.
        for (var f = 0; f < 60 * 8 && car.HardHitsSeen == 0; f++)
        {
            t.Host.Step();
            shaken |= cam.ShakeRemaining > 0f;
        }

        Assert.True(car.HardHitsSeen > 0, "the car hit the wall hard");
        Assert.Equal(0, car.ImpactCountSeenAtFirstHardHit);
        Assert.Equal(0, car.SoundPlaysSeenAtFirstHardHit);
        // No further step has been taken, so this shows that the vehicle's own response follows
        // the hook within the same step.
        Assert.True(car.ImpactCount >= 1);
        Assert.True(car.Damage > 0f);
        Assert.True(RecordingCar.ImpactSound(car).PlayCount >= 1, "the impact sound played");
        // One more step gives the camera a chance to react if it was updated before the collision
        // was reported.
        t.Host.Step();
        Assert.True(shaken || cam.ShakeRemaining > 0f, "a hard crash shakes the camera that follows the car");
    }

    [Fact]
    public void DrivingThroughATrigger_CallsTriggerRulesWithIt()
    {
        using var t = TrackWithRecordingCar(scene =>
        {
            var gate = scene.CreateObject("Gate");
            gate.Transform.Position = new Vector3(0, 1, -870);
            gate.AddComponent(new BoxCollider { Size = new Vector3(10, 2, 1), IsTrigger = true });
        });
        var car = (RecordingCar)t.Car;
        // The run ends 10 m beyond the gate's centre. If the car never got that far, the name
        // would be missing from the list and the next check would fail.
        t.DriveUntil(new VehicleDriveInput(1, 0, 0), () => t.CarTransform.Position.Z > -860f, 10);
        Assert.Contains("Gate", car.Triggers);
        // A trigger must report the car without holding it up or unsettling its wheels.
        Assert.Equal(4, car.WheelsOnGround);
    }
}
