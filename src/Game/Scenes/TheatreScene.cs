using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Frontend;
using GateRally.Game.Theatre;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Scenes;

/// <summary>
/// The replay theatre: the run's level on a stage of its own (made once the run is recorded), a camera, the HUD
/// as the run had it (time, gates, speed), and along the bottom the timeline and the controls. Opened to pick
/// a run, it shows the list of runs there are to watch instead. Back returns to the menu it came from.
/// </summary>
public sealed class TheatreScene : SceneRecipe
{
    public const string CanvasName = "TheatreCanvas";

    private static readonly Vector2 Small = new(96, 44);

    public override void Build(Scene scene, object? prepared)
    {
        var ticket = TheatreTicket.Of(scene.Runtime);
        if (!ticket.ShowsList && ticket.Level is >= 1 and <= CourseInfo.LevelCount)
            LevelLook.Apply(scene, ticket.Course, ticket.Level);
        else
        {
            scene.Look.SkyHorizon = new Colour(14, 18, 30);
            scene.Look.SkyTop = new Colour(6, 8, 16);
            scene.Look.DistantHills = false;
            scene.Look.Clouds = false;
        }

        var stage = scene.CreateObject("Stage").AddComponent(new TheatreStage());
        var cameraObject = scene.CreateObject("TheatreCamera");
        cameraObject.AddComponent(new CameraView { FieldOfView = 60f, Far = 800f });
        var camera = cameraObject.AddComponent(new TheatreCamera());
        cameraObject.Transform.Position = new Vector3(0, 30, -30);

        var canvas = scene.CreateObject(CanvasName);
        canvas.Tag = Tags.UI;
        canvas.AddComponent(new Canvas());
        var player = canvas.AddComponent(new TheatrePlayer { Stage = stage, Camera = camera });
        var back = Button(canvas, "Back", "Back", TopLeft, new Vector2(70, 34), new Vector2(120, 48), Quiet, () => ReplayTheatre.Back(scene.Runtime));
        back.SceneObject.AddComponent(new BackKeyPress());
        Label(canvas, "Title", ticket.ShowsList ? "Replays" : ticket.Title, 28, TopCentre, new Vector2(0, 30), new Vector2(700, 40), TitleColour);

        if (ticket.ShowsList)
        {
            TheatreList.Build(canvas);
            return;
        }

        var message = Panel(canvas, "Message", Centre, Vector2.Zero, new Vector2(900, 120), PanelBack, 0.2f);
        player.Message = Label(message, "Text", "", 26, Centre, Vector2.Zero, new Vector2(860, 100));
        message.SetActive(false);

        // Top left under Back: the HUD as the run had it.
        var hud = Panel(canvas, "Hud", TopLeft, new Vector2(150, 130), new Vector2(260, 120), StripBack, 0.3f);
        player.TimeText = Label(hud, "Time", "", 24, TopLeft, new Vector2(130, 22), new Vector2(240, 32));
        player.GatesText = Label(hud, "Gates", "", 24, TopLeft, new Vector2(130, 58), new Vector2(240, 32));
        player.SpeedText = Label(hud, "Speed", "", 24, TopLeft, new Vector2(130, 94), new Vector2(240, 32));
        player.Hud = hud;
        hud.SetActive(false);

        var controls = Panel(canvas, "Controls", BottomCentre, new Vector2(0, -64), new Vector2(1240, 116), PanelBack, 0.2f);
        player.Controls = controls;
        player.DragAreaBottom = 720 - 128;
        player.Timeline = Slider(controls, "Timeline", 0, 1, 0, TopCentre, new Vector2(0, 24), new Vector2(1180, 26));
        // Three groups left to right (moving, speed, camera), each one's pieces 8 apart and the groups 32 apart,
        // so every text stays inside its own box even at its longest ("Trackside", "0.25x").
        var left = -580f;
        Vector2 Next(float width, float gap = 8f)
        {
            var centre = new Vector2(left + width / 2, 80);
            left += width + gap;
            return centre;
        }

        Button(controls, "Start", "|<", TopCentre, Next(Small.X), Small, Neutral, player.ToStart);
        Button(controls, "StepBack", "<", TopCentre, Next(Small.X), Small, Neutral, player.StepBack);
        var play = Button(controls, "Play", "Pause", TopCentre, Next(120), new Vector2(120, 44), Good, player.TogglePause);
        player.PlayLabel = play.SceneObject.FindChild("Label")!.GetComponent<Text>();
        Button(controls, "StepForward", ">", TopCentre, Next(Small.X, 32), Small, Neutral, player.StepForward);
        Button(controls, "Slower", "Slower", TopCentre, Next(120), new Vector2(120, 44), Neutral, player.Slower);
        player.RateText = Label(controls, "Rate", "1x", 26, TopCentre, Next(90), new Vector2(90, 44));
        Button(controls, "Faster", "Faster", TopCentre, Next(120, 32), new Vector2(120, 44), Neutral, player.Faster);
        Button(controls, "Camera", "Camera", TopCentre, Next(140), new Vector2(140, 44), Neutral, player.NextView);
        player.ViewText = Label(controls, "View", "Chase", 26, TopCentre, Next(170), new Vector2(170, 44));
        var keys = Label(controls, "Keys", "Space pause · , . step · - = speed · PgUp PgDn 5 s · C or 1 2 3 camera · drag to orbit", 18, TopCentre,
            new Vector2(0, -16), new Vector2(780, 26), new Colour(190, 198, 214));
        // On a strip of its own: over a bright sky or road the grey line was hard to read.
        keys.SceneObject.AddComponent(new Image { Colour = StripBack, Roundness = 0.5f, BlocksPointer = false });
        controls.SetActive(false);
    }
}
