using System.Numerics;
using GateRally.Game.Core;
using GateRally.Vehicles;

namespace GateRally.Game.Tools;

public sealed partial class Autopilot
{
    /// <summary>Sideways grip the driver plans with, m/s², and braking it counts on, m/s² (below the car's limits).</summary>
    private const float PlannedLateral = 6.5f;

    /// <summary>Sideways grip planned with when the driver steers by keys, m/s²: on-or-off steering wanders more
    /// about the line, so a weave between hurdles is taken slower.</summary>
    private const float PlannedLateralByKeys = 4.5f;

    /// <summary>Share of the usual look-ahead a keyboard driver steers for: it plans from where the car will be
    /// already, and a shorter sight cuts the corners of a weave less.</summary>
    private const float LookAheadByKeys = 0.8f;
    private const float PlannedBraking = 5f;

    private const float Wheelbase = 2.6f;

    /// <summary>How fast the driver arrives at a finish barrier, m/s.</summary>
    private const float BarrierSpeed = 11f;

    private const float StuckSeconds = 2.5f;
    private const float ReverseSeconds = 1.6f;
    private const float FlippedSeconds = 1.2f;

    // Per scene load (and whenever a new vehicle is taken).
    private float stuckFor;
    private float reversingFor;
    private float flippedFor;

    private void ResetDriving()
    {
        stuckFor = 0f;
        reversingFor = 0f;
        flippedFor = 0f;
    }

    private VehicleDriveInput Drive(VehicleDrive vehicle, LevelRoute level, float dt)
    {
        var path = level.Path;
        var t = vehicle.Transform;
        var position = t.Position;
        Progress = path.Project(position, Progress - 8f, Progress + 40f);
        var speed = vehicle.ForwardSpeed;

        if (Recover(vehicle, dt, out var recovery))
            return recovery;
        // A driver whose hands lag plans from where the car will be by the time they act.
        var (seenAt, seenForward, seenProgress) = Anticipate(vehicle, path, position, t.Forward);
        var steer = SteerTowards(vehicle, path, seenForward, seenAt, seenProgress, MathF.Abs(speed), Hands is null ? 1f : LookAheadByKeys);
        // Keys held in a jump would land the car on full lock: hands off until the wheels are down.
        if (Hands is not null && !vehicle.IsGrounded)
            steer = 0f;

        if (reversingFor > 0f)
        {
            reversingFor -= dt;
            return new VehicleDriveInput(0f, 1f, -steer);
        }

        var past = Progress - level.Finish;
        if (level.FinishByCollision ? past > 3f : past > 12f)
            return new VehicleDriveInput(0f, 1f, steer); // through the finish: stop

        TargetSpeed = PlanSpeed(level, seenProgress, speed, Hands is null ? PlannedLateral : PlannedLateralByKeys);
        var error = TargetSpeed - speed;
        float throttle = 0f, brake = 0f;
        if (error > 0f)
            throttle = Math.Clamp(0.35f + error * 0.4f, 0f, 1f);
        else if (error < -1f)
            brake = Math.Clamp(-error * 0.25f, 0f, 1f);

        CheckStuck(vehicle, throttle, speed, dt);
        return new VehicleDriveInput(throttle, brake, steer);
    }

    /// <summary>On its roof or side for a while: put it back on its wheels. True (with no input) while it is not upright.</summary>
    private bool Recover(VehicleDrive vehicle, float dt, out VehicleDriveInput input)
    {
        input = VehicleDriveInput.None;
        if (vehicle.Uprightness >= 0.35f)
        {
            flippedFor = 0f;
            return false;
        }

        flippedFor += dt;
        if (flippedFor > FlippedSeconds)
        {
            // Done between steps, as a player's reset key is, so a recorded run can replay it at the same moment.
            resetDue = true;
            flippedFor = 0f;
            Recoveries++;
        }

        return true;
    }

    /// <summary>Stuck against something (wanting to go but hardly moving for a while): back off for a moment.</summary>
    private void CheckStuck(VehicleDrive vehicle, float throttle, float speed, float dt)
    {
        if (throttle > 0.5f && MathF.Abs(speed) < 1.2f && vehicle.IsGrounded)
        {
            stuckFor += dt;
            if (stuckFor > StuckSeconds)
            {
                stuckFor = 0f;
                reversingFor = ReverseSeconds;
                Recoveries++;
            }
        }
        else
        {
            stuckFor = 0f;
        }
    }

