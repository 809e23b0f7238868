using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Play.Runs;

namespace GateRally.Game.Theatre;

/// <summary>
/// Plays a recorded run on the theatre's stage: makes the recording (in the background on the desktop, at once
/// where loads are stepped), then moves through its steps on the unscaled clock at the chosen speed, paused,
/// stepped or scrubbed on the timeline, and shows the HUD as it was at the step on show. Every text it shows is
/// made when the recording is, so playing and pausing allocate nothing.
/// </summary>
public sealed class TheatrePlayer : Component
{
    /// <summary>The speeds offered, slowest first; 1x is the run's own pace.</summary>
    public static readonly IReadOnlyList<float> Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    private static readonly string[] SpeedTexts = ["0.25x", "0.5x", "1x", "2x", "4x"];
    private static readonly string[] ViewTexts = ["Chase", "Trackside", "Orbit"];
    private const string PauseText = "Pause";
    private const string PlayText = "Play";

    /// <summary>Seconds the skip keys jump.</summary>
    public const float SkipSeconds = 5f;

    /// <summary>Orbit turn for a full stick or key, radians per second; and per pixel dragged.</summary>
    private const float OrbitTurnRate = 1.6f;
    private const float OrbitDragRate = 0.006f;

    public TheatreStage? Stage;
    public TheatreCamera? Camera;
    public Text? TimeText;
    public Text? GatesText;
    public Text? SpeedText;
    public Text? RateText;
    public Text? ViewText;
    public Text? PlayLabel;
    public Text? Message;
    public Slider? Timeline;
    public SceneObject? Controls;
    public SceneObject? Hud;

    /// <summary>Layout height (of 720) above which a drag turns the orbit camera; below it are the controls.</summary>
    public float DragAreaBottom = 600f;

    private Task<(TheatreRecording? Recording, string Problem)>? pending;
    private CancellationTokenSource? cancel;
    private string[] timeTexts = [];
    private string[] gateTexts = [];
    private string[] kmhTexts = [];
    private double position;
    private readonly System.Runtime.CompilerServices.StrongBox<int> prepared = new();
    private int preparedShown = -1;
    private int runSteps;
    private float timelineShown = -1f;

    public bool IsReady => Stage?.Recording is not null;
    public bool IsPaused { get; private set; }
    public int SpeedIndex { get; private set; } = 2;
    public float Speed => Speeds[SpeedIndex];

    /// <summary>The step on show.</summary>
    public int Step => Stage?.Step ?? 0;

    /// <summary>Why the run was refused; null while it is prepared and once it plays.</summary>
    public string? Refusal { get; private set; }

    protected override void Started()
    {
        var ticket = TheatreTicket.Of(Runtime);
        if (ticket.ShowsList)
            return;
        if (ticket.Refusal is not null || ticket.Run is null || ticket.Context is null)
        {
            Refuse(ticket.Refusal ?? "there is no run to show");
            return;
        }

        var run = ticket.Run;
        var context = ticket.Context;
        runSteps = run.Steps;
        Say("Preparing the replay…");
        if (Runtime.LoadMode == LoadMode.Stepped)
        {
            TheatreRecording? made;
            string problem;
            try
            {
                made = TheatreRecording.Make(run, context, out problem);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // As a replay on a worker that stops: refused with its reason, the theatre stays up.
                made = null;
                problem = $"its replay stopped ({e.Message})";
            }

            Accept(made, problem);
            return;
        }

        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        pending = Task.Run(() =>
        {
            var made = TheatreRecording.Make(run, context, out var problem, token, prepared);
            return (made, problem);
        }, token);
    }

    protected override void Destroyed()
    {
        // Back before the recording is made: its hidden game stops at its next frame.
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
    }

    protected override void Tick()
    {
        if (pending is { IsCompleted: true } done)
        {
            pending = null;
            if (done.IsCompletedSuccessfully)
                Accept(done.Result.Recording, done.Result.Problem);
            else if (!done.IsCanceled)
                Refuse($"its replay stopped ({done.Exception?.GetBaseException().Message})");
        }

        if (pending is not null)
            SayPrepared();
        if (!IsReady)
            return;
        ReadInput();
        if (!IsPaused)
        {
            position += Clock.UnscaledDelta * GameClock.StepsPerSecond * Speed;
            if (position >= Stage!.Recording!.LastStep)
            {
                position = Stage.Recording.LastStep;
                SetPaused(true);
            }
        }

        Show();
    }

