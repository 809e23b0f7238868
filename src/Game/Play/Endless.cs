using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

/// <summary>
/// The controller of the endless scene: keeps the screen awake, wires its handlers to the canvas buttons by
/// child index, sets the steering from the saved control type, and carries pause, resume, restart, next stage
/// and the way back to the menu behind a loading bar. It activates no level and runs no countdown. Split:
/// set-up and handlers here, the loading bar in the Loading file.
/// </summary>
public sealed partial class Endless : Component
{
    /// <summary>On-screen driving controls (tag "Player").</summary>
    public SceneObject? ControlCanvas;

    /// <summary>The canvas (tag "UI"); its children are addressed by index.</summary>
    public SceneObject? GamePlayCanvas;

    public SceneObject? Loading;
    public Image? LoadingBar;
    public Text? LoadingBarTex;

    /// <summary>The pending scene load the loading bar watches.</summary>
    public SceneLoad? load;

    protected override void Created()
    {
        Clock.Scale = 1f;
        Runtime.Platform.SleepTimeout = PlatformServices.NeverSleep;
        ControlCanvas = FindWithTag("Player");
        GamePlayCanvas = FindWithTag("UI");
        if (GamePlayCanvas is null)
        {
            Log.Write("endless set-up: no canvas tagged \"UI\"; its buttons and the loading bar are off");
            return;
        }

        // Canvas child, its child, handler: in this order, after the listeners the scene bound itself.
        Bind(0, 1, Resume);
        Bind(0, 2, Restart);
        Bind(0, 3, MainMenu);
        Bind(1, 1, Restart);
        Bind(1, 2, MainMenu);
        Bind(2, 1, Next);
        Bind(2, 2, Restart);
        Bind(2, 3, MainMenu);

        Loading = Child(4);
        LoadingBar = Loading is { ChildCount: > 0 } ? Loading.GetChild(0).GetComponent<Image>() : null;
        LoadingBarTex = Loading is { ChildCount: > 2 } ? Loading.GetChild(2).GetComponent<Text>() : null;
    }

    protected override void Started()
    {
        PlayerChoices.ApplySavedControl(Runtime);
    }

    /// <summary>
    /// Next stage: "Level" one higher, then the scene again. No upper limit. A "Level" that is missing or not
    /// a number was played as stage 1, so the next is stage 2.
    /// </summary>
    public void Next()
    {
        var text = Prefs.GetString(PrefKeys.Level, "");
        if (!LevelNumber.TryParse(text, out var n))
        {
            Log.Write($"endless next: saved \"Level\" '{text}' is not a number; stage 1 was played, going on to 2");
            n = 1;
        }

        // The last stage there can be: one more would not fit the number.
        if (n < int.MaxValue)
            n++;
        Prefs.SetString(PrefKeys.Level, LevelNumber.Format(n));
        CallAfter(nameof(RestartGame), 0.1f);
    }

    /// <summary>Stage 1 again, whatever stage "Level" held: the way out of a stage too hard to finish.</summary>
    public void FirstStage()
    {
        Prefs.SetString(PrefKeys.Level, LevelNumber.Format(1));
        Restart();
    }

    public void Pause()
    {
        ControlCanvas?.SetActive(false);
        SetCameraFollowing(false);
        Clock.Scale = 0f;
    }

    public void Resume()
    {
        Clock.Scale = 1f;
        CallAfter(nameof(ResumeGame), 0.1f);
    }

    private void ResumeGame()
    {
        ControlCanvas?.SetActive(true);
        SetCameraFollowing(true);
    }

    public void MainMenu()
    {
        Clock.Scale = 1f;
        Loading?.SetActive(true);
        StartLoad(GameScenes.MainMenu);
    }

    public void Restart()
    {
        Clock.Scale = 1f;
        Loading?.SetActive(true);
        CallAfter(nameof(RestartGame), 0.1f);
    }

    private void RestartGame()
    {
        SetCameraFollowing(true);
        StartLoad(Scene.BuildIndex);
    }

    private SceneObject? Child(int index) =>
        GamePlayCanvas is not null && index < GamePlayCanvas.ChildCount ? GamePlayCanvas.GetChild(index) : null;

    private void Bind(int panel, int child, Action handler)
    {
        var holder = Child(panel);
        var button = holder is not null && child < holder.ChildCount ? holder.GetChild(child).GetComponent<Button>() : null;
        if (button is null)
        {
            Log.Write($"endless set-up: canvas child {panel} has no button at child {child}");
            return;
        }

        button.AddListener(handler);
    }

    private void SetCameraFollowing(bool on)
    {
        var camera = FindWithTag("MainCamera")?.GetComponent<FollowCamera>();
        if (camera is not null)
            camera.Enabled = on;
    }
}
