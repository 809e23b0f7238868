namespace GateRally.Vehicles;

/// <summary>
/// The one gear model: the gear and engine speed a car is in at a road speed, each of the five gears spanning an
/// equal slice of the top speed. The engine tone's pitch and its gear-change dip both come from here.
/// </summary>
public static class GearBox
{
    public const int GearCount = 5;

    /// <summary>Gear 1..<see cref="GearCount"/> at a speed (m/s, either direction) for a top speed (m/s).</summary>
    public static int GearAt(float speed, float topSpeed)
    {
        var span = Span(topSpeed);
        return Math.Min((int)(MathF.Abs(speed) / span), GearCount - 1) + 1;
    }

    /// <summary>Engine speed 0.2 (idle) .. 1 (limiter) in the gear <see cref="GearAt"/> gives.</summary>
    public static float RpmAt(float speed, float topSpeed)
    {
        var s = MathF.Abs(speed);
        var gear = GearAt(s, topSpeed);
        return 0.2f + 0.8f * Math.Clamp(s / (gear * Span(topSpeed)), 0f, 1f);
    }

    private static float Span(float topSpeed) => MathF.Max(0.1f, topSpeed * 1.02f / GearCount);
}
