using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.World;
using GateRally.Game.Core;

namespace GateRally.Game.Scenes;

/// <summary>
/// The endless highway: the stage from the saved "Level", a four-lane road built ahead of the car and taken
/// away behind it, hurdles, pools, traffic and coins that thicken stage by stage, and the finish line at the
/// stage's distance. Built in this order: the controller, the canvas and controls, the road, the vehicles and
/// the camera (tagged "MainCamera"). The scene's name holds "End", so the camera leaves the car where it is.
/// </summary>
public sealed class EndlessHighwayScene : SceneRecipe
{
    public override void Build(Scene scene, object? prepared)
    {
        var stage = EndlessStage.FromSaved(scene.Runtime.Prefs, scene.Runtime.Log);
        var road = new EndlessRoad { Stage = stage };
        Looks.At(scene.Look, SkyChoice.ForEndless(road.Theme), SkyChoice.Endless);

        var controller = scene.CreateObject("Endless");
        var endless = controller.AddComponent(new Endless());
        controller.AddComponent(new Play.Motion.Comment());
        EndlessCanvas.Build(scene, endless, road, stage.Number);

        var highway = scene.CreateObject("Highway");
        highway.AddComponent(road);
        road.BuildStart(scene);

        var start = EndlessRoad.LanePoint(EndlessRoad.StartZ, 1) + new Vector3(0f, 0.2f, 0f);
        var cars = VehicleFleet.Build(scene);
        foreach (var car in cars)
        {
            car.Transform.LocalPosition = start;
            car.Transform.LocalRotation = Transform.Yaw(EndlessRoad.YawAt(EndlessRoad.StartZ));
        }

        var camera = CameraRig.Build(scene, cars);
        camera.Tag = Tags.MainCamera;
    }
}
