using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;
using GateRally.Vehicles;
using GateRally.Game.Ui;
using static GateRally.Game.Ui.UiKit;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>
/// The endless scene's canvas (tag "UI"). Its controller finds the buttons by child index, and the vehicle
/// rules find the panels by name, so both hold: child 0 "Pause" (pause button and pause menu), 1 "Fail",
/// 2 "Complete", 3 the HUD, 4 the loading panel. Keep this order and the order inside each panel.
/// </summary>
public static class EndlessCanvas
{
    private static readonly Vector2 WideButton = new(170, 64);

    public static SceneObject Build(Scene scene, Endless endless, EndlessRoad road, int stage)
    {
        var canvas = scene.CreateObject("EndlessCanvas");
        canvas.Tag = Tags.UI;
        canvas.AddComponent(new Canvas());
        var menu = canvas.AddComponent(new PauseMenu());

        BuildPause(canvas, endless, menu);
        var fail = OutcomePanel(canvas, LevelOutcome.FailPanel, "Crashed", Bad);
        Button(fail, "Restart", "Restart", BottomCentre, new Vector2(-95, -66), WideButton, Neutral);
        Button(fail, "Menu", "Menu", BottomCentre, new Vector2(95, -66), WideButton, Quiet);
        Label(fail, "Hint", "Your best distance is kept", 24, TopCentre, new Vector2(0, 196), new Vector2(500, 32), new Colour(200, 206, 220));
        // What was hit, as the courses' Fail panel says it.
        var reason = Label(fail, "Reason", "", 30, TopCentre, new Vector2(0, 150), new Vector2(540, 40), new Colour(255, 170, 150));
        fail.AddComponent(new FailReason { Line = reason });

        var complete = OutcomePanel(canvas, LevelOutcome.CompletePanel, "Stage " + stage + " done", TitleColour);
        Button(complete, "Next", "Next stage", BottomCentre, new Vector2(-185, -66), WideButton, Good);
        Button(complete, "Restart", "Restart", BottomCentre, new Vector2(0, -66), WideButton, Neutral);
        Button(complete, "Menu", "Menu", BottomCentre, new Vector2(185, -66), WideButton, Quiet);
        Label(complete, "Hint", "The next stage is longer and busier", 24, TopCentre, new Vector2(0, 150), new Vector2(520, 32), new Colour(200, 206, 220));

        BuildHud(canvas, road, stage);
        BuildLoading(canvas);
        RestartKey.Attach(canvas, canvas.FindChild(LevelOutcome.PausePanel)!, canvas.FindChild("Loading"));

        var controls = scene.CreateObject("DrivingControls");
        controls.Tag = Tags.Player;
        controls.AddComponent(new Canvas());
        controls.AddComponent(new HudScaling());
        controls.AddComponent(DrivingPedals.Controls(controls.Scene));
        return canvas;
    }

    /// <summary>Children 1..3 are Resume, Restart, Menu (the controller binds them); 0 the backdrop, 4 the pause button.</summary>
    private static void BuildPause(SceneObject canvas, Endless endless, PauseMenu menu)
    {
        var pause = Filled(canvas, LevelOutcome.PausePanel);
        var backdrop = Panel(pause, "Backdrop", Centre, Vector2.Zero, new Vector2(660, 300), PanelBack);
        Label(backdrop, "Title", "Paused", 56, TopCentre, new Vector2(0, 60), new Vector2(600, 70), TitleColour);
        Label(backdrop, "Hint", "Esc resumes", 20, BottomCentre, new Vector2(0, -30), new Vector2(400, 28), new Colour(150, 158, 176));
        var resume = Button(pause, "Resume", "Resume", Centre, new Vector2(-195, 30), WideButton, Good, menu.Hide);
        var restart = Button(pause, "Restart", "Restart", Centre, new Vector2(0, 30), WideButton, Neutral, menu.Hide);
        var quit = Button(pause, "Menu", "Menu", Centre, new Vector2(195, 30), WideButton, Quiet, menu.Hide);
        var button = Button(pause, "PauseButton", "II", TopRight, new Vector2(-56, 52), new Vector2(72, 72), Quiet, endless.Pause, menu.Show);
        HudScaling.Inset(button.SceneObject);
        // On the backdrop, so it shows and hides with it and the pause's own children keep their indices.
        var options = OptionsScreen.Build(canvas.Scene);
        Button(backdrop, "Options", "Options", TopRight, new Vector2(-86, 44), new Vector2(140, 44), Neutral, options.Open);
        // Whatever stage the menu opened, a player can always go back to the first.
        Button(backdrop, "FirstStage", "From stage 1", TopLeft, new Vector2(100, 44), new Vector2(168, 44), Neutral, menu.Hide, endless.FirstStage);

        menu.Parts.AddRange([backdrop, resume.SceneObject, restart.SceneObject, quit.SceneObject]);
        menu.PauseButton = button.SceneObject;
        menu.ResumeButton = resume.SceneObject;
        foreach (var part in menu.Parts)
            part.SetActive(false);
    }

