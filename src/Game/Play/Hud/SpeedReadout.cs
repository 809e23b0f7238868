using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play;

/// <summary>"123 km/h" from the active vehicle (tag "Car") on the text of this object.</summary>
public sealed class SpeedReadout : Component
{
    public Text? Readout;

    // One text per whole km/h, made once: the readout changes many times a second while driving.
    private static readonly string?[] texts = new string?[501];

    private Vehicles.VehicleDrive? vehicle;
    private int shown = -1;

    protected override void Created() => Readout ??= GetComponent<Text>();

    protected override void Tick()
    {
        if (vehicle is null || !vehicle.IsActiveAndEnabled)
            vehicle = FindWithTag("Car")?.GetComponentInChildren<Vehicles.VehicleDrive>();
        var kmh = vehicle is null ? 0 : (int)MathF.Round(vehicle.SpeedKmh);
        if (kmh == shown || Readout is null)
            return;
        shown = kmh;
        Readout.Value = kmh is >= 0 and < 501 ? texts[kmh] ??= kmh + " km/h" : kmh + " km/h";
    }
}
