using GateRally.Engine;
using GateRally.Game.Core;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

/// <summary>
/// Pause, resume, restart and the way back to the menu behind the loading bar: the one flow both level
/// controllers run. The controllers keep the handler names their buttons and delayed calls know, each a
/// forward to this; a delayed call names the controller's own handler, so it resolves on the controller.
/// Made for each call, over the controller's parts as they are at that moment.
/// </summary>
internal readonly struct LevelFlow(LevelController controller)
{
    /// <summary>Seconds of game time before the controls come back after a resume, and before a restart reloads.</summary>
    public const float HandlerDelay = 0.1f;

    /// <summary>Controls hidden, camera frozen, time stopped.</summary>
    public void Pause()
    {
        controller.ControlCanvas?.SetActive(false);
        FollowCamera(false);
        controller.Clock.Scale = 0f;
    }

    /// <summary>Time runs at once; <paramref name="showControls"/> brings the controls and the camera back a moment later.</summary>
    public void Resume(string showControls)
    {
        controller.Clock.Scale = 1f;
        controller.CallAfter(showControls, HandlerDelay);
    }

    public void ShowControls()
    {
        controller.ControlCanvas?.SetActive(true);
        FollowCamera(true);
    }

    /// <summary>Time runs, the loading panel shows, and <paramref name="reload"/> runs a moment later.</summary>
    public void Restart(string reload)
    {
        controller.Clock.Scale = 1f;
        controller.Loading?.SetActive(true);
        controller.CallAfter(reload, HandlerDelay);
    }

    /// <summary>The camera follows again and this scene reloads behind the loading bar.</summary>
    public SceneLoad Reload()
    {
        FollowCamera(true);
        return Load(controller.Scene.BuildIndex);
    }

    /// <summary>Time runs, the loading panel shows, and the main menu loads behind its bar.</summary>
    public SceneLoad ToMainMenu() => ToScene(GameScenes.MainMenu);

    /// <summary>Time runs, the loading panel shows, and the scene named loads behind its bar (the main menu when there is no such scene).</summary>
    public SceneLoad ToScene(string name) =>
        ToScene(controller.Runtime.SceneList.TryResolve(name, out var index) ? index : GameScenes.MainMenu);

    private SceneLoad ToScene(int buildIndex)
    {
        controller.Clock.Scale = 1f;
        controller.Loading?.SetActive(true);
        return Load(buildIndex);
    }

    /// <summary>Loads a scene behind the loading panel's bar, holding the switch until the bar reads "100%".</summary>
    private SceneLoad Load(int buildIndex)
    {
        var load = controller.Runtime.LoadSceneAsync(buildIndex);
        load.AllowActivation = false;
        controller.RunRoutine(LoadingProgress.Run(load, controller.LoadingBar, controller.LoadingBarTex));
        return load;
    }

    private void FollowCamera(bool on)
    {
        var camera = controller.FindWithTag(controller.CameraTag)?.GetComponent<FollowCamera>();
        if (camera is not null)
            camera.Enabled = on;
    }
}