    /// <summary>An outcome panel, inactive; its title is child 0, so its buttons follow from child 1.</summary>
    private static SceneObject OutcomePanel(SceneObject canvas, string name, string title, Colour colour)
    {
        // Lowered a little: at the largest HUD scale the distance, what is left of it and the best reach down to
        // about 210 of the layout on the left, and the speed up to about 600 in the middle.
        var panel = Panel(canvas, name, Centre, new Vector2(0, 60), new Vector2(600, 330), PanelBack);
        panel.SetActive(false);
        Label(panel, "Title", title, 60, TopCentre, new Vector2(0, 74), new Vector2(560, 80), colour);
        return panel;
    }

    /// <summary>Stage under the top, distance and what is left of it top left, best under them, speed bottom centre.</summary>
    private static void BuildHud(SceneObject canvas, EndlessRoad road, int stage)
    {
        // Child 3 of the canvas, at the player's HUD scale.
        var hud = HudScaling.Inset(Filled(canvas, "Hud"));
        var stageStrip = Panel(hud, "Stage", TopCentre, new Vector2(0, 44), new Vector2(220, 60), StripBack, 0.5f);
        var stageText = Filled(stageStrip, "Text").AddComponent(new Text { Value = "Stage", FontSize = 34, Colour = TitleColour });
        stageStrip.AddComponent(new EndlessLabel { levelText = stageText, Stage = stage });

        var run = Panel(hud, "Distance", TopLeft, new Vector2(137, 44), new Vector2(240, 60), StripBack, 0.5f);
        var distance = Filled(run, "Text").AddComponent(new Text { Value = "0 m", FontSize = 36, Colour = Colour.White });
        var toGo = Label(hud, "ToGo", "", 24, TopLeft, new Vector2(137, 96), new Vector2(240, 30), new Colour(200, 206, 220));
        var best = Label(hud, "Best", "Best 0 m", 24, TopLeft, new Vector2(137, 126), new Vector2(240, 30), TitleColour);
        hud.AddComponent(new EndlessReadout { Road = road, DistanceText = distance, ToGoText = toGo, BestText = best });

        // The vehicle rules write a gate count to the first text under "CheckPoint"; the highway has no gates,
        // so the text is there but never drawn.
        var gates = Box(hud, "CheckPoint", TopLeft, Vector2.Zero, Vector2.Zero);
        gates.AddComponent(new Text { Value = "", Enabled = false });

        // 190 wide: at 150 % it still clears the brake pedal beside it; it stands on the arrows when they reach it.
        var speed = Panel(hud, "Speed", BottomCentre, new Vector2(0, -48), new Vector2(190, 66), StripBack, 0.5f);
        speed.AddComponent(new SpeedStripPlacement());
        var speedText = Filled(speed, "Value").AddComponent(new Text { Value = "0 km/h", FontSize = 40 });
        speed.AddComponent(new SpeedReadout { Readout = speedText });
    }

    /// <summary>Child 0 carries the progress image itself, child 1 the title, child 2 the percentage.</summary>
    private static void BuildLoading(SceneObject canvas)
    {
        var loading = Filled(canvas, "Loading");
        loading.AddComponent(new Image { Colour = new Colour(10, 13, 22), Roundness = 0f });
        loading.SetActive(false);
        var bar = Box(loading, "Bar", Centre, new Vector2(0, 40), new Vector2(640, 26));
        bar.AddComponent(new Image { Colour = TitleColour, Fill = 0f, Roundness = 1f });
        Label(loading, "Title", "Loading", 56, Centre, new Vector2(0, -50), new Vector2(600, 70), Colour.White);
        Label(loading, "Percent", "0%", 30, Centre, new Vector2(0, 95), new Vector2(300, 40), new Colour(200, 206, 220));
    }
}
