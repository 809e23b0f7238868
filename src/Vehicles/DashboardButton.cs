using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Vehicles;

/// <summary>On-screen button that switches the camera between the follow and the close chase view.</summary>
public sealed class DashboardButton : Component
{
    protected override void Created() => GetComponent<Button>()?.AddListener(Click);

    /// <summary>Toggles the view of the scene's first vehicle camera (nothing when there is none).</summary>
    public void Click() => Scene.FindFirst<FollowCamera>()?.ToggleView();
}
