using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>The follow camera of a driving scene.</summary>
public static class CameraRig
{
    /// <summary>
    /// "Main Camera", tagged "Main": a camera view and the game's vehicle camera, which switches on and places the
    /// vehicle of <paramref name="cars"/> chosen by "bikeindex" when it is created. Build it after the level
    /// controller and before nothing else needs the vehicle.
    /// </summary>
    public static SceneObject Build(Scene scene, List<SceneObject> cars)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.LevelCamera;
        // A 0.3 m near plane keeps road paint 1.5 cm above the asphalt free of depth fighting at range.
        cam.AddComponent(new CameraView { FieldOfView = 60f, Near = 0.3f, Far = 800f });
        var follow = cam.AddComponent(new Play.VehicleCamera());
        follow.Cars.AddRange(cars);
        if (cars.Count > 0)
        {
            // Start behind the first car, so the first frame already looks at the map rather than from its middle.
            cam.Transform.LocalPosition = cars[0].Transform.LocalPosition + new System.Numerics.Vector3(0f, 2.5f, -6f);
        }

        return cam;
    }
}
