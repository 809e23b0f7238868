using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Physics;
using GateRally.Engine.Platform;
using GateRally.Engine.Rendering;

namespace GateRally.Vehicles;

/// <summary>
/// A drivable ray-cast car: a rigid body held up by four spring-damper wheels, pushed by tyre forces with a
/// slip curve, an engine with a speed governor, brakes, reverse, handbrake and a reset. The game derives from
/// it to add its level rules through the three hooks, which run before the vehicle's own handling.
/// Split by concern: input, wheels and suspension, tyres and engine, reset, building.
/// </summary>
public partial class VehicleDrive : ContactComponent
{
    /// <summary>Tuning, read at creation. Set it before the object is activated.</summary>
    public VehicleTuning Tuning { get; set; } = VehicleTuning.Standard;

    /// <summary>The body this controller pushes; found at creation on the same object.</summary>
    public RigidBody? Body { get; private set; }

    // ---- readouts, refreshed every fixed step ----

    /// <summary>Speed over the ground, km/h, always positive.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Speed along the vehicle's nose, m/s; negative when reversing.</summary>
    public float ForwardSpeed { get; private set; }

    public int WheelsOnGround { get; private set; }
    public bool IsGrounded => WheelsOnGround > 0;

    /// <summary>Engine speed 0 (idle) .. 1 (limiter) through a five-gear box; drives the engine tone's pitch.</summary>
    public float EngineRpmFraction { get; private set; }

    /// <summary>How hard the engine works, 0 (idling, coasting) .. 1 (pedal down), smoothed; drives the tone's loudness.</summary>
    public float EngineLoad { get; private set; }

    /// <summary>Current steering angle of the front wheels, degrees; positive is to the right.</summary>
    public float SteerAngleDegrees { get; private set; }

    // ---- crash response ----

    /// <summary>Number of hard impacts since creation.</summary>
    public int ImpactCount { get; private set; }

    /// <summary>Hard impacts since creation against something standing up (a wall, a post, a building), not the ground.</summary>
    public int WallHits { get; private set; }

    /// <summary>Accumulated crash damage, 0 (new) .. 1 (wrecked); only hard impacts count.</summary>
    public float Damage { get; private set; }

    /// <summary>Contact impulse above which a collision counts as an impact, N·s (about a 1.5 m/s knock).</summary>
    public float ImpactThreshold { get; set; } = 1800f;

    /// <summary>Contact impulse above which the following camera shakes, N·s.</summary>
    public float ShakeThreshold { get; set; } = 6000f;

    /// <summary>Impulse that would wreck the car in one go, N·s; damage adds impulse / this.</summary>
    public float WreckImpulse { get; set; } = 120000f;

    private AudioSource? engineSound;

    // The engine sound's authored volume: its loudness under full load. Read at creation.
    private float engineFullVolume;

    /// <summary>Engine loudness at idle and with no load, as a share of the full-load volume.</summary>
    public const float IdleLoudness = 0.35f;
    private AudioSource? impactSound;
    private readonly List<FollowCamera> cameraScratch = new();

    // ---- hooks for the game's rules ----

    /// <summary>Runs first in the creation step, before the vehicle finds its body and wheels.</summary>
    protected virtual void CreatingRules() { }

    /// <summary>Runs for every trigger the vehicle enters.</summary>
    protected virtual void TriggerRules(Collider other) { }

    /// <summary>Runs for every collision, before the vehicle's own response (sound, shake, damage).</summary>
    protected virtual void CollisionRules(Collision collision) { }

    // ---- steps ----

    protected sealed override void Created()
    {
        CreatingRules();
        SetUp();
    }

    private void SetUp()
    {
        Body = GetComponent<RigidBody>();
        effects = SceneObject.GetComponentInChildren<ParticleField>(includeInactive: true);
        FindWheels();
        var comps = SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not AudioSource a)
                continue;
            if (engineSound is null && a.Clip == SoundClips.Engine)
            {
                engineSound = a;
                engineFullVolume = a.Volume;
            }
            else if (impactSound is null && a.Clip == SoundClips.Impact)
                impactSound = a;
        }
    }

    protected override void Started()
    {
        if (engineSound is { Loop: true, IsPlaying: false })
            engineSound.Play();
    }

    protected override void Tick()
    {
        // Once per frame: the reset press is a one-frame flag, and a frame may run zero or several fixed steps.
        if (InputEnabled && ExternalInput is null && Runtime.Input.ResetPressed)
            ResetUpright();
        if (InputEnabled && ExternalInput is null && Runtime.Input.LastGatePressed)
            ReturnToLastGate();
        if (engineSound is not null)
        {
            engineSound.Pitch = 0.55f + 1.1f * EngineRpmFraction;
            // Loud under load, quiet on a lifted foot; revs add a little on top.
            var loudness = IdleLoudness + (1f - IdleLoudness) * EngineLoad;
            engineSound.Volume = engineFullVolume * loudness * (0.88f + 0.12f * EngineRpmFraction);
        }
    }

    protected override void FixedTick()
    {
        if (Body is null || !Body.IsAlive)
            return;
        const float dt = GameClock.FixedDelta;
        RememberStart();
        // Readouts first: they describe the state the last physics step left, not this step's pushes.
        UpdateReadouts(dt);
        ReadDriverInput();
        if (CommandFilter is { } filter)
            CurrentInput = filter(CurrentInput).Clamped();
        UpdateSteering(dt);
        SenseWheels();
        SenseWedge(dt);
        ComputeSuspension();
        ComputeTyres(dt);
        ApplyWheelImpulses();
        ApplyBodyAids(dt);
        UpdateWheelVisuals(dt);
        EmitDust(dt);
    }

    protected override void TriggerEntered(Collider other) => TriggerRules(other);

    protected override void Collided(Collision collision)
    {
        CollisionRules(collision);
        RespondToCollision(collision);
    }

    private void RespondToCollision(Collision collision)
    {
        var impulse = collision.Impulse;
        if (!(impulse >= ImpactThreshold))
            return;
        ImpactCount++;
        if (MathF.Abs(collision.Normal.Y) < 0.5f)
            WallHits++;
        ReboundFromWall(collision);
        Damage = MathF.Min(1f, Damage + impulse / WreckImpulse);
        EmitSparks(collision.Point, collision.Normal, impulse);
        if (impactSound is not null)
        {
            impactSound.Volume = ImpactLoudness(impulse);
            impactSound.Play();
        }

        if (impulse >= ShakeThreshold)
            FollowingCamera()?.Shake(Math.Clamp(impulse / (4f * ShakeThreshold), 0.25f, 1f));
    }

    /// <summary>The first camera that follows this vehicle (explicitly, or by default as the first vehicle).</summary>
    private FollowCamera? FollowingCamera()
    {
        cameraScratch.Clear();
        Scene.FindAll(cameraScratch);
        FollowCamera? found = null;
        foreach (var cam in cameraScratch)
        {
            if (cam.Target == SceneObject || (cam.Target is null && Scene.FindFirst<VehicleDrive>() == this))
            {
                found = cam;
                break;
            }
        }

        cameraScratch.Clear();
        return found;
    }

    /// <summary>Resets the crash counters (a repaired car).</summary>
    public void Repair()
    {
        ImpactCount = 0;
        WallHits = 0;
        Damage = 0f;
    }
}
