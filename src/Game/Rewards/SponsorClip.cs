using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Rewards;

/// <summary>
/// The game's own rewarded video: a short full-screen advert for Gate Rally drawn with widgets over the
/// scene (a car racing along a road through numbered gates, the title and a few lines), with a countdown
/// and a Skip button. It runs on unscaled time, ends by itself after <see cref="Seconds"/>, and reports
/// once whether it was watched to the end. The overlay takes the pointer, so the menu below cannot be
/// pressed while it plays.
/// </summary>
public sealed class SponsorClip : Component
{
    public const string ObjectName = "SponsorClip";

    /// <summary>Draws above every canvas of the scenes.</summary>
    public const int SortOrder = 1000;

    private static readonly ImmutableArray<string> Lines =
    [
        "Drive the gates in order",
        "Beat the clock on 30 levels",
        "Ramps, jumps and free driving",
        "Play Gate Rally now!",
    ];

    private const int Dashes = 8;
    private const int Gates = 3;
    private const float DashSpacing = 200f;
    private const float GateSpacing = 520f;

    private readonly SceneObject[] dashes = new SceneObject[Dashes];
    private readonly SceneObject[] gates = new SceneObject[Gates];
    private readonly Text[] gateNumbers = new Text[Gates];
    private readonly int[] shownGate = [1, 2, 3];
    private Action<bool>? ended;
    private SceneObject car = null!;
    private Text title = null!;
    private Text line = null!;
    private Text countdown = null!;
    private Image progress = null!;
    private int shownSecond = -1;
    private int shownLine = -1;

    /// <summary>Seconds the clip runs.</summary>
    public float Seconds { get; private set; } = 5f;

    /// <summary>Unscaled seconds since the clip began.</summary>
    public float Elapsed { get; private set; }

    public bool HasEnded { get; private set; }

    /// <summary>Builds the overlay at the top of the scene; <paramref name="ended"/> gets true when watched to the end.</summary>
    public static SponsorClip Build(Scene scene, float seconds, Action<bool> ended)
    {
        var root = scene.CreateObject(ObjectName);
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        // An invisible button over the whole screen: the pointer stops here instead of reaching the menu.
        root.AddComponent(new Button { Colour = new Colour(0, 0, 0, 0) });
        var clip = root.AddComponent(new SponsorClip { Seconds = seconds, ended = ended });
        clip.Compose(root);
        return clip;
    }

    private void Compose(SceneObject root)
    {
        Filled(root, "Sky").AddComponent(new Image { Colour = new Colour(22, 34, 70), Roundness = 0f });
        Panel(root, "Sun", TopLeft, new Vector2(1130, 300), new Vector2(120, 120), new Colour(255, 170, 60), 1f);
        Panel(root, "Hills", TopCentre, new Vector2(0, 440), new Vector2(1280, 120), new Colour(36, 88, 60), 0.6f);
        Panel(root, "Road", TopCentre, new Vector2(0, 590), new Vector2(1280, 260), new Colour(58, 60, 68), 0f);
        for (var i = 0; i < Dashes; i++)
            dashes[i] = Panel(root, "Dash" + i, TopLeft, new Vector2(i * DashSpacing, 565), new Vector2(90, 10), new Colour(235, 235, 235), 1f);
        for (var i = 0; i < Gates; i++)
        {
            var gate = Box(root, "Gate" + i, TopLeft, new Vector2(400 + i * GateSpacing, 460), new Vector2(180, 200));
            Panel(gate, "PostLeft", TopLeft, new Vector2(10, 110), new Vector2(16, 180), new Colour(240, 240, 240), 0.2f);
            Panel(gate, "PostRight", TopRight, new Vector2(-10, 110), new Vector2(16, 180), new Colour(240, 240, 240), 0.2f);
            Panel(gate, "Banner", TopCentre, new Vector2(0, 22), new Vector2(180, 44), new Colour(220, 60, 50), 0.3f);
            gateNumbers[i] = Label(gate, "Number", LevelNumber.Format(i + 1), 30, TopCentre, new Vector2(0, 22), new Vector2(180, 44));
            gates[i] = gate;
        }

        car = Box(root, "Car", TopLeft, new Vector2(330, 560), new Vector2(240, 110));
        Panel(car, "Body", TopCentre, new Vector2(0, 62), new Vector2(240, 56), new Colour(210, 40, 40), 0.5f);
        Panel(car, "Cabin", TopCentre, new Vector2(-14, 26), new Vector2(120, 44), new Colour(150, 200, 240), 0.6f);
        Panel(car, "WheelBack", TopLeft, new Vector2(52, 94), new Vector2(48, 48), new Colour(20, 20, 24), 1f);
        Panel(car, "WheelFront", TopRight, new Vector2(-52, 94), new Vector2(48, 48), new Colour(20, 20, 24), 1f);

        Label(root, "Sponsored", "SPONSORED", 20, TopLeft, new Vector2(110, 40), new Vector2(180, 30), new Colour(200, 200, 210));
        title = Label(root, "Title", "GATE RALLY", 96, TopCentre, new Vector2(0, 190), new Vector2(1000, 120), TitleColour);
        line = Label(root, "Line", "", 36, TopCentre, new Vector2(0, 290), new Vector2(1000, 50));
        countdown = Label(root, "Countdown", "", 24, TopRight, new Vector2(-330, 50), new Vector2(260, 40), Colour.White, TextAlign.Right);
        Button(root, "Skip", "Skip", TopRight, new Vector2(-110, 50), new Vector2(160, 56), Quiet, Skip);
        var bar = Panel(root, "ProgressBack", BottomCentre, new Vector2(0, -12), new Vector2(1280, 12), new Colour(0, 0, 0, 140), 0f);
        progress = Filled(bar, "Progress").AddComponent(new Image { Colour = TitleColour, Roundness = 0f, Fill = 0f });
        Animate();
    }

