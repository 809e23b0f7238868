using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Frontend;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;
using GateRally.Vehicles;
using GateRally.Game.Ui;
using static GateRally.Game.Ui.UiKit;
using GateRally.Game.Core;

namespace GateRally.Game.Scenes;

/// <summary>
/// The HUD of a free-driving map: title, speed, camera button, the free-mode panel (steering type with the
/// current one lit, camera distance and height, restart, menu) behind an Options toggle, and the on-screen
/// driving controls tagged "Player". The panel is the map's pause (<see cref="FreeModePause"/>): closed at the
/// start, opened by Esc or the Options button.
/// </summary>
public static class FreeModePanel
{
    private static readonly Vector2 ChoiceSize = new(92, 46);
    private static readonly Vector2 WideSize = new(140, 52);

    /// <summary>
    /// Builds the HUD. <paramref name="restart"/> replaces the panel's own restart (which loads the first map)
    /// when the map must restart itself instead. Returns the panel's handlers.
    /// </summary>
    public static freemodeui Build(Scene scene, string title, Action? restart = null)
    {
        var canvas = scene.CreateObject("FreeDriveCanvas");
        canvas.Tag = Tags.UI;
        // Over the pedals: the open panel covers them and takes the pointer. The HUD pieces follow the HUD
        // scale; the panel keeps its size so it fits under its button at any scale.
        canvas.AddComponent(new Canvas { SortOrder = 1 });
        var ui = canvas.AddComponent(new freemodeui());

        var strip = HudScaling.Inset(Panel(canvas, "Title Strip", TopLeft, new Vector2(150, 44), new Vector2(260, 56), StripBack));
        Filled(strip, "Title").AddComponent(new Text { Value = title, FontSize = 30, Colour = TitleColour });

        var speedBack = HudScaling.Inset(Panel(canvas, "Speed", BottomCentre, new Vector2(0, -60), new Vector2(190, 70), StripBack));
        speedBack.AddComponent(new SpeedStripPlacement());
        var speed = Filled(speedBack, "Readout");
        speed.AddComponent(new SpeedReadout { Readout = speed.AddComponent(new Text { Value = "0 km/h", FontSize = 36 }) });

        var dashboard = Button(canvas, "Dashboard", "CAM", TopRight, new Vector2(-296, 52), new Vector2(72, 72), Quiet);
        dashboard.SceneObject.AddComponent(new DashboardButton());
        HudScaling.Inset(dashboard.SceneObject);

        // Its top at 134 clears the Options button above it at the largest HUD scale.
        var panel = Panel(canvas, "FreeModePanel", TopRight, new Vector2(-176, 320), new Vector2(320, 372), PanelBack);
        var pause = canvas.AddComponent(new FreeModePause { Panel = panel });
        HudScaling.Inset(Button(canvas, "Options", "Options", TopRight, new Vector2(-170, 52), new Vector2(152, 72), Quiet, pause.Toggle).SceneObject);
        Label(panel, "PausedCaption", "PAUSED", 18, TopLeft, new Vector2(52, 16), new Vector2(90, 24), new Colour(200, 206, 220));
        Button(panel, "Close", "X", TopRight, new Vector2(-26, 24), new Vector2(36, 36), Quiet, pause.Close);

        Label(panel, "ControlsCaption", "Steering", 24, TopCentre, new Vector2(0, 30), new Vector2(280, 30), new Colour(200, 206, 220));
        var choices = Box(panel, "Controls", TopCentre, new Vector2(0, 76), new Vector2(300, 50));
        var highlight = panel.AddComponent(new ControlChoiceHighlight
        {
            ButtonChoice = Button(choices, "Button", "Buttons", Centre, new Vector2(-100, 0), ChoiceSize, Quiet, ui.Button),
            SteeringChoice = Button(choices, "Steering", "Wheel", Centre, Vector2.Zero, ChoiceSize, Quiet, ui.Steering),
            TiltChoice = Button(choices, "Tilt", "Tilt", Centre, new Vector2(100, 0), ChoiceSize, Quiet, ui.Tilt),
        });
        highlight.Chosen = Good;
        highlight.Other = Quiet;

        var config = VehicleCameraConfig.Of(scene.Runtime);
        Label(panel, "DistanceCaption", "Camera distance", 22, TopCentre, new Vector2(0, 120), new Vector2(280, 28), Colour.White);
        ui.dist_Angle = Slider(panel, "Distance", 3f, 12f, config.Distance, TopCentre, new Vector2(0, 150), new Vector2(260, 30));
        Label(panel, "HeightCaption", "Camera height", 22, TopCentre, new Vector2(0, 184), new Vector2(280, 28), Colour.White);
        ui.height_Angle = Slider(panel, "Height", 1f, 6f, config.Height, TopCentre, new Vector2(0, 214), new Vector2(260, 30));
        // The game's whole Options screen (volumes, keys, display) opens over the map.
        var options = OptionsScreen.Build(scene);
        options.CameraDistance = ui.dist_Angle;
        options.CameraHeight = ui.height_Angle;
        Button(panel, "AllOptions", "All options", TopCentre, new Vector2(0, 262), new Vector2(260, 40), Neutral, options.Open);
        ui.dist_Angle.AddListener(_ => ui.ChangeCameraAngle1());
        ui.height_Angle.AddListener(_ => ui.ChangeCameraAngle1());

        var row = Box(panel, "Buttons", BottomCentre, new Vector2(0, -50), new Vector2(300, 56));
        Button(row, "Restart", "Restart", Centre, new Vector2(-74, 0), WideSize, Neutral, pause.Leaving(restart ?? ui.freerestart));
        Button(row, "Menu", "Menu", Centre, new Vector2(74, 0), WideSize, Quiet, pause.Leaving(ui.mainmenu));
        RestartKey.Attach(canvas, panel);

        UnshownGateLabel(scene);

        var controls = scene.CreateObject("DrivingControls");
        controls.Tag = Tags.Player;
        controls.AddComponent(new Canvas());
        controls.AddComponent(new HudScaling());
        controls.AddComponent(DrivingPedals.Controls(controls.Scene));
        return ui;
    }

    /// <summary>A link that reloads the named map: a restart that never switches maps.</summary>
    public static Action ReloadLink(Scene scene, string sceneName)
    {
        var link = scene.CreateObject("Restart Link").AddComponent(new SceneLink { SceneName = sceneName });
        return link.Open;
    }
}
