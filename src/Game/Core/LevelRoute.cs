using GateRally.Engine;

namespace GateRally.Game.Core;

/// <summary>A stretch of road where a driver should hold a set speed (ramps, jumps, platforms), m/s.</summary>
public readonly record struct SpeedZone(float From, float To, float Speed);

/// <summary>
/// The road a level is driven along, kept on the level object so that drivers (the autopilot) can follow
/// it: the centre line, gate and finish distances and the speeds that jumps need. Read-only after building.
/// </summary>
public sealed class LevelRoute : Component
{
    public RoutePath Path { get; set; } = null!;
    public IReadOnlyList<float> Gates { get; set; } = [];
    public float Finish { get; set; }
    public float RoadWidth { get; set; } = 12f;

    /// <summary>True when the finish is a barrier to drive into (city), false for a finish zone (stunt).</summary>
    public bool FinishByCollision { get; set; }

    public IReadOnlyList<SpeedZone> SpeedZones { get; set; } = [];

    /// <summary>The set speed at distance <paramref name="s"/>, or null where the driver may choose.</summary>
    public float? SpeedAt(float s)
    {
        for (var i = 0; i < SpeedZones.Count; i++)
        {
            var z = SpeedZones[i];
            if (s >= z.From && s <= z.To)
                return z.Speed;
        }

        return null;
    }

    /// <summary>Distance along the road of what is to be driven to after <paramref name="passed"/> gates: the next gate, then the finish.</summary>
    public float GoalAfter(int passed) => passed >= 0 && passed < Gates.Count ? Gates[passed] : Finish;
}
