using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Rendering;
using GateRally.Game.Play.Hud;
using GateRally.Game.Play.Props;
using GateRally.Game.Play.Runs;
using GateRally.Game.Ui;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Medals;
using GateRally.Vehicles;
using static GateRally.Game.Ui.UiKit;
using GateRally.Game.Core;

namespace GateRally.Game.Courses;

/// <summary>What <see cref="GameplayCanvas.Build"/> made, for the course builders.</summary>
public sealed record GameplayObjects(SceneObject Controller, GamePlay GamePlay, SceneObject Canvas, SceneObject Controls);

/// <summary>
/// Everything of a level scene that is not the course: the level controller, the gameplay canvas with its
/// panels, HUD and pause screen, the on-screen driving controls and the game-over switch. Call it before the
/// course is built, so the controller is created before the camera and the camera before the vehicle.
/// </summary>
public static class GameplayCanvas
{
    /// <summary>Seconds for a level outside 1..15, which has no entry in the settings.</summary>
    public const int UntabledLevelTime = 120;

    private static readonly Vector2 WideButton = new(170, 64);

    public static GameplayObjects Build(Scene scene, bool stunt)
    {
        var controller = scene.CreateObject("GamePlay");
        var gamePlay = controller.AddComponent(new GamePlay { LevelTime = UntabledLevelTime });
        gamePlay.coins_pickup = controller.AddComponent(new AudioSource { Clip = SoundClips.Coin });
        gamePlay.partical = BuildSparkleTemplate(controller);

        var canvas = scene.CreateObject("GameplayCanvas");
        canvas.Tag = Tags.UI;
        canvas.AddComponent(new Canvas());
        var pauseScreen = canvas.AddComponent(new PauseScreen());
        var counter = canvas.AddComponent(new counterforpanels());

        // The first five children are found by name and by index: keep this order.
        var palette = Palette.Of(scene.Runtime);
        counter.diamondstext_Win = BuildOutcomePanel(canvas, LevelOutcome.CompletePanel, "Complete", palette.HudGood, gamePlay, withNext: true);
        counter.diamondstext_Fail = BuildOutcomePanel(canvas, LevelOutcome.FailPanel, "Fail", palette.HudBad, gamePlay, withNext: false);
        FailReason.AddTo(canvas.FindChild(LevelOutcome.FailPanel)!);
        var pauseButton = Button(canvas, LevelOutcome.PausePanel, "II", TopRight, new Vector2(-56, 52), new Vector2(72, 72), Quiet,
            gamePlay.Pause, pauseScreen.Show);
        BuildTimeBar(canvas);
        // The timer and the pause button follow the HUD scale where they stand (their names and places on this
        // canvas are what the level rules look up).
        HudScaling.Inset(pauseButton.SceneObject);
        HudScaling.Inset(canvas.FindChild("TimeBar")!);
        var loading = BuildLoadingPanel(canvas);
        // The time used and the best, written at the finish; the ghost of the best run rides along.
        var runTime = Label(canvas.FindChild(LevelOutcome.CompletePanel)!, "RunTime", "", 28, TopCentre, new Vector2(0, 250), new Vector2(560, 34), Colour.White);
        controller.AddComponent(new RunRecorder { TimeLabel = runTime });
        // The medal won and the next one's time, under the time; the course scene gives it the author times.
        var medalLine = Label(canvas.FindChild(LevelOutcome.CompletePanel)!, "Medal", "", 28, TopCentre, new Vector2(0, 292), new Vector2(560, 34), TitleColour);
        controller.AddComponent(new MedalAward { Label = medalLine });
        controller.AddComponent(new GhostCar());
        // The run just finished, as a file to send (in the Complete panel's top right corner, clear of the title's
        // text and of the way-on buttons).
        var saving = controller.AddComponent(new RunSaving());
        var saveButton = Button(canvas.FindChild(LevelOutcome.CompletePanel)!, "SaveRun", "Save run", TopRight, new Vector2(-66, 28),
            new Vector2(108, 36), Quiet, saving.Save);
        saving.Caption = saveButton.SceneObject.FindChild("Label")!.GetComponent<Text>();

        pauseScreen.Screen = BuildPauseScreen(canvas, gamePlay, pauseScreen);
        pauseScreen.PauseButton = pauseButton.SceneObject;
        pauseScreen.ResumeButton = pauseScreen.Screen.FindPath("Buttons/Resume");
        RestartKey.Attach(canvas, pauseScreen.Screen, loading);
        // The HUD lives on a canvas drawn underneath, so the outcome panels and the pause screen cover it.
        var hudCanvas = scene.CreateObject("HudCanvas");
        hudCanvas.AddComponent(new Canvas { SortOrder = -1 });
        hudCanvas.AddComponent(new HudScaling());
        var hud = BuildHud(hudCanvas, stunt);
        var dashboard = Button(hudCanvas, "Dashboard", "CAM", TopRight, new Vector2(-140, 52), new Vector2(72, 72), Quiet);
        dashboard.SceneObject.AddComponent(new DashboardButton());

        var cover = canvas.AddComponent(new LoadingCover { LoadingPanel = loading });
        // The pause button goes too: pausing now would stop the load's wait half-way.
        cover.Covered.AddRange([pauseButton.SceneObject, canvas.FindChild("TimeBar")!, hud, dashboard.SceneObject, pauseScreen.Screen]);

        var controls = scene.CreateObject("DrivingControls");
        controls.Tag = Tags.Player;
        controls.AddComponent(new Canvas());
        controls.AddComponent(new HudScaling());
        controls.AddComponent(DrivingPedals.Controls(controls.Scene));

        var manager = scene.CreateObject("GameManager");
        manager.AddComponent(new GameManager { failedPanel = canvas.FindChild(LevelOutcome.FailPanel), voskControlles = controls });

        return new GameplayObjects(controller, gamePlay, canvas, controls);
    }

