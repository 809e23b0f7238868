namespace GateRally.Vehicles;

/// <summary>One fixed step's driving commands: throttle and brake 0..1, steer -1 (left) .. 1 (right).</summary>
public readonly record struct VehicleDriveInput(float Throttle, float Brake, float Steer, bool Handbrake = false)
{
    public static VehicleDriveInput None => default;

    /// <summary>The same commands with every axis clamped to its range and non-numbers read as 0.</summary>
    public VehicleDriveInput Clamped() => new(Clamp01(Throttle), Clamp01(Brake), Clamp(Steer, -1f, 1f), Handbrake);

    private static float Clamp01(float v) => Clamp(v, 0f, 1f);

    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;
}
