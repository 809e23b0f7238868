using GateRally.Engine;
using GateRally.Engine.Platform;

namespace GateRally.Game.Play;

/// <summary>
/// The free maps' pause: the free-mode panel is their pause screen. It starts closed; Esc or the Options
/// button opens it and stops time, Esc again, its Close or the Options button closes it and time runs on.
/// Restart and Menu let time run first, so the next map never starts frozen.
/// </summary>
public sealed class FreeModePause : Component
{
    public SceneObject? Panel;

    public bool IsOpen => Panel?.ActiveSelf == true;

    public void Open()
    {
        Panel?.SetActive(true);
        Clock.Scale = 0f;
    }

    public void Close()
    {
        Panel?.SetActive(false);
        Clock.Scale = 1f;
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    /// <summary>Lets time run, then does what the button does (a restart or the way to the menu).</summary>
    public Action Leaving(Action leave) => () =>
    {
        Clock.Scale = 1f;
        leave();
    };

    protected override void Created() => Panel?.SetActive(false);

    protected override void Tick()
    {
        // While the Options screen is open over the panel, Esc is its own.
        if (Runtime.Input.BackPressed && !Options.OptionsScreen.IsOpenIn(Runtime))
            Toggle();
    }
}
