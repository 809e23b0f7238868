namespace GateRally.Vehicles;

/// <summary>How the vehicle was put back: on its wheels where it stood, or at its return point (the last gate).</summary>
public enum Placement : byte
{
    Upright = 0,
    LastGate = 1,
}