    protected override void LateTick()
    {
        if (Stage?.Recording is not { } r || Camera is null)
            return;
        var k = Stage.Step;
        var pose = r.CarPoses[k];
        if (Stage.Fraction > 0f && k < r.LastStep)
        {
            var next = r.CarPoses[k + 1];
            pose = new CarPose(Vector3.Lerp(pose.Position, next.Position, Stage.Fraction),
                Quaternion.Slerp(pose.Rotation, next.Rotation, Stage.Fraction));
        }

        Camera.Frame(pose);
        // The arrow over the car guided the driver; seen from beside the road it only gets in the way.
        Stage.ShowAids(Camera.View == TheatreView.Chase);
    }

    // The buttons' actions.
    public void TogglePause() => SetPaused(!IsPaused);

    public void StepForward() => StepBy(1);

    public void StepBack() => StepBy(-1);

    public void Slower() => SpeedIndex = Math.Max(0, SpeedIndex - 1);

    public void Faster() => SpeedIndex = Math.Min(Speeds.Count - 1, SpeedIndex + 1);

    public void NextView()
    {
        if (Camera is not null)
            Camera.View = (TheatreView)(((int)Camera.View + 1) % ViewTexts.Length);
    }

    public void ToStart() => SeekStep(0);

    /// <summary>Shows step <paramref name="step"/> at once (clamped to the run); playing or paused stays as it was.</summary>
    public void SeekStep(int step)
    {
        if (Stage?.Recording is not { } r)
            return;
        position = Math.Clamp(step, 0, r.LastStep);
        Show();
    }

    /// <summary>Shows the moment <paramref name="seconds"/> into the run.</summary>
    public void SeekSeconds(double seconds) => SeekStep((int)Math.Round(seconds * GameClock.StepsPerSecond));

    public void SetSpeed(int index) => SpeedIndex = Math.Clamp(index, 0, Speeds.Count - 1);

    public void SetPaused(bool paused)
    {
        IsPaused = paused;
        if (paused)
            position = Math.Floor(position);
        // At the finish, Play starts the run again.
        if (!paused && Stage?.Recording is { } r && (int)position >= r.LastStep)
            position = 0;
        if (PlayLabel is not null)
            PlayLabel.Value = paused ? PlayText : PauseText;
    }

    private void StepBy(int steps)
    {
        SetPaused(true);
        SeekStep((int)position + steps);
    }

    private void ReadInput()
    {
        var input = Runtime.Input;
        switch (input.KeyPressedName)
        {
            case "Space" or "P": TogglePause(); break;
            case "Period": StepForward(); break;
            case "Comma": StepBack(); break;
            case "Minus" or "KeypadSubtract": Slower(); break;
            case "Equal" or "KeypadAdd": Faster(); break;
            case "PageUp": SkipBy(-SkipSeconds); break;
            case "PageDown": SkipBy(SkipSeconds); break;
            case "Home": ToStart(); break;
            case "End": SeekStep(int.MaxValue); break;
            case "Digit1": SetView(TheatreView.Chase); break;
            case "Digit2": SetView(TheatreView.Trackside); break;
            case "Digit3": SetView(TheatreView.Orbit); break;
        }

        switch (input.PadPressedName)
        {
            case "FaceDown": TogglePause(); break;
            case "DpadRight": StepForward(); break;
            case "DpadLeft": StepBack(); break;
            case "DpadUp": Faster(); break;
            case "DpadDown": Slower(); break;
            case "LeftBumper": SkipBy(-SkipSeconds); break;
            case "RightBumper": SkipBy(SkipSeconds); break;
            case "FaceRight": ReplayTheatre.Back(Runtime); break;
        }

        if (input.CameraPressed && input.KeyPressedName is not ("Digit1" or "Digit2" or "Digit3"))
            NextView();
        Orbit(input);
        // The timeline, moved by the player: a click or a drag on it seeks.
        if (Timeline is not null && Timeline.Value != timelineShown)
            SeekStep((int)MathF.Round(Timeline.Value));
    }

    private void SetView(TheatreView view)
    {
        if (Camera is not null)
            Camera.View = view;
    }

    private void SkipBy(float seconds) => SeekStep((int)position + (int)(seconds * GameClock.StepsPerSecond));

    private void Orbit(Engine.Platform.InputState input)
    {
        if (Camera is not { View: TheatreView.Orbit })
            return;
        var dt = Clock.UnscaledDelta;
        Camera.OrbitYaw += input.Steer * OrbitTurnRate * dt;
        Camera.OrbitDistance = Math.Clamp(Camera.OrbitDistance + (input.Brake - input.Throttle) * 8f * dt, 3f, 40f);
        if (Runtime.Pointer.Dragged is not null || Runtime.Pointer.Held is not null)
            return;
        for (var i = 0; i < input.Touches.Count; i++)
        {
            var t = input.Touches[i];
            var layoutY = input.WindowSize.Y > 0 ? t.Position.Y * Canvas.ReferenceHeight / input.WindowSize.Y : t.Position.Y;
            if (t.Phase != Engine.Platform.TouchPhase.Moved || layoutY > DragAreaBottom)
                continue;
            Camera.OrbitYaw -= t.Delta.X * OrbitDragRate;
            Camera.OrbitPitch = Math.Clamp(Camera.OrbitPitch + t.Delta.Y * OrbitDragRate, 0.05f, 1.4f);
        }
    }

