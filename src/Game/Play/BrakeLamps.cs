using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

/// <summary>
/// The rear lamps on this object: a dim red while driving, bright while the vehicle it belongs to brakes
/// (<see cref="VehicleDrive.IsBraking"/>). Visual only; a lamp set without a vehicle above it stays dim.
/// </summary>
public sealed class BrakeLamps : Component
{
    public static readonly Colour Dim = new(150, 22, 22);
    public static readonly Colour Lit = new(255, 64, 48);

    private VehicleDrive? drive;

    /// <summary>Whether the lamps were lit in the last frame.</summary>
    public bool IsLit { get; private set; }

    protected override void Tick()
    {
        drive ??= FindDrive();
        var lit = drive is { IsAlive: true, IsActiveAndEnabled: true } && drive.IsBraking;
        if (lit == IsLit)
            return;
        IsLit = lit;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ShapeView lamp)
                lamp.Colour = lit ? Lit : Dim;
    }

    private VehicleDrive? FindDrive()
    {
        for (var o = SceneObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<VehicleDrive>() is { } d)
                return d;
        return null;
    }
}
