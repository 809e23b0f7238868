using GateRally.Engine;

namespace GateRally.Vehicles;

/// <summary>
/// Marks a ground collider's object with the surface it is made of. Roads laid on it as visual strips
/// (<see cref="RoadStrip"/>) count as road where they lie, whatever the ground is.
/// </summary>
public sealed class GroundSurface : Component
{
    public SurfaceKind Kind { get; set; } = SurfaceKind.Grass;
}
