using GateRally.Game.Core;

namespace GateRally.Game.Play;

public sealed partial class Endless
{
    /// <summary>Loads a scene behind the loading panel's bar, holding the switch until the bar reads "100%".</summary>
    private void StartLoad(int buildIndex)
    {
        load = Runtime.LoadSceneAsync(buildIndex);
        load.AllowActivation = false;
        RunRoutine(LoadingProgress.Run(load, LoadingBar, LoadingBarTex));
    }
}
