using System.Numerics;
using GateRally.Engine;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{

    /// <summary>Share of the engine's force at the front wheels (the rest at the rear), and of the brakes.</summary>
    public float FrontDriveShare { get; set; } = 0.35f;
    public float FrontBrakeShare { get; set; } = 0.6f;

    /// <summary>Slip angle at which a tyre grips hardest, degrees; past it the grip falls toward
    /// <see cref="SlidingGrip"/> of the peak.</summary>
    public float PeakSlipDegrees { get; set; } = 7f;
    public float SlidingGrip { get; set; } = 0.8f;

    /// <summary>Rear tyres grip this much more than the fronts, so that at the limit the nose runs wide first
    /// (steady understeer) instead of both ends sliding together.</summary>
    public float RearGripBias { get; set; } = 1.1f;

    /// <summary>Rear grip left while the handbrake locks the rear wheels, fraction of the peak.</summary>
    public float HandbrakeGrip { get; set; } = 0.45f;

    /// <summary>Air drag, N per (m/s)². Rolling drag comes from the surface under each wheel (<see cref="SurfaceFeel"/>).</summary>
    public float AirDrag { get; set; } = 0.4f;

    /// <summary>Extra sideways grip at top speed, as a share of the tyre's own (none at a standstill, growing
    /// with speed): an arcade car still turns at speed where a real one would need a wide arc. Braking and
    /// traction keep the plain grip.</summary>
    public float HighSpeedCornering { get; set; } = 1.3f;

    /// <summary>Sideways grip multiplier at a speed along the nose, m/s.</summary>
    public float CorneringGrip(float speed) => 1f + HighSpeedCornering * Math.Clamp(MathF.Abs(speed) / Tuning.TopSpeed, 0f, 1f);

    /// <summary>Slowing when neither pedal is pressed, m/s² at speed (less below 10 m/s): letting off before a
    /// bend takes off speed the way an arcade driver expects, not only the air's drag.</summary>
    public float EngineBraking { get; set; } = 1.8f;

    /// <summary>Reverse gear: top speed in km/h and force as a fraction of the engine's.</summary>
    public float ReverseTopSpeedKmh { get; set; } = 28f;
    public float ReverseForceShare { get; set; } = 0.6f;

    /// <summary>Torque that turns the body back upright, N·m per radian of tilt, on the ground and in the air;
    /// in the air the tumble is also damped, N·m per rad/s.</summary>
    public float UprightTorque { get; set; } = 2500f;
    public float AirUprightTorque { get; set; } = 7000f;
    public float AirTumbleDamping { get; set; } = 2200f;

    /// <summary>Below this speed along the nose (m/s) the brake pedal selects reverse.</summary>
    private const float StandstillSpeed = 0.8f;

    private float driveForce;   // newtons, + forward, this step, all wheels
    private float brakeForce;   // newtons, this step, all wheels

    /// <summary>Engine and brake demand for the whole car from the pedals and the current speed.</summary>
    private void ComputeDemand(float vLong)
    {
        var input = CurrentInput;
        driveForce = 0f;
        brakeForce = 0f;
        if (input.Throttle > 0f)
        {
            if (vLong < -StandstillSpeed)
                brakeForce += input.Throttle * Tuning.BrakeForce;   // throttle while rolling back stops first
            else
                driveForce += input.Throttle * Tuning.EngineForce * Governor(vLong, Tuning.TopSpeed);
        }

        if (input.Throttle <= 0.05f && input.Brake <= 0.05f && MathF.Abs(vLong) > StandstillSpeed)
            brakeForce += EngineBraking * Tuning.Mass * MathF.Min(1f, MathF.Abs(vLong) / 10f);

        if (input.Brake > 0f)
        {
            if (vLong > StandstillSpeed)
                brakeForce += input.Brake * Tuning.BrakeForce;
            else if (input.Throttle <= 0.05f)
                driveForce -= input.Brake * Tuning.EngineForce * ReverseForceShare * Governor(-vLong, ReverseTopSpeedKmh / 3.6f);
        }
    }

    /// <summary>Full force until about 75 % of the top speed, fading to none a little above it, so that against
    /// air drag and rolling resistance the car holds the top speed.</summary>
    private static float Governor(float speed, float top)
    {
        var cut = top * 1.03f;
        return Math.Clamp((cut - speed) / (0.25f * top), 0f, 1f);
    }

    /// <summary>Grip fraction for a slip angle: rises to 1 at the peak, then falls toward the sliding grip.</summary>
    private float SlipCurve(float slipAngle)
    {
        var x = slipAngle / (PeakSlipDegrees * MathF.PI / 180f);
        if (x < 1f)
            return MathF.Sin(x * MathF.PI / 2f);
        return SlidingGrip + (1f - SlidingGrip) * MathF.Exp(-0.6f * (x - 1f));
    }

    /// <summary>Tyre force per grounded wheel from one body state: drive, brakes, rolling and side grip,
    /// inside the friction circle of the wheel's load.</summary>
    private void ComputeTyres(float dt)
    {
        var body = Body!;
        var fwd = Transform.Forward;
        var up = Transform.Up;
        ComputeDemand(Vector3.Dot(body.Velocity, fwd));
        var steered = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -SteerAngleDegrees * MathF.PI / 180f));
        var handbrake = CurrentInput.Handbrake;
        var cornering = CorneringGrip(ForwardSpeed);

        // Never push a wheel past standing still in one step: half the force that would cancel its slide.
        var cancel = 0.5f * Tuning.Mass / MathF.Max(1, wheelCount) / dt;
        for (var i = 0; i < wheelCount; i++)
        {
            ref var w = ref wheels[i];
            if (!w.Grounded || w.Load <= 0f)
                continue;
            var n = w.ContactNormal;
            var dir = w.Front ? steered : fwd;
            dir -= n * Vector3.Dot(dir, n);
            if (dir.LengthSquared() < 1e-6f)
                continue;
            dir = Vector3.Normalize(dir);
            var side = Vector3.Cross(dir, n);   // the wheel's right
            var vl = Vector3.Dot(w.ContactVelocity, dir);
            var vs = Vector3.Dot(w.ContactVelocity, side);
            var locked = handbrake && !w.Front;
            var peak = Tuning.Grip * w.Feel.Grip * w.Load * (locked ? HandbrakeGrip : w.Front ? 1f : RearGripBias);
            var peakSide = peak * cornering;

            var axleDrive = w.Front ? FrontDriveShare : 1f - FrontDriveShare;
            var axleBrake = w.Front ? FrontBrakeShare : 1f - FrontBrakeShare;
            // Wedged, the drive goes to the spinning front wheels: the rear ones pushing on as well only pressed the
            // nose harder into the post, and the curved nose then held the car off the steered side.
            var fLong = locked || (IsWedged && !w.Front) ? 0f : driveForce * axleDrive * 0.5f;
            var rolling = (w.Feel.RollingDrag + w.Feel.SoftDrag * MathF.Abs(vl)) * w.Load;
            var stopping = locked ? peak : brakeForce * axleBrake * 0.5f + rolling;
            fLong -= MathF.Sign(vl) * MathF.Min(stopping, MathF.Abs(vl) * cancel);

            var slip = MathF.Atan2(MathF.Abs(vs), MathF.Abs(vl));
            w.SlipAngle = slip;
            var fLat = -MathF.Sign(vs) * MathF.Min(peakSide * SlipCurve(slip), MathF.Abs(vs) * cancel);
            // Pinned nose-first and steered: the blocked front wheels spin (see IsWedged).
            if (w.Front && IsWedged)
            {
                fLat = 0f;
                fLong = MathF.Max(fLong, CurrentInput.Throttle * SlidingGrip * peak);
            }

            // Friction ellipse: the long way the plain grip, sideways the cornering grip.
            var el = fLong / peak;
            var es = fLat / peakSide;
            var total = MathF.Sqrt(el * el + es * es);
            if (total > 1f)
            {
                fLong /= total;
                fLat /= total;
            }

            w.TyreForce = dir * fLong + side * fLat;
        }
    }

    /// <summary>Air drag, and the torque that keeps the body upright (stronger in the air so jumps land on the
    /// wheels).</summary>
    private void ApplyBodyAids(float dt)
    {
        var body = Body!;
        var v = body.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        var speed = flat.Length();
        if (speed > 0.01f)
            body.ApplyImpulse(-flat * (AirDrag * speed * dt));

        var up = Transform.Up;
        var axis = Vector3.Cross(up, Vector3.UnitY);
        var sin = axis.Length();
        var tilt = MathF.Atan2(sin, Vector3.Dot(up, Vector3.UnitY));
        var airborne = WheelsOnGround == 0;
        var torque = Vector3.Zero;
        // Only while the roof still points up: a car on its side or roof stays there until it is reset,
        // rather than righting itself by magic.
        if (sin > 1e-4f && up.Y > 0.1f)
            torque += axis / sin * (tilt * (airborne ? AirUprightTorque : UprightTorque));
        if (airborne)
        {
            var w = body.AngularVelocity;
            var tumble = w - Vector3.UnitY * w.Y;
            torque -= tumble * AirTumbleDamping;
        }

        if (torque != Vector3.Zero)
            body.ApplyAngularImpulse(torque * dt);
    }

    private void UpdateReadouts(float dt)
    {
        var body = Body!;
        var v = body.Velocity;
        ForwardSpeed = Vector3.Dot(v, Transform.Forward);
        SpeedKmh = v.Length() * 3.6f;

        // Engine speed through a five-gear box: each gear spans an equal slice of the top speed.
        var speed = MathF.Abs(ForwardSpeed);
        var rpm = GearBox.RpmAt(speed, Tuning.TopSpeed);
        var rev = MathF.Max(CurrentInput.Throttle, speed < StandstillSpeed ? CurrentInput.Brake : 0f);
        if (!IsGrounded)
            rpm = 0.2f + 0.8f * rev;
        else if (speed < 2f)
            rpm = MathF.Max(rpm, 0.2f + 0.45f * rev);
        EngineRpmFraction += (rpm - EngineRpmFraction) * MathF.Min(1f, 8f * dt);
        EngineLoad += (rev - EngineLoad) * MathF.Min(1f, 6f * dt);
    }
}
