using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;

namespace GateRally.Game.Frontend;

/// <summary>
/// "You drive: …": the vehicle the courses will switch on, from the saved "bikeindex" that the garage and the
/// career menu both write. Kept current, so a choice made on the same screen shows at once. A saved index
/// outside the fleet reads as vehicle 0, as the courses drive it.
/// </summary>
public sealed class DrivenVehicleLabel : Component
{
    public const string Prefix = "You drive: ";

    // The index last shown; -1 before the first frame. Per screen.
    private int shown = -1;

    public static string TextFor(int savedIndex) =>
        Prefix + VehicleFleet.Names[savedIndex >= 0 && savedIndex < VehicleFleet.Names.Count ? savedIndex : 0];

    protected override void LateTick()
    {
        var index = Prefs.GetInt(PrefKeys.BikeIndex, 0);
        if (index == shown || GetComponent<Text>() is not { } text)
            return;
        shown = index;
        text.Value = TextFor(index);
    }
}
