using System.Numerics;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    /// <summary>Height above the vehicle's origin from which the reset looks down for the ground, metres.</summary>
    private const float ResetProbeHeight = 1.5f;

    /// <summary>Gap left under the tyres when the vehicle is put back on the ground, metres.</summary>
    private const float ResetDropHeight = 0.15f;

    /// <summary>Times the vehicle was put back on its wheels since creation, either way.</summary>
    public int Resets { get; private set; }

    /// <summary>Raised each time the vehicle has been put back (on its wheels where it stood, or at its return
    /// point), with which of the two it was, so a run recorder can note them in order.</summary>
    public event Action<Placement>? PutBack;

    /// <summary>
    /// Puts the vehicle back on its wheels where it stands, facing the way it faced (its yaw), at rest.
    /// Safe to call in any state, upside down included.
    /// </summary>
    public void ResetUpright()
    {
        if (PlaceOnGround(Transform.Position, HeadingYaw()))
            PutBack?.Invoke(Placement.Upright);
    }

    // Where the vehicle stood at its first fixed step: the way back when no gate was passed. Per creation.
    private Vector3 startPosition;
    private float startYaw;
    private bool hasStart;

    /// <summary>Where "back to the last gate" puts the vehicle and which way it then faces (flat). The package
    /// knows no gates: it goes back to where the vehicle stood at its first step. The game overrides it.</summary>
    protected virtual bool ReturnPoint(out Vector3 position, out Vector3 facing)
    {
        position = startPosition;
        facing = new Vector3(MathF.Sin(startYaw), 0f, MathF.Cos(startYaw));
        return hasStart;
    }

    /// <summary>Puts the vehicle at its return point (the last gate passed in a level), facing on, at rest, and
    /// brings its camera along at once. False when there is nowhere to go back to yet.</summary>
    public bool ReturnToLastGate()
    {
        if (!ReturnPoint(out var position, out var facing))
            return false;
        var flat = new Vector3(facing.X, 0f, facing.Z);
        var yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) : HeadingYaw();
        if (!PlaceOnGround(position, yaw))
            return false;
        FollowingCamera()?.SnapToTarget();
        PutBack?.Invoke(Placement.LastGate);
        return true;
    }

    private void RememberStart()
    {
        if (hasStart)
            return;
        startPosition = Transform.Position;
        startYaw = HeadingYaw();
        hasStart = true;
    }

    /// <summary>Stands the vehicle upright on the ground under <paramref name="pos"/>, turned to the yaw, at rest.</summary>
    private bool PlaceOnGround(Vector3 pos, float yaw)
    {
        var body = Body;
        if (body is null || !body.IsAlive)
            return false;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);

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
        pinnedFor = 0f;
        clearFor = 0f;
        for (var i = 0; i < wheelCount; i++)
        {
            wheels[i].SpinRate = 0f;
            wheels[i].Grounded = false;
            wheels[i].Compression = 0f;
        }

        ForwardSpeed = 0f;
        SpeedKmh = 0f;
        effects?.Clear();
        return true;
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
