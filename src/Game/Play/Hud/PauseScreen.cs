using GateRally.Engine;

namespace GateRally.Game.Play;

/// <summary>
/// Shows and hides the pause screen. Esc (or back) opens it through the pause button, so it does exactly
/// what a click would, and closes it through the resume button.
/// </summary>
public sealed class PauseScreen : Component
{
    public SceneObject? Screen;
    public SceneObject? PauseButton;
    public SceneObject? ResumeButton;

    // Whether the window had the focus last frame; per scene.
    private bool hadFocus = true;

    public bool IsShown => Screen?.ActiveSelf == true;

    public void Show() => Screen?.SetActive(true);

    public void Hide() => Screen?.SetActive(false);

    protected override void Tick()
    {
        if (Options.PauseOnFocusLoss.LostFocus(Runtime, ref hadFocus) && !IsShown && PauseButton is { ActiveInHierarchy: true } pause)
            pause.GetComponent<Engine.Widgets.Button>()?.Press();
        if (!Runtime.Input.BackPressed || Options.OptionsScreen.IsOpenIn(Runtime))
            return;
        var target = IsShown ? ResumeButton : PauseButton;
        if (target is { ActiveInHierarchy: true })
            target.GetComponent<Engine.Widgets.Button>()?.Press();
    }
}
