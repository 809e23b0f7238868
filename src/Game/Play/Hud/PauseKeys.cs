using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// What both pause components do each frame. Esc (or back) presses the pause button, or the resume button
/// while the pause is shown, so a key does exactly what a click would; losing the window's focus presses the
/// pause button when the options ask for it. The Options screen, while open, keeps Esc for itself.
/// </summary>
public abstract class PauseKeys : Component
{
    public SceneObject? PauseButton;
    public SceneObject? ResumeButton;

    // Whether the window had the focus last frame; per scene.
    private bool hadFocus = true;

    public abstract bool IsShown { get; }

    protected override void Tick()
    {
        if (Options.PauseOnFocusLoss.LostFocus(Runtime, ref hadFocus) && !IsShown && PauseButton is { ActiveInHierarchy: true } pause)
            pause.GetComponent<Button>()?.Press();
        if (!Runtime.Input.BackPressed || Options.OptionsScreen.IsOpenIn(Runtime))
            return;
        var target = IsShown ? ResumeButton : PauseButton;
        if (target is { ActiveInHierarchy: true })
            target.GetComponent<Button>()?.Press();
    }
}
