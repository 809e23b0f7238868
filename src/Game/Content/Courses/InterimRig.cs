using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Play;

namespace GateRally.Game.Content.Courses;

/// <summary>Vehicles and camera for the course scenes until the shared world kit provides them.</summary>
internal static class InterimRig
{
    public static List<SceneObject> Fleet(Scene scene)
    {
        var cars = new List<SceneObject>();
        for (var i = 0; i < 7; i++)
        {
            var car = Vehicles.VehicleController.BuildStandard<Play.VehicleController>(scene, "Vehicle " + i, new Colour((byte)(200 - i * 20), (byte)(60 + i * 25), 60));
            car.Tag = "Car";
            // Inside the chassis: a trigger of the car's own body reports its overlaps to the vehicle rules too,
            // so it must not reach a finish barrier before the chassis collides with it.
            var guard = car.CreateChild("TrafficGuard");
            guard.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 0.4f, 3.4f), Centre = new Vector3(0f, 0.6f, 0f), IsTrigger = true });
            guard.AddComponent(new Over());
            car.SetActive(false);
            cars.Add(car);
        }

        return cars;
    }

    public static void Camera(Scene scene, List<SceneObject> cars)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "Main";
        cam.AddComponent(new CameraView { FieldOfView = 60f });
        // The level controller presses the dashboard button once at load; starting near makes that press
        // bring the camera out to the follow view.
        var follow = cam.AddComponent(new Play.VehicleCamera { StartInNearView = true });
        follow.Cars.AddRange(cars);
    }
}
