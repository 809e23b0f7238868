using GateRally.Engine;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// A pause menu made of loose siblings (backdrop and buttons) beside the pause button: showing it swaps the
/// pause button for them. Esc presses the pause button, or resume while the menu is up.
/// </summary>
public sealed class PauseMenu : PauseKeys
{
    public List<SceneObject> Parts = new();

    public override bool IsShown => Parts.Count > 0 && Parts[0].ActiveSelf;

    public void Show() => Set(true);

    public void Hide() => Set(false);

    private void Set(bool shown)
    {
        foreach (var p in Parts)
            p.SetActive(shown);
        PauseButton?.SetActive(!shown);
    }
}
