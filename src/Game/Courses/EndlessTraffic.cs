using GateRally.Engine;

namespace GateRally.Game.Courses;

/// <summary>A traffic car of the endless road: keeps to its lane at a steady speed, and goes once out of range.</summary>
public sealed class EndlessTraffic : Component
{
    public EndlessRoad? Road;
    public int Lane;

    /// <summary>Metres per second.</summary>
    public float Speed;

    /// <summary>Where it is, metres along the road.</summary>
    public float Along;

    protected override void FixedTick()
    {
        Along += Speed * GameClock.FixedDelta;
        Transform.Position = EndlessRoad.LanePoint(Along, Lane);
        Transform.Rotation = Transform.Yaw(EndlessRoad.YawAt(Along));
        if (Road is null || Road.IsOutOfRange(Along))
            Destroy(SceneObject);
    }
}