    /// <summary>Full lock at low speed as the endless driver counts it; the wheel angle as a share of it.</summary>
    private static float ShareOfLock(float wheel, float speed)
    {
        var lockAngle = Math.Clamp(1.25f * MathF.Atan(11f * Wheelbase / MathF.Max(speed * speed, 1f)), 6f * MathF.PI / 180f, 34f * MathF.PI / 180f);
        return Math.Clamp(wheel / lockAngle, -1f, 1f);
    }

    /// <summary>The wheel angle as a share of the vehicle's own full lock at this speed (it narrows with speed).</summary>
    private static float ShareOfLock(VehicleDrive vehicle, float wheel, float speed)
    {
        var lockAngle = MathF.Max(vehicle.SteerLockDegrees(speed), 1f) * MathF.PI / 180f;
        return Math.Clamp(wheel / lockAngle, -1f, 1f);
    }

    /// <summary>Pure pursuit: the wheel angle whose arc meets the route a look-ahead distance in front, as a share of full lock.</summary>
    private static float SteerTowards(VehicleDrive vehicle, RoutePath path, Vector3 forward, Vector3 position, float progress, float speed, float lookScale)
    {
        var lookAhead = Math.Clamp((5f + speed * 0.45f) * lookScale, 6f * lookScale, 22f);
        var target = path.PointAt(progress + lookAhead);
        var fwd = new Vector3(forward.X, 0f, forward.Z);
        if (fwd.LengthSquared() < 1e-4f)
            return 0f;
        fwd = Vector3.Normalize(fwd);
        var right = RoutePath.RightOf(fwd);
        var to = target - new Vector3(position.X, 0f, position.Z);
        var distance = MathF.Max(to.Length(), 1f);
        var alpha = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, fwd));
        // The point behind (the car turned round): full lock toward it, not the arc's vanishing answer.
        if (MathF.Abs(alpha) > MathF.PI / 2f)
            return MathF.Sign(alpha);
        var wheel = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance);
        return ShareOfLock(vehicle, wheel, speed);
    }

    /// <summary>
    /// The car's position, heading and distance along the route <see cref="Anticipation"/> seconds on, if it
    /// keeps its velocity and turn rate; now, with no anticipation.
    /// </summary>
    private (Vector3 Position, Vector3 Forward, float Progress) Anticipate(VehicleDrive vehicle, RoutePath path, Vector3 position, Vector3 forward)
    {
        if (Anticipation <= 0f || vehicle.Body is not { } body)
            return (position, forward, Progress);
        var v = body.Velocity;
        var ahead = position + new Vector3(v.X, 0f, v.Z) * Anticipation;
        var turned = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, body.AngularVelocity.Y * Anticipation));
        return (ahead, turned, path.Project(ahead, Progress - 2f, Progress + 40f));
    }

    /// <summary>The fastest speed from which every bend, jump and the finish ahead can still be taken, m/s.</summary>
    private static float PlanSpeed(LevelRoute level, float s, float speed, float lateral)
    {
        var path = level.Path;
        var plan = 32f;
        var horizon = MathF.Max(60f, speed * speed / PlannedBraking + 30f);
        for (var d = 0f; d <= horizon; d += 4f)
        {
            var k = path.CurvatureAt(s + d + 4f, 10f);
            var corner = k > 1e-4f ? MathF.Sqrt(lateral / k) : 40f;
            plan = MathF.Min(plan, MathF.Sqrt(corner * corner + 2f * PlannedBraking * d));
        }

        if (level.FinishByCollision)
        {
            var toFinish = MathF.Max(level.Finish - s, 0f);
            plan = MathF.Min(plan, MathF.Sqrt(BarrierSpeed * BarrierSpeed + 2f * PlannedBraking * toFinish));
        }

        var zones = level.SpeedZones;
        for (var i = 0; i < zones.Count; i++) // by index: a foreach over the interface would allocate every step
        {
            var zone = zones[i];
            if (s >= zone.From && s <= zone.To)
                return zone.Speed; // jumps need this speed whatever else is ahead
            if (zone.From > s)
                plan = MathF.Min(plan, MathF.Sqrt(zone.Speed * zone.Speed + 2f * PlannedBraking * (zone.From - s)));
        }

        return MathF.Max(plan, 6f);
    }
}
