using System.Collections.Immutable;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Hud;

/// <summary>"123 km/h" from the active vehicle (tag "Car") on the text of this object.</summary>
public sealed class SpeedReadout : Component
{
    public Text? Readout;

    // One text per whole km/h up to 500, made once for the process and never written again: the readout
    // changes many times a second while driving, and every runtime may read them from any thread.
    private static readonly ImmutableArray<string> Texts = [.. Enumerable.Range(0, 501).Select(static kmh => kmh + " km/h")];

    private Vehicles.VehicleDrive? vehicle;
    private int shown = -1;

    protected override void Created() => Readout ??= GetComponent<Text>();

    protected override void Tick()
    {
        if (vehicle is null || !vehicle.IsActiveAndEnabled)
            vehicle = FindWithTag(Tags.Car)?.GetComponentInChildren<Vehicles.VehicleDrive>();
        var kmh = vehicle is null ? 0 : (int)MathF.Round(vehicle.SpeedKmh);
        if (kmh == shown || Readout is null)
            return;
        shown = kmh;
        Readout.Value = kmh >= 0 && kmh < Texts.Length ? Texts[kmh] : kmh + " km/h";
    }
}
