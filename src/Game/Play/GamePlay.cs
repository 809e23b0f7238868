using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Engine.Audio;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play;

/// <summary>
/// The controller of a level scene: sets the chosen level up when the scene loads, runs the countdown, and
/// carries the level's button handlers (pause, next, restart, menu, steering, camera). Split by concern:
/// set-up, flow between levels (through <see cref="LevelFlow"/>), the countdown, controls.
/// </summary>
public sealed partial class GamePlay : LevelController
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

    public Text? TimeDisplay;

    /// <summary>The level this load plays, resolved by the creation step; valid once <see cref="IsLevelResolved"/>.</summary>
    public CurrentLevel PlayingLevel { get; private set; }

    public bool IsLevelResolved { get; private set; }

    /// <summary>The player's level this load plays in the course's scene; null for a course level. Set with <see cref="PlayingLevel"/>.</summary>
    public PlayerLevelEntry? PlayerLevel { get; private set; }

    /// <summary>Seconds allowed for the level; the builder's value stands for levels outside 1..15.</summary>
    public int LevelTime;

    /// <summary>Used only by <see cref="TimeLeftCalculate"/>.</summary>
    public SceneObject? StopButton;

    public Text? TimeLeft;

    /// <summary>The level controller of <paramref name="runtime"/>'s loaded scene, looked up once and kept while it lives.</summary>
    public static GamePlay? Instance(GameRuntime runtime) => SceneSingle<GamePlay>.Get(runtime);

    /// <summary>Hides a direct child of the gameplay canvas by name, looked up now (nothing without a canvas).</summary>
    private void Hide(string panel) => LevelOutcome.Panel(this, panel)?.SetActive(false);
}
