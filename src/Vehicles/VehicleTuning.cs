namespace GateRally.Vehicles;

/// <summary>
/// What makes one vehicle differ from another: size, mass, power and grip. The defaults are a 1200 kg
/// hatchback that tops out near 120 km/h. Read once, when the vehicle is created.
/// </summary>
public sealed record VehicleTuning
{
    public static VehicleTuning Standard { get; } = new();

    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 1200f;

    /// <summary>Body width, length and height in metres (the chassis box, cabin not included).</summary>
    public float Width { get; init; } = 1.8f;
    public float Length { get; init; } = 4.2f;
    public float BodyHeight { get; init; } = 0.6f;

    public float TopSpeedKmh { get; init; } = 120f;

    /// <summary>Force at the driven wheels at full throttle below the governor's fade, newtons.</summary>
    public float EngineForce { get; init; } = 5200f;

    /// <summary>Peak tyre friction coefficient; 1 is a dry road tyre.</summary>
    public float Grip { get; init; } = 1.15f;

    /// <summary>Total braking force of all four wheels at full pedal, newtons (grip caps it).</summary>
    public float BrakeForce { get; init; } = 13000f;

    /// <summary>Spring rate per wheel, N/m; 35–80 kN/m suits a 1200 kg car.</summary>
    public float SpringRate { get; init; } = 50000f;

    /// <summary>Damper rate per wheel, N·s/m.</summary>
    public float DamperRate { get; init; } = 4200f;

    /// <summary>Wheel radius and suspension travel, metres.</summary>
    public float WheelRadius { get; init; } = 0.34f;
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Steering lock at walking pace and at top speed, degrees.</summary>
    public float MaxSteerDegrees { get; init; } = 34f;
    public float HighSpeedSteerDegrees { get; init; } = 6f;

    public float TopSpeed => TopSpeedKmh / 3.6f;
}
