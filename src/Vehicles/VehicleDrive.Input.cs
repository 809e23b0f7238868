using GateRally.Engine;
using GateRally.Engine.Platform;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    private const int ControlsRescanSteps = 30;

    private OnScreenControls? onScreen;
    private int controlsRescanIn;
    private float steerState;

    /// <summary>
    /// Commands from an autopilot or a test; while set they replace the player's keys, pad and on-screen
    /// controls. Read every fixed step.
    /// </summary>
    public VehicleDriveInput? ExternalInput { get; set; }

    /// <summary>
    /// Sees each fixed step's commands once they are read and returns the ones the step uses: a recorder keeps
    /// them and hands them back, a replay returns its own. Null: the commands stand.
    /// </summary>
    public Func<VehicleDriveInput, VehicleDriveInput>? CommandFilter { get; set; }

    /// <summary>False: the vehicle takes no commands at all (it coasts), whoever gives them.</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>The commands used in the last fixed step, after clamping.</summary>
    public VehicleDriveInput CurrentInput { get; private set; }

    /// <summary>
    /// The driver is slowing the car: the brake held while rolling forwards (held at a standstill or rolling
    /// back it drives in reverse), throttle held while rolling back, or the handbrake. Brake lamps follow it.
    /// </summary>
    public bool IsBraking =>
        CurrentInput.Handbrake
        || (CurrentInput.Brake > 0.05f && ForwardSpeed > BrakingSpeed)
        || (CurrentInput.Throttle > 0.05f && ForwardSpeed < -BrakingSpeed);

    /// <summary>Speed along the car (m/s) above which a pedal against the motion counts as braking.</summary>
    private const float BrakingSpeed = 0.5f;

    /// <summary>
    /// How fast the wheels turn toward a held key or stick, share of full lock per second: brisk at walking pace,
    /// calmer at top speed (where full lock is a small angle already), so a held key builds a turn and a tap
    /// stays a small correction. On release, or steering the other way, they come back at the return rate.
    /// </summary>
    public float SteerRate { get; set; } = 7f;
    public float SteerRateAtTop { get; set; } = 4.5f;
    public float SteerReturnRate { get; set; } = 9f;

    /// <summary>How far past the grip limit full lock may go at speed, as a multiple of that limit's angle.</summary>
    public float SteerOverdrive { get; set; } = 1.25f;

    private void ReadDriverInput()
    {
        if (!InputEnabled)
        {
            CurrentInput = VehicleDriveInput.None;
            return;
        }

        if (ExternalInput is { } external)
        {
            CurrentInput = external.Clamped();
            return;
        }

        var keys = Runtime.Input;
        var throttle = keys.Throttle;
        var brake = keys.Brake;
        var steer = keys.Steer;
        var controls = FindOnScreenControls();
        if (controls is not null)
        {
            throttle = MathF.Max(throttle, controls.Throttle);
            brake = MathF.Max(brake, controls.Brake);
            steer += controls.Steer;
        }

        if (VehicleInputSettings.Of(Runtime).SteeringAssist)
            steer += AssistSteer(steer);

        CurrentInput = new VehicleDriveInput(throttle, brake, steer, keys.Handbrake).Clamped();
    }

    /// <summary>Metres per second of sideways slide that the assist answers with a full counter-steer.</summary>
    public const float AssistSlideForFullLock = 8f;

    /// <summary>
    /// Steering toward where the vehicle is really going when it slides sideways, fading out as the player steers
    /// harder themselves, so a light hand gets caught and a deliberate drift is left alone. At most a third of lock.
    /// </summary>
    private float AssistSteer(float playerSteer)
    {
        if (Body is not { } body || MathF.Abs(ForwardSpeed) < 3f)
            return 0f;
        var slide = System.Numerics.Vector3.Dot(body.Velocity, Transform.Right);
        var wanted = Math.Clamp(slide / AssistSlideForFullLock, -1f, 1f) / 3f;
        return wanted * MathF.Max(0f, 1f - MathF.Abs(playerSteer) * 2f);
    }

    /// <summary>The active on-screen controls, looked up again only now and then while there are none.</summary>
    private OnScreenControls? FindOnScreenControls()
    {
        if (onScreen is not null && !onScreen.IsAlive)
            onScreen = null;
        if (onScreen is null)
        {
            if (controlsRescanIn-- > 0)
                return null;
            controlsRescanIn = ControlsRescanSteps;
            onScreen = Scene.FindFirst<OnScreenControls>();
        }

        return onScreen is { IsActiveAndEnabled: true } ? onScreen : null;
    }

    /// <summary>Moves the steering toward the command at a limited rate, so a key press does not snap the wheels.</summary>
    private void UpdateSteering(float dt)
    {
        var target = CurrentInput.Steer;
        var returning = MathF.Abs(target) < MathF.Abs(steerState) || MathF.Sign(target) != MathF.Sign(steerState);
        var t = Math.Clamp(MathF.Abs(ForwardSpeed) / Tuning.TopSpeed, 0f, 1f);
        var rate = (returning ? SteerReturnRate : SteerRate + (SteerRateAtTop - SteerRate) * t) * dt;
        steerState += Math.Clamp(target - steerState, -rate, rate);

        SteerAngleDegrees = steerState * SteerLockDegrees(MathF.Abs(ForwardSpeed));
    }

    /// <summary>
    /// Steering lock at a speed (m/s), degrees. It narrows with speed between the tuning's two locks, and never
    /// asks much more of the tyres than they give: at most <see cref="SteerOverdrive"/> times the angle whose
    /// corner would need all the grip there is (so full lock slides a little at speed, but does not spin).
    /// </summary>
    public float SteerLockDegrees(float speed)
    {
        var t = Math.Clamp(speed / (0.85f * Tuning.TopSpeed), 0f, 1f);
        var byCurve = Tuning.MaxSteerDegrees + (Tuning.HighSpeedSteerDegrees - Tuning.MaxSteerDegrees) * MathF.Sqrt(t);
        if (speed < 1f)
            return byCurve;
        var grip = Tuning.Grip * FrontSurfaceGrip() * CorneringGrip(speed);
        var gripLimit = MathF.Atan(wheelBase * grip * 9.81f / (speed * speed)) * 180f / MathF.PI;
        return MathF.Min(byCurve, SteerOverdrive * gripLimit);
    }
}
