using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Engine.Audio;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play;

/// <summary>
/// The controller of a level scene: sets the chosen level up when the scene loads, runs the countdown, and
/// carries the level's button handlers (pause, next, restart, menu, steering, camera). Split by concern:
/// set-up, flow between levels, the loading bar, the countdown, controls.
/// </summary>
public sealed partial class GamePlay : Component
{
    // ---- set in the scene builder ----

    /// <summary>Sparkle copied onto the car at each coin pick-up.</summary>
    public SceneObject? partical;

    public AudioSource? coins_pickup;
    public Slider? dist_Angle;
    public Slider? height_Angle;

    // ---- filled by the creation step, per scene load ----

    /// <summary>Children of "Levels" in child order; entry n - 1 is level n.</summary>
    public List<SceneObject> Levels = new();

    /// <summary>On-screen driving controls (tag "Player").</summary>
    public SceneObject? ControlCanvas;

    /// <summary>The gameplay canvas (tag "UI").</summary>
    public SceneObject? GamePlayCanvas;

    public SceneObject? Loading;
    public Image? LoadingBar;
    public Text? LoadingBarTex;

    /// <summary>The pending scene load the loading bar watches.</summary>
    public SceneLoad? load;

    public Text? TimeDisplay;

    /// <summary>The level this load plays, resolved by the creation step; valid once <see cref="IsLevelResolved"/>.</summary>
    public CurrentLevel PlayingLevel { get; private set; }

    public bool IsLevelResolved { get; private set; }

    /// <summary>Seconds allowed for the level; the builder's value stands for levels outside 1..15.</summary>
    public int LevelTime;

    /// <summary>Used only by <see cref="TimeLeftCalculate"/>.</summary>
    public SceneObject? StopButton;

    public Text? TimeLeft;

    /// <summary>The level controller of <paramref name="runtime"/>'s loaded scene, looked up once and kept while it lives.</summary>
    public static GamePlay? Instance(GameRuntime runtime) => SceneSingle<GamePlay>.Get(runtime);

    /// <summary>Direct child of the gameplay canvas by name, looked up now (null without a canvas).</summary>
    private SceneObject? CanvasChild(string name) => LevelOutcome.Panel(this, name);

    private bool IsShown(string panel) => CanvasChild(panel)?.ActiveInHierarchy == true;

    private void Hide(string panel) => CanvasChild(panel)?.SetActive(false);

    private void SetCameraFollowing(bool on)
    {
        var camera = FindWithTag("Main")?.GetComponent<Vehicles.FollowCamera>();
        if (camera is not null)
            camera.Enabled = on;
    }
}
