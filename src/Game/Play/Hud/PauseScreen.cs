using GateRally.Engine;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// Shows and hides the pause screen. Esc (or back) opens it through the pause button, so it does exactly
/// what a click would, and closes it through the resume button.
/// </summary>
public sealed class PauseScreen : PauseKeys
{
    public SceneObject? Screen;

    public override bool IsShown => Screen?.ActiveSelf == true;

    public void Show() => Screen?.SetActive(true);

    public void Hide() => Screen?.SetActive(false);
}
