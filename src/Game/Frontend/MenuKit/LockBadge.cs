using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>Shows a level button's "Locked" mark exactly while the button cannot be pressed.</summary>
public sealed class LockBadge : Component
{
    public SceneObject Mark = null!;
    private Button? button;

    protected override void Created() => button = GetComponent<Button>();

    protected override void LateTick()
    {
        var locked = button is { Interactable: false };
        if (Mark.ActiveSelf != locked)
            Mark.SetActive(locked);
    }
}
