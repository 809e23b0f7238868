using System.Collections;
using GateRally.Engine;

namespace GateRally.Game.Play;

public sealed partial class Endless
{
    /// <summary>A held load reports this progress when its scene is ready.</summary>
    private const float ReadyProgress = 0.9f;

    private void StartLoad(int buildIndex)
    {
        load = Runtime.LoadSceneAsync(buildIndex);
        load.AllowActivation = false;
        RunRoutine(LoadingProgress());
    }

    /// <summary>Shows the load's progress once per frame and lets the new scene in once it is ready.</summary>
    private IEnumerator LoadingProgress()
    {
        yield return Wait.Seconds(0.3f);
        while (load is { IsDone: false } pending)
        {
            var p = pending.Progress;
            if (LoadingBar is not null)
                LoadingBar.Fill = p / ReadyProgress;
            if (p < ReadyProgress)
            {
                SetLoadingText((int)(p * 100f) + "%");
            }
            else
            {
                SetLoadingText("100%");
                pending.AllowActivation = true;
            }

            yield return Wait.NextFrame;
        }
    }

    private void SetLoadingText(string value)
    {
        if (LoadingBarTex is not null)
            LoadingBarTex.Value = value;
    }
}
