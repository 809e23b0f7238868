using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>
/// The controller of the endless scene: keeps the screen awake, wires its handlers to the canvas buttons by
/// child index, sets the steering from the saved control type, and carries pause, resume, restart, next stage
/// and the way back to the menu behind a loading bar, through the flow it shares with the level controller
/// (<see cref="LevelFlow"/>). It activates no level and runs no countdown.
/// </summary>
public sealed class Endless : LevelController
{
    /// <summary>The endless scene's camera.</summary>
    protected internal override string CameraTag => Tags.MainCamera;

    protected override void Created()
    {
        Clock.Scale = 1f;
        Runtime.Platform.SleepTimeout = PlatformServices.NeverSleep;
        ControlCanvas = FindWithTag(Tags.Player);
        GamePlayCanvas = FindWithTag(Tags.UI);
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
    /// Next stage: the stage just played one higher in "Level", then the scene again. No upper limit. The stage
    /// played is read as the scene read it: a "Level" that is missing, not a number or below 1 was stage 1, so
    /// the next is stage 2.
    /// </summary>
    public void Next()
    {
        // The scene's build has already logged a saved value it could not read.
        var n = EndlessStage.FromSaved(Prefs).Number;

        // The last stage there can be: one more would not fit the number.
        if (n < int.MaxValue)
            n++;
        Prefs.SetString(PrefKeys.Level, LevelNumber.Format(n));
        CallAfter(nameof(RestartGame), LevelFlow.HandlerDelay);
    }

    /// <summary>Stage 1 again, whatever stage "Level" held: the way out of a stage too hard to finish.</summary>
    public void FirstStage()
    {
        Prefs.SetString(PrefKeys.Level, LevelNumber.Format(1));
        Restart();
    }

    public void Pause() => Flow.Pause();

    public void Resume() => Flow.Resume(nameof(ResumeGame));

    private void ResumeGame() => Flow.ShowControls();

    public void MainMenu() => load = Flow.ToMainMenu();

    public void Restart() => Flow.Restart(nameof(RestartGame));

    private void RestartGame() => load = Flow.Reload();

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
}
