using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play;

/// <summary>"123 km/h" from the active vehicle (tag "Car") on the text of this object.</summary>
public sealed class SpeedReadout : Component
{
    public Text? Readout;

    private Vehicles.VehicleController? vehicle;
    private int shown = -1;

    protected override void Created() => Readout ??= GetComponent<Text>();

    protected override void Tick()
    {
        if (vehicle is null || !vehicle.IsActiveAndEnabled)
            vehicle = FindWithTag("Car")?.GetComponentInChildren<Vehicles.VehicleController>();
        var kmh = vehicle is null ? 0 : (int)MathF.Round(vehicle.SpeedKmh);
        if (kmh == shown || Readout is null)
            return;
        shown = kmh;
        Readout.Value = kmh + " km/h";
    }
}
