using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles.Tests;

/// <summary>
/// A headless scene with a long flat ground box (top at y = 0, 400 m wide, 2 km long along Z) and one standard
/// vehicle at the south end facing +Z. Extra content is added by the caller's builder.
/// </summary>
internal sealed class TestTrack : IDisposable
{
    public static readonly Vector3 Start = new(0, 0.2f, -900);

    private TestTrack(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public VehicleDrive Car => Scene.FindFirst<VehicleDrive>() ?? throw new InvalidOperationException("no vehicle");
    public Transform CarTransform => Car.Transform;

    /// <summary>Builds and starts the scene; <paramref name="build"/> adds more after the ground.</summary>
    public static TestTrack Create(Action<Scene>? build = null, bool withCar = true, Func<Scene, SceneObject>? makeCar = null)
    {
        var scenes = new SceneList().Add(0, "Track", scene =>
        {
            AddStaticBox(scene, "Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 2000), Quaternion.Identity);
            if (withCar)
            {
                var car = makeCar?.Invoke(scene) ?? VehicleDrive.BuildStandard(scene, "Car", new Colour(200, 40, 40));
                car.Transform.Position = Start;
            }

            build?.Invoke(scene);
        });
        return new TestTrack(new HeadlessHost(scenes).Start(0));
    }

    public static SceneObject AddStaticBox(Scene scene, string name, Vector3 centre, Vector3 size, Quaternion rotation)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = centre;
        o.Transform.Rotation = rotation;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>Steps with the given commands until the condition holds; false after <paramref name="maxSeconds"/>.</summary>
    public bool DriveUntil(VehicleDriveInput input, Func<bool> condition, float maxSeconds)
    {
        Car.ExternalInput = input;
        return Host.StepUntil(condition, (int)(maxSeconds * 60));
    }

    public void Drive(VehicleDriveInput input, float seconds)
    {
        Car.ExternalInput = input;
        Host.StepSeconds(seconds);
    }

    /// <summary>Heading of the car in degrees about +Y (0 faces +Z; positive turns toward +X, the car's left).</summary>
    public float YawDegrees
    {
        get
        {
            var f = CarTransform.Forward;
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }

    public void Dispose() => Host.Dispose();
}
