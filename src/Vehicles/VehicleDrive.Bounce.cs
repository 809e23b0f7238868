using System.Numerics;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    /// <summary>
    /// Share of the speed a hit took off along a wall's normal that comes back as a rebound, and the most that
    /// rebound may be, m/s. The contact itself is plastic (the solver stops the car at the wall); a little
    /// springiness of bumper and wall sends it back off, so a head-on hit leaves the car free, not pressed flat.
    /// </summary>
    public float WallRebound { get; set; } = 0.2f;
    public float MaxWallRebound { get; set; } = 3.5f;

    /// <summary>Speed a hit must take off along the normal for any rebound, m/s: a nudge at parking pace stays put.</summary>
    public float ReboundFromSpeed { get; set; } = 4f;

    /// <summary>On a hard hit against something standing up, pushes the car back off it along the contact's
    /// level normal by a share of the speed the hit took.</summary>
    private void ReboundFromWall(in Collision collision)
    {
        if (Body is not { } body || WallRebound <= 0f)
            return;
        var n = new Vector3(collision.Normal.X, 0f, collision.Normal.Z);
        if (MathF.Abs(collision.Normal.Y) >= 0.5f || n.LengthSquared() < 1e-4f)
            return;
        n = Vector3.Normalize(n);
        // The hit's impulse over the mass is the speed it took off along the normal.
        var taken = collision.Impulse / MathF.Max(1f, Tuning.Mass);
        if (taken < ReboundFromSpeed)
            return;
        var rebound = MathF.Min(WallRebound * taken, MaxWallRebound);
        var away = Vector3.Dot(body.Velocity, n);
        if (away >= rebound)
            return;
        body.Velocity += n * (rebound - MathF.Max(away, 0f));
    }
}
