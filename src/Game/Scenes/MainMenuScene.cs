using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.World;
using GateRally.Game.Frontend;
using static GateRally.Game.Ui.UiKit;
using GateRally.Game.Courses;

namespace GateRally.Game.Scenes;

/// <summary>
/// The start screen: the chosen vehicle turning on a showroom pad behind a picker for free driving, the
/// levels of both courses and the vehicle.
/// </summary>
public sealed class MainMenuScene : SceneRecipe
{
    private static readonly Vector2 LevelButton = new(56, 50);

    public override void Build(Scene scene, object? prepared)
    {
        Looks.Dusk(scene);
        var world = scene.CreateObject("World");
        WorldKit.Ground(scene, world, Vector3.Zero, new Vector2(400f), WorldKit.Grass);
        WorldKit.Pad(scene, world, Vector3.Zero, new Vector2(14f, 14f), new Colour(60, 64, 74));
        Decor.Scatter(scene, world, new Vector2(-150f), new Vector2(150f), [], seed: 7, trees: 40, buildings: 14, clearance: 10f,
            keepClear: [(Vector2.Zero, 30f)]);

        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent(new CameraView { FieldOfView = 50f });
        camera.AddComponent(new ShowcaseOrbit { Centre = new Vector3(0, -1.6f, 0), Radius = 9f, Height = 3.4f });

        var canvas = scene.CreateObject("MenuCanvas");
        canvas.AddComponent(new Canvas());
        var picker = canvas.AddComponent(new CoursePicker());

        Label(canvas, "Title", "GATE RALLY", 72, TopCentre, new Vector2(0, 70), new Vector2(800, 90), TitleColour);
        Label(canvas, "Tagline", "Drive the gates in order, beat the clock", 24, TopCentre, new Vector2(0, 130), new Vector2(800, 34));

        // The lower third holds the picker, so the vehicle on show stays in view above it.
        var panel = Panel(canvas, "Courses", BottomCentre, new Vector2(0, -135), new Vector2(1220, 250), PanelBack, 0.08f);
        CourseRow(panel, "City Course", 40, picker.CityLevels, picker.PlayCity, Neutral);
        CourseRow(panel, "Stunt Course", 106, picker.StuntLevels, picker.PlayStunt, new Colour(200, 110, 40));

        Button(panel, "FreeDrive", "Free Drive", TopLeft, new Vector2(130, 190), new Vector2(220, 60), Good, picker.PlayFree);
        Button(panel, "Previous", "<", TopCentre, new Vector2(-190, 190), new Vector2(60, 60), Quiet, picker.PreviousCar);
        picker.CarLabel = Label(panel, "Vehicle", "", 30, TopCentre, new Vector2(0, 190), new Vector2(300, 60));
        Button(panel, "Next", ">", TopCentre, new Vector2(190, 190), new Vector2(60, 60), Quiet, picker.NextCar);
        Button(panel, "Quit", "Quit", TopRight, new Vector2(-110, 190), new Vector2(180, 60), Bad, picker.Quit);

        var cars = VehicleFleet.Build(scene);
        foreach (var car in cars)
        {
            car.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            car.Transform.LocalRotation = Transform.Yaw(35f);
            if (car.GetComponent<Vehicles.VehicleDrive>() is { } controller)
                controller.InputEnabled = false; // on show, not for driving
        }

        picker.Cars.AddRange(cars);
        picker.CarNames.AddRange(VehicleFleet.Names);
    }

    private static void CourseRow(SceneObject panel, string title, float top, List<Button> into, Action<int> play, Colour colour)
    {
        Label(panel, title.Replace(" ", ""), title, 28, TopLeft, new Vector2(120, top), new Vector2(200, 40), Colour.White, TextAlign.Left);
        for (var n = 1; n <= CourseInfo.LevelCount; n++)
        {
            var level = n;
            var text = n.ToString(CultureInfo.InvariantCulture);
            var x = 238 + (n - 1) * (LevelButton.X + 8) + LevelButton.X / 2;
            into.Add(Button(panel, title.Replace(" ", "") + text, text, TopLeft, new Vector2(x, top), LevelButton, colour, () => play(level)));
        }
    }
}