    /// <summary>
    /// The pick-up glow, kept under an inactive holder: the template itself stays untouched, and its copies are
    /// active the moment they are made.
    /// </summary>
    private static SceneObject BuildSparkleTemplate(SceneObject controller)
    {
        var holder = controller.CreateChild("Templates");
        holder.SetActive(false);
        var sparkle = holder.CreateChild("CoinSparkle");
        sparkle.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        sparkle.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = new Vector3(0.5f), Colour = new Colour(255, 220, 70), Emissive = true });
        sparkle.AddComponent(new PickupSparkle());
        return sparkle;
    }

    /// <summary>"Complete" or "Fail": title, the level's coins, and the way on. Returns the coins label.</summary>
    private static Text BuildOutcomePanel(SceneObject canvas, string name, string title, Colour accent, GamePlay gamePlay, bool withNext)
    {
        // The Complete panel is taller: its medal line sits under the time.
        var panel = Panel(canvas, name, Centre, Vector2.Zero, new Vector2(580, withNext ? 430 : 380), PanelBack);
        panel.SetActive(false);
        Label(panel, "Title", title, 64, TopCentre, new Vector2(0, 70), new Vector2(540, 80), withNext ? TitleColour : accent);
        Label(panel, "CoinsCaption", "Coins this level", 24, TopCentre, new Vector2(0, 140), new Vector2(400, 32), new Colour(200, 206, 220));
        var coins = Label(panel, "Coins", "0", 48, TopCentre, new Vector2(0, 192), new Vector2(300, 60), TitleColour);

        var row = Box(panel, "Buttons", BottomCentre, new Vector2(0, -66), new Vector2(560, 70));
        if (withNext)
        {
            Button(row, "Next", "Next", Centre, new Vector2(-185, 0), WideButton, Good, gamePlay.Next);
            Button(row, "Restart", "Restart", Centre, Vector2.Zero, WideButton, Neutral, gamePlay.Restart);
            Button(row, "Menu", "Menu", Centre, new Vector2(185, 0), WideButton, Quiet, gamePlay.MainMenu);
        }
        else
        {
            Button(row, "Restart", "Restart", Centre, new Vector2(-95, 0), WideButton, Neutral, gamePlay.Restart);
            Button(row, "Menu", "Menu", Centre, new Vector2(95, 0), WideButton, Quiet, gamePlay.MainMenu);
        }

        return coins;
    }

    /// <summary>The countdown sits on a child: the countdown hides the text's parent, the bar, when it ends.</summary>
    private static void BuildTimeBar(SceneObject canvas)
    {
        var bar = Panel(canvas, "TimeBar", TopCentre, new Vector2(0, 44), new Vector2(200, 64), StripBack, 0.5f);
        var time = Filled(bar, "Time");
        time.AddComponent(new Text { Value = "", FontSize = 42, Colour = Colour.White });
    }

    /// <summary>Child 0 is the bar (its child 0 the fill), child 1 the title, child 2 the percentage.</summary>
    private static SceneObject BuildLoadingPanel(SceneObject canvas)
    {
        var loading = Filled(canvas, "Loading");
        loading.AddComponent(new Image { Colour = new Colour(10, 13, 22), Roundness = 0f });
        loading.SetActive(false);

        var bar = Panel(loading, "Bar", Centre, new Vector2(0, 40), new Vector2(640, 30), new Colour(44, 50, 66), 1f);
        var fill = Filled(bar, "Fill", 4f);
        var fillImage = fill.AddComponent(new Image { Colour = TitleColour, Fill = 0f, Roundness = 1f });
        var light = Filled(bar, "Sweep", 4f);
        light.AddComponent(new Image { Colour = TitleColour.WithAlpha(150), Roundness = 1f });
        Label(loading, "Title", "Loading", 56, Centre, new Vector2(0, -50), new Vector2(600, 70), Colour.White);
        // Blank until the loading routine writes it: a "0%" shown through its first wait reads as stuck.
        Label(loading, "Percent", "", 30, Centre, new Vector2(0, 95), new Vector2(300, 40), new Colour(200, 206, 220));
        loading.AddComponent(new LoadingSweep { Fill = fillImage, Light = light });
        return loading;
    }

    private static SceneObject BuildPauseScreen(SceneObject canvas, GamePlay gamePlay, PauseScreen pauseScreen)
    {
        // Below the level label under the time bar, so a paused player still sees which level this is.
        // Its top at 170 of the layout clears the label at every HUD scale (150 % puts its foot at about 165).
        var screen = Panel(canvas, "PauseScreen", Centre, new Vector2(0, 60), new Vector2(660, 500), PanelBack);
        screen.SetActive(false);
        Label(screen, "Title", "Paused", 56, TopCentre, new Vector2(0, 52), new Vector2(600, 70), TitleColour);

        var buttons = Box(screen, "Buttons", TopCentre, new Vector2(0, 130), new Vector2(620, 70));
        Button(buttons, "Resume", "Resume", Centre, new Vector2(-195, 0), WideButton, Good, pauseScreen.Hide, gamePlay.Resume);
        Button(buttons, "Restart", "Restart", Centre, Vector2.Zero, WideButton, Neutral, pauseScreen.Hide, gamePlay.Restart);
        Button(buttons, "Menu", "Menu", Centre, new Vector2(195, 0), WideButton, Quiet, pauseScreen.Hide, gamePlay.MainMenu);

        Label(screen, "ControlsCaption", "Steering", 26, TopCentre, new Vector2(0, 204), new Vector2(600, 34), new Colour(200, 206, 220));
        var choices = Box(screen, "Controls", TopCentre, new Vector2(0, 254), new Vector2(620, 60));
        var highlight = screen.AddComponent(new ControlChoiceHighlight
        {
            ButtonChoice = Button(choices, "Button", "Buttons", Centre, new Vector2(-195, 0), new Vector2(170, 56), Quiet, gamePlay.Button),
            SteeringChoice = Button(choices, "Steering", "Wheel", Centre, Vector2.Zero, new Vector2(170, 56), Quiet, gamePlay.Steering),
            TiltChoice = Button(choices, "Tilt", "Tilt", Centre, new Vector2(195, 0), new Vector2(170, 56), Quiet, gamePlay.Tilt),
        });
        highlight.Chosen = Good;
        highlight.Other = Quiet;

        var config = VehicleCameraConfig.Of(gamePlay.Runtime);
        Label(screen, "DistanceCaption", "Camera distance", 24, TopLeft, new Vector2(170, 352), new Vector2(240, 32), Colour.White, TextAlign.Left);
        gamePlay.dist_Angle = Slider(screen, "Distance", 3f, 12f, config.Distance, TopLeft, new Vector2(450, 352), new Vector2(300, 34));
        Label(screen, "HeightCaption", "Camera height", 24, TopLeft, new Vector2(170, 412), new Vector2(240, 32), Colour.White, TextAlign.Left);
        gamePlay.height_Angle = Slider(screen, "Height", 1f, 6f, config.Height, TopLeft, new Vector2(450, 412), new Vector2(300, 34));
        gamePlay.dist_Angle.AddListener(_ => gamePlay.ChangeCameraAngle());
        gamePlay.height_Angle.AddListener(_ => gamePlay.ChangeCameraAngle());

        // The Options screen opens over the pause screen; the level stays paused behind both.
        var options = OptionsScreen.Build(canvas.Scene);
        options.CameraDistance = gamePlay.dist_Angle;
        options.CameraHeight = gamePlay.height_Angle;
        // Beside the title: the bottom row holds the Esc hint.
        Button(screen, "Options", "Options", TopRight, new Vector2(-100, 52), new Vector2(160, 48), Neutral, options.Open);

        Label(screen, "Hint", "Esc resumes", 20, BottomCentre, new Vector2(0, -34), new Vector2(400, 28), new Colour(150, 158, 176));
        return screen;
    }

    /// <summary>Gates top left, coins under them, level under the time bar, speed bottom centre.</summary>
    private static SceneObject BuildHud(SceneObject canvas, bool stunt)
    {
        var hud = Filled(canvas, "Hud");

        // The vehicle rules find this object by name and write the first text below it.
        // The count is gates left of gates in all, so the caption says "to go": "3/3" alone reads as done.
        var gates = Panel(hud, "CheckPoint", TopLeft, new Vector2(147, 44), new Vector2(260, 64), StripBack, 0.5f);
        Label(gates, "Count", "0/0", 36, TopLeft, new Vector2(66, 32), new Vector2(108, 56), Colour.White, TextAlign.Right);
        Label(gates, "Caption", "gates to go", 22, TopLeft, new Vector2(196, 34), new Vector2(128, 30), new Colour(200, 206, 220), TextAlign.Left);

        var coins = Panel(hud, "Coins", TopLeft, new Vector2(127, 118), new Vector2(220, 52), StripBack, 0.5f);
        var coinCount = Label(coins, "Count", "0", 32, TopLeft, new Vector2(66, 26), new Vector2(108, 46), TitleColour, TextAlign.Right);
        Label(coins, "Caption", "Coins", 22, TopLeft, new Vector2(172, 27), new Vector2(84, 30), new Colour(200, 206, 220), TextAlign.Left);
        coins.AddComponent(new LevelCoinsReadout { Readout = coinCount });

        var level = Label(hud, "LevelLabel", "Level ", 26, TopCentre, new Vector2(0, 96), new Vector2(300, 34), Colour.White);
        if (stunt)
            level.SceneObject.AddComponent(new stuntgame { levelText = level });
        else
            level.SceneObject.AddComponent(new modeName { levelText = level });

        Minimap.Build(hud);
        WrongWayPrompt.Build(hud);
        GateEdgePointer.Build(hud);

        // 190 wide: at 150 % it still clears the brake pedal beside it; it stands on the arrows when they reach it.
        var speed = Panel(hud, "Speed", BottomCentre, new Vector2(0, -48), new Vector2(190, 66), StripBack, 0.5f);
        speed.AddComponent(new SpeedStripPlacement());
        var speedText = Filled(speed, "Value").AddComponent(new Text { Value = "0 km/h", FontSize = 40 });
        speed.AddComponent(new SpeedReadout { Readout = speedText });
        return hud;
    }
}
