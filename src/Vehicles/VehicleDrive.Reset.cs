using System.Numerics;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    /// <summary>Height above the vehicle's origin from which the reset looks down for the ground, metres.</summary>
    private const float ResetProbeHeight = 1.5f;

    /// <summary>Gap left under the tyres when the vehicle is put back on the ground, metres.</summary>
    private const float ResetDropHeight = 0.15f;

    /// <summary>Times the vehicle was put back on its wheels since creation (a run recorder notes when).</summary>
    public int Resets { get; private set; }

    /// <summary>
    /// Puts the vehicle back on its wheels where it stands, facing the way it faced (its yaw), at rest.
    /// Safe to call in any state, upside down included.
    /// </summary>
    public void ResetUpright()
    {
        var body = Body;
        if (body is null || !body.IsAlive)
            return;
        var pos = Transform.Position;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, HeadingYaw());

        var rideHeight = Tuning.WheelRadius + ResetDropHeight;
        if (wheelCount > 0)
            rideHeight -= wheels[0].RestCentre.Y;
        var target = pos + Vector3.UnitY;
        var probe = pos + Vector3.UnitY * ResetProbeHeight;
        if (Scene.Physics.RayCast(probe, -Vector3.UnitY, 50f, out var hit, body))
            target = new Vector3(pos.X, hit.Point.Y + rideHeight, pos.Z);

        body.Teleport(target, rotation, keepVelocity: false);
        Resets++;
        steerState = 0f;
        for (var i = 0; i < wheelCount; i++)
        {
            wheels[i].SpinRate = 0f;
            wheels[i].Grounded = false;
            wheels[i].Compression = 0f;
        }

        ForwardSpeed = 0f;
        SpeedKmh = 0f;
    }

    /// <summary>Yaw of the heading in radians about +Y (0 faces +Z); from the roof's direction when the nose
    /// points straight up or down.</summary>
    private float HeadingYaw()
    {
        var f = Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 0.04f)
        {
            // Nose down: the roof faces the old heading; nose up: the floor does.
            var u = Transform.Up * -MathF.Sign(f.Y);
            flat = new Vector3(u.X, 0f, u.Z);
        }

        return flat.LengthSquared() < 1e-8f ? 0f : MathF.Atan2(flat.X, flat.Z);
    }

    /// <summary>True when the body's roof points more down than sideways (the car is on its roof).</summary>
    public bool IsUpsideDown => Transform.Up.Y < -0.2f;

    /// <summary>Cosine of the body's tilt from upright: 1 level, 0 on its side, −1 on its roof.</summary>
    public float Uprightness => Transform.Up.Y;
}
