using GateRally.Engine;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>
/// The level outcome is panel state on the gameplay canvas (tag "UI"): "Complete" shown, or "Fail" shown.
/// Everything is looked up at the moment of use, so a rule works in any scene that has the canvas.
/// </summary>
public static class LevelOutcome
{
    /// <summary>Names of the level's panels, direct children of the gameplay canvas.</summary>
    public const string CompletePanel = "Complete";

    public const string FailPanel = "Fail";

    /// <summary>The pause button, which an outcome takes away.</summary>
    public const string PausePanel = "Pause";

    /// <summary>A panel of the scene's gameplay canvas by name, looked up now (null without a canvas or panel).</summary>
    public static SceneObject? Panel(Scene scene, string name) => scene.FindWithTag(Tags.UI)?.FindChild(name);

    public static SceneObject? Panel(Component from, string name) => Panel(from.Scene, name);

    public static bool IsFailed(Component from) => Panel(from, FailPanel)?.ActiveInHierarchy == true;

    public static bool IsComplete(Component from) => Panel(from, CompletePanel)?.ActiveInHierarchy == true;

    /// <summary>Controls away, "Fail" on, pause button off. Nothing guards it: a fail after a finish still shows.</summary>
    public static void ShowFail(Component from)
    {
        StopDriving(from);
        from.FindWithTag(Tags.Player)?.SetActive(false);
        Panel(from, FailPanel)?.SetActive(true);
        Panel(from, PausePanel)?.SetActive(false);
    }

    /// <summary>Controls away, "Complete" on, pause button off.</summary>
    public static void ShowComplete(Component from)
    {
        StopDriving(from);
        from.FindWithTag(Tags.Player)?.SetActive(false);
        Panel(from, CompletePanel)?.SetActive(true);
        Panel(from, PausePanel)?.SetActive(false);
    }

    /// <summary>Once the level is over the player's keys, pad and pedals no longer drive: the car coasts to rest
    /// behind the panel, whatever is still held.</summary>
    private static void StopDriving(Component from)
    {
        if (from.FindWithTag(Tags.Car)?.GetComponent<VehicleController>() is { } car)
            car.InputEnabled = false;
    }
}
