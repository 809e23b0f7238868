using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Frontend;
using GateRally.Game.Play;
using GateRally.Vehicles;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Scenes;

public sealed partial class FreeDriveScene
{
    /// <summary>A small HUD (title, speed, camera button) and the on-screen driving controls tagged "Player".</summary>
    private static void BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("FreeDriveCanvas");
        canvas.Tag = LevelOutcome.CanvasTag;
        canvas.AddComponent(new Canvas());

        var strip = Panel(canvas, "Title Strip", TopLeft, new Vector2(150, 44), new Vector2(260, 56), StripBack);
        var title = Filled(strip, "Title");
        title.AddComponent(new Text { Value = "FREE DRIVE", FontSize = 30, Colour = TitleColour });

        var speedBack = Panel(canvas, "Speed", BottomCentre, new Vector2(0, -60), new Vector2(220, 70), StripBack);
        var speed = Filled(speedBack, "Readout");
        var text = speed.AddComponent(new Text { Value = "0 km/h", FontSize = 36 });
        speed.AddComponent(new SpeedReadout { Readout = text });

        var dashboard = Button(canvas, "Dashboard", "CAM", TopRight, new Vector2(-162, 52), new Vector2(72, 72), Quiet);
        dashboard.SceneObject.AddComponent(new DashboardButton());
        // Until the free-driving panel arrives, a way back to the start screen (Esc does the same).
        var menu = Button(canvas, "Menu", "Menu", TopRight, new Vector2(-68, 52), new Vector2(108, 72), Quiet);
        menu.AddListener(() => scene.Runtime.LoadScene(GameScenes.MainMenu));
        menu.SceneObject.AddComponent(new BackKeyPress());

        var controls = scene.CreateObject("DrivingControls");
        controls.Tag = "Player";
        controls.AddComponent(new Canvas());
        controls.AddComponent(new OnScreenControls());
    }
}
