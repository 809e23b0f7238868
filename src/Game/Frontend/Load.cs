using System.Collections;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend;

/// <summary>
/// The loading scene: as soon as it starts it loads the free-driving scene in the background, shows the progress
/// in a bar and a percentage, and lets the new scene in once the load reaches its hold point.
/// </summary>
public sealed class Load : Component
{
    /// <summary>A held load reports this progress when its scene is ready.</summary>
    public const float HoldPoint = LoadingProgress.HoldPoint;

    public Image? LoadingBar;
    public Text? LoadingBarTex;

    /// <summary>The load of the next scene, kept from scene start.</summary>
    public SceneLoad? load;

    protected override void Started()
    {
        load = Runtime.LoadSceneAsync(GameScenes.FreeDrive);
        load.AllowActivation = false;
        RunRoutine(EndWait());
    }

    private IEnumerator EndWait()
    {
        yield return Wait.Seconds(LoadingProgress.FirstWait);
        while (true)
        {
            var pending = load!;
            if (pending.IsDone)
            {
                yield return Wait.ForLoad(pending);
                yield break;
            }

            LoadingProgress.Show(pending, LoadingBar, LoadingBarTex);
            yield return Wait.NextFrame;
        }
    }
}