    /// <summary>The stage, HUD and timeline at the step on show; texts are swapped, never made.</summary>
    private void Show()
    {
        if (Stage?.Recording is not { } r)
            return;
        var step = Math.Clamp((int)position, 0, r.LastStep);
        // Paused, the stage stands on a whole step; playing, between steps, so 0.25x moves smoothly.
        Stage.ShowAt(step, IsPaused ? 0f : (float)(position - step));
        if (TimeText is not null)
            TimeText.Value = timeTexts[step];
        if (GatesText is not null)
            GatesText.Value = gateTexts[Math.Clamp(r.GatesPassed[step], 0, gateTexts.Length - 1)];
        if (SpeedText is not null)
        {
            var kmh = (int)MathF.Round(r.Kmh[step]);
            SpeedText.Value = kmhTexts[Math.Clamp(kmh, 0, kmhTexts.Length - 1)];
        }

        if (RateText is not null)
            RateText.Value = SpeedTexts[SpeedIndex];
        if (ViewText is not null && Camera is not null)
            ViewText.Value = ViewTexts[(int)Camera.View];
        if (Timeline is not null)
        {
            Timeline.Value = step;
            timelineShown = Timeline.Value;
        }
    }

    private void Accept(TheatreRecording? made, string problem)
    {
        if (made is null)
        {
            Refuse(problem);
            return;
        }

        var ticket = TheatreTicket.Of(Runtime);
        Runtime.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"theatre: {ticket.Title}: {made.LastStep} steps, {made.Nodes.Count} objects, {made.Tracks.Count} moving"));
        timeTexts = new string[made.LastStep + 1];
        for (var k = 0; k < timeTexts.Length; k++)
            timeTexts[k] = BestTimes.Format(GameClock.SecondsOf(k)) + " / " + BestTimes.Format(GameClock.SecondsOf(made.LastStep));
        gateTexts = new string[made.Gates + 1];
        for (var g = 0; g <= made.Gates; g++)
            gateTexts[g] = string.Create(CultureInfo.InvariantCulture, $"Gates {g}/{made.Gates}");
        kmhTexts = new string[501];
        for (var v = 0; v < kmhTexts.Length; v++)
            kmhTexts[v] = string.Create(CultureInfo.InvariantCulture, $"{v} km/h");
        Stage!.Build(made);
        Camera?.PlaceTrackside(made.CarPoses);
        if (Timeline is not null)
        {
            Timeline.Min = 0;
            Timeline.Max = made.LastStep;
            MarkGates(Timeline.SceneObject, made);
        }

        if (Message is not null)
            Message.SceneObject.Parent!.SetActive(false);
        Controls?.SetActive(true);
        Hud?.SetActive(true);
        position = 0;
        SetPaused(false);
        Show();
    }

    /// <summary>A tick on the timeline at each step a gate was passed, so a seek can aim at one.</summary>
    private static void MarkGates(SceneObject timeline, TheatreRecording made)
    {
        for (var k = 1; k <= made.LastStep; k++)
        {
            if (made.GatesPassed[k] <= made.GatesPassed[k - 1])
                continue;
            var at = new Vector2(made.LastStep > 0 ? k / (float)made.LastStep : 0f, 0.5f);
            var tick = Ui.UiKit.Box(timeline, "Gate" + made.GatesPassed[k], at, Vector2.Zero, new Vector2(4, 24));
            tick.AddComponent(new Image { Colour = Ui.UiKit.TitleColour, Roundness = 1f });
        }
    }

    private void Refuse(string problem)
    {
        Refusal = problem;
        var ticket = TheatreTicket.Of(Runtime);
        Log.Write($"theatre: {ticket.Title} refused: {problem}");
        Say($"This run cannot be watched: {problem}.");
    }

    /// <summary>How far the hidden replay has got, in whole percent (a new line only when the figure changes).</summary>
    private void SayPrepared()
    {
        var percent = runSteps > 0 ? Math.Clamp(Volatile.Read(ref prepared.Value) * 100 / runSteps, 0, 100) : 0;
        if (percent == preparedShown)
            return;
        preparedShown = percent;
        Say(string.Create(CultureInfo.InvariantCulture, $"Preparing the replay… {percent} %"));
    }

    private void Say(string text)
    {
        if (Message is null)
            return;
        Message.Value = text;
        Message.SceneObject.Parent!.SetActive(true);
    }
}
