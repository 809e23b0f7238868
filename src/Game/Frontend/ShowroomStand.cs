using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend;

/// <summary>
/// The menu's display stand: of the vehicles parked on it, only the one saved as "bikeindex" is shown. A saved
/// index outside the fleet shows vehicle 0, as the level scenes would drive.
/// </summary>
public sealed class ShowroomStand : Component
{
    /// <summary>The vehicles on the stand, entry b for "bikeindex" b.</summary>
    public List<SceneObject> Vehicles { get; } = new();

    /// <summary>Display names, entry b for vehicle b, and the label that says the one on the stand is the one you drive.</summary>
    public List<string> Names { get; } = new();
    public Text? Caption { get; set; }

    public int Shown { get; private set; }

    protected override void Created()
    {
        var saved = Prefs.GetInt(PrefKeys.BikeIndex, 0);
        Shown = saved >= 0 && saved < Vehicles.Count ? saved : 0;
        for (var i = 0; i < Vehicles.Count; i++)
            Vehicles[i].SetActive(i == Shown);
        if (Caption is not null && Shown < Names.Count)
            Caption.Value = DrivenVehicleLabel.Prefix + Names[Shown];
    }
}
