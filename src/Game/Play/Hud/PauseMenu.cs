using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play;

/// <summary>
/// A pause menu made of loose siblings (backdrop and buttons) beside the pause button: showing it swaps the
/// pause button for them. Esc presses the pause button, or resume while the menu is up.
/// </summary>
public sealed class PauseMenu : Component
{
    public List<SceneObject> Parts = new();
    public SceneObject? PauseButton;
    public SceneObject? ResumeButton;

    // Whether the window had the focus last frame; per scene.
    private bool hadFocus = true;

    public bool IsShown => Parts.Count > 0 && Parts[0].ActiveSelf;

    public void Show() => Set(true);

    public void Hide() => Set(false);

    private void Set(bool shown)
    {
        foreach (var p in Parts)
            p.SetActive(shown);
        PauseButton?.SetActive(!shown);
    }

    protected override void Tick()
    {
        if (Options.PauseOnFocusLoss.LostFocus(Runtime, ref hadFocus) && !IsShown && PauseButton is { ActiveInHierarchy: true } pause)
            pause.GetComponent<Engine.Widgets.Button>()?.Press();
        if (!Runtime.Input.BackPressed || Options.OptionsScreen.IsOpenIn(Runtime))
            return;
        var target = IsShown ? ResumeButton : PauseButton;
        if (target is { ActiveInHierarchy: true })
            target.GetComponent<Button>()?.Press();
    }
}