    /// <summary>The Skip button: ends the clip early.</summary>
    public void Skip() => End(watched: false);

    protected override void Tick()
    {
        if (HasEnded)
            return;
        Elapsed += Clock.UnscaledDelta;
        if (Elapsed >= Seconds)
        {
            Elapsed = Seconds;
            Animate();
            End(watched: true);
            return;
        }

        Animate();
    }

    private void End(bool watched)
    {
        if (HasEnded)
            return;
        HasEnded = true;
        Destroy(SceneObject);
        // Ended by its clock, a click meant for Skip may be on its way: it must not reach the menu underneath.
        if (watched)
            Ui.PointerGuard.Hold(Scene, SortOrder);
        ended?.Invoke(watched);
    }

    protected override void Destroyed()
    {
        // Left with the scene before it ended: nobody is told, as the request's scene is gone.
        HasEnded = true;
    }

    private void Animate()
    {
        var t = Elapsed;
        // The world scrolls past the car: road marks fast, gates slower, so the car seems to race on.
        for (var i = 0; i < Dashes; i++)
            Move(dashes[i], Wrap(i * DashSpacing - t * 900f, Dashes * DashSpacing) - 100f, 640f);
        for (var i = 0; i < Gates; i++)
        {
            Move(gates[i], Wrap(400f + i * GateSpacing - t * 420f, Gates * GateSpacing) - 200f, 500f);
            var lap = (int)MathF.Floor((t * 420f - 400f - i * GateSpacing) / (Gates * GateSpacing)) + 1;
            var number = 1 + i + Gates * Math.Max(0, lap);
            if (number != shownGate[i])
            {
                shownGate[i] = number;
                gateNumbers[i].Value = LevelNumber.Format(number);
            }
        }

        // A little bounce on the road.
        Move(car, 330f, 585f - MathF.Abs(MathF.Sin(t * 9f)) * 8f);

        // The title drops in during the first half second, then beats gently.
        var drop = MathF.Min(1f, t / 0.5f);
        Move(title.SceneObject, 640f, 190f - (1f - drop) * 260f);
        title.FontSize = (int)MathF.Round(96f * (1f + 0.05f * MathF.Sin(t * 6f)));

        var lineIndex = Math.Min(Lines.Length - 1, (int)(t / Seconds * Lines.Length));
        if (lineIndex != shownLine)
        {
            shownLine = lineIndex;
            line.Value = Lines[lineIndex];
        }

        var left = (int)MathF.Ceiling(Seconds - t);
        if (left != shownSecond)
        {
            shownSecond = left;
            countdown.Value = left > 0 ? "Reward in " + LevelNumber.Format(left) + " s" : "Reward earned!";
        }

        progress.Fill = Seconds > 0f ? t / Seconds : 1f;
    }

    private static float Wrap(float x, float span) => ((x % span) + span) % span;

    /// <summary>Moves a placed box so its centre sits at (x, y) of the layout, keeping its size.</summary>
    private static void Move(SceneObject o, float x, float y)
    {
        var r = o.GetComponent<UiRect>()!;
        var size = r.OffsetMax - r.OffsetMin;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.OffsetMin = new Vector2(x, y) - size / 2;
        r.OffsetMax = new Vector2(x, y) + size / 2;
    }
}
