namespace GateRally.Vehicles;

/// <summary>What a wheel rolls on. Anything without a <see cref="GroundSurface"/> counts as road.</summary>
public enum SurfaceKind
{
    Road,
    Dirt,
    Grass,
    Sand,
}

/// <summary>
/// How a surface drives: <see cref="Grip"/> scales the tyre's friction; <see cref="RollingDrag"/> is a share of
/// the wheel's load that holds the wheel back at any speed, <see cref="SoftDrag"/> a share of the load per m/s
/// (soft ground that the tyre ploughs through drags harder the faster it goes, so it caps the speed well below a
/// car's top speed); <see cref="Dusty"/> surfaces throw dust behind a moving wheel.
/// </summary>
public readonly record struct SurfaceFeel(float Grip, float RollingDrag, float SoftDrag, bool Dusty)
{
    /// <summary>The feel of each kind. Tuned with bench/GateRally.Handling: the standard car tops out near
    /// 120 km/h on road, about 100 on dirt, 90 on grass and 70 on sand.</summary>
    public static SurfaceFeel Of(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Dirt => new SurfaceFeel(0.85f, 0.03f, 0.0045f, true),
        SurfaceKind.Grass => new SurfaceFeel(0.75f, 0.04f, 0.0085f, true),
        SurfaceKind.Sand => new SurfaceFeel(0.65f, 0.06f, 0.018f, true),
        _ => new SurfaceFeel(1f, 0.015f, 0f, false),
    };
}
