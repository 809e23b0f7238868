using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Game.Frontend;
using GateRally.Game.Frontend.MenuKit;
using GateRally.Game.Play;
using GateRally.Game.Play.Motion;
using GateRally.Game.World;

namespace GateRally.Game.Scenes;

/// <summary>
/// The career menu: a showroom with the fleet on a turntable, a still camera on the stand for the vehicle
/// screen and a slowly circling one behind the others, and the menu kit's canvas.
/// </summary>
public sealed class CareerMenuScene : SceneRecipe
{
    private static readonly Vector3 Stand = Vector3.Zero;

    public override void Build(Scene scene, object? prepared)
    {
        Looks.Day(scene);
        var world = scene.CreateObject("World");
        WorldKit.Ground(scene, world, Vector3.Zero, new Vector2(400f), WorldKit.Grass);
        WorldKit.Pad(scene, world, new Vector3(0, 0f, 0), new Vector2(12f, 12f), new Colour(54, 58, 68));
        Decor.Scatter(scene, world, new Vector2(-150f), new Vector2(150f), [], seed: 11, trees: 60, buildings: 8, clearance: 10f,
            keepClear: [(Vector2.Zero, 55f)]);

        // The moving view comes first: it is the one in use whenever the showroom view is off.
        var moving = scene.CreateObject("DynamicCamera");
        moving.AddComponent(new CameraView { FieldOfView = 55f });
        moving.AddComponent(new ShowcaseOrbit { Centre = Stand + new Vector3(0, -0.8f, 0), Radius = 12f, Height = 4.5f, Speed = 6f });

        var still = scene.CreateObject("StaticCamera");
        still.AddComponent(new CameraView { FieldOfView = 42f });
        LookAt(still.Transform, Stand + new Vector3(6.2f, 3.0f, 7.6f), Stand + new Vector3(0, 0.2f, 0));

        var turntable = scene.CreateObject("SelectionObjects");
        turntable.Transform.LocalPosition = Stand;
        turntable.AddComponent(new TouchRotate());
        foreach (var car in VehicleFleet.Build(scene))
        {
            car.SetParent(turntable);
            car.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            car.Transform.LocalRotation = Transform.Yaw(30f);
            // On show, not for driving: the stand turns it, physics does not move it.
            if (car.GetComponent<Vehicles.VehicleDrive>() is { } drive)
            {
                drive.InputEnabled = false;
                drive.Enabled = false;
            }

            if (car.GetComponent<RigidBody>() is { } body)
                body.IsKinematic = true;
        }

        CareerMenuLayout.Build(scene);
    }

    private static void LookAt(Transform t, Vector3 eye, Vector3 target)
    {
        var look = target - eye;
        var yaw = MathF.Atan2(look.X, look.Z);
        var pitch = MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length());
        t.Position = eye;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
    }
}
