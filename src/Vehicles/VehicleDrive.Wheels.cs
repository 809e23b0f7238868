using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    /// <summary>Child objects that stand for the wheels, front left first; each wheel's authored local position
    /// is its centre with the spring fully extended.</summary>
    public static readonly ImmutableArray<string> WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    /// <summary>Anti-roll bar rate per axle, N per metre of left-right compression difference.</summary>
    public float AntiRollRate { get; set; } = 22000f;

    private readonly Wheel[] wheels = new Wheel[4];
    private int wheelCount;
    private float wheelBase = 2.7f;   // metres between the axles, from the wheels found

    /// <summary>One wheel: where it hangs, and what it sensed and pushed in the last fixed step.</summary>
    private struct Wheel
    {
        public SceneObject? Visual;
        public Vector3 RestCentre;   // local, spring fully extended
        public Vector3 Anchor;       // local, top of the suspension travel
        public bool Front;

        // Per fixed step.
        public bool Grounded;
        public float Compression;    // metres, 0 .. travel
        public Vector3 AnchorWorld;
        public Vector3 ContactPoint;
        public Vector3 ContactNormal;
        public Vector3 AnchorVelocity;
        public Vector3 ContactVelocity;
        public float SpringForce;    // newtons along the body's up
        public float Load;           // newtons of normal load the tyre grips with
        public Vector3 TyreForce;    // newtons, world
        public float SlipAngle;      // radians between the wheel's heading and its travel
        public SurfaceKind Surface;  // what the ray found under the wheel
        public SurfaceFeel Feel;

        // Surface look-up cache, kept across steps: the ground collider last hit, its own kind, the road last on.
        public Collider? GroundCollider;
        public SurfaceKind GroundKind;
        public RoadStrip? LastRoad;

        // Visual only.
        public float SpinAngle;      // radians
        public float SpinRate;       // radians per second
    }

    /// <summary>Wheels touching the ground, by index in <see cref="WheelNames"/> order.</summary>
    public bool IsWheelGrounded(int index) => index >= 0 && index < wheelCount && wheels[index].Grounded;

    /// <summary>Angle between a wheel's heading and its travel over the ground, degrees (0 when airborne).</summary>
    public float WheelSlipDegrees(int index) => index >= 0 && index < wheelCount && wheels[index].Grounded ? wheels[index].SlipAngle * 180f / MathF.PI : 0f;

    /// <summary>Load a wheel grips with, newtons.</summary>
    public float WheelLoad(int index) => index >= 0 && index < wheelCount ? wheels[index].Load : 0f;

    /// <summary>Spring compression of a wheel in metres (0 fully extended).</summary>
    public float WheelCompression(int index) => index >= 0 && index < wheelCount ? wheels[index].Compression : 0f;

    private void FindWheels()
    {
        wheelCount = 0;
        foreach (var name in WheelNames)
        {
            var o = SceneObject.FindChild(name);
            if (o is null)
                continue;
            var rest = o.Transform.LocalPosition;
            wheels[wheelCount++] = new Wheel
            {
                Visual = o,
                RestCentre = rest,
                Anchor = rest + new Vector3(0, Tuning.SuspensionTravel, 0),
                Front = name[5] == 'F',
            };
        }

        float front = 0f, rear = 0f;
        int nf = 0, nr = 0;
        for (var i = 0; i < wheelCount; i++)
        {
            if (wheels[i].Front) { front += wheels[i].RestCentre.Z; nf++; }
            else { rear += wheels[i].RestCentre.Z; nr++; }
        }

        if (nf > 0 && nr > 0)
            wheelBase = MathF.Max(0.5f, front / nf - rear / nr);
    }

    /// <summary>Ray casts for every wheel from one body state; nothing is pushed yet.</summary>
    private void SenseWheels()
    {
        var body = Body!;
        var up = Transform.Up;
        var world = Transform.WorldMatrix;
        var reach = Tuning.SuspensionTravel + Tuning.WheelRadius;
        var grounded = 0;
        for (var i = 0; i < wheelCount; i++)
        {
            ref var w = ref wheels[i];
            w.AnchorWorld = Vector3.Transform(w.Anchor, world);
            w.AnchorVelocity = body.GetPointVelocity(w.AnchorWorld);
            w.TyreForce = Vector3.Zero;
            w.SpringForce = 0f;
            w.Load = 0f;
            w.SlipAngle = 0f;
            if (Scene.Physics.RayCast(w.AnchorWorld, -up, reach, out var hit, body) && hit.Distance <= reach)
            {
                w.Grounded = true;
                w.Compression = Math.Clamp(reach - hit.Distance, 0f, Tuning.SuspensionTravel);
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal.LengthSquared() > 0.5f ? Vector3.Normalize(hit.Normal) : up;
                w.ContactVelocity = body.GetPointVelocity(hit.Point);
                SenseSurface(ref w, hit.Collider);
                grounded++;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
            }
        }

        WheelsOnGround = grounded;
        SummariseSurface();
    }

    /// <summary>Spring, damper and anti-roll force per wheel, all from the sensed state.</summary>
    private void ComputeSuspension()
    {
        var up = Transform.Up;
        var staticLoad = Tuning.Mass * 9.81f / MathF.Max(1, wheelCount);
        for (var i = 0; i < wheelCount; i++)
        {
            ref var w = ref wheels[i];
            if (!w.Grounded)
                continue;
            // Compression speed from the body's motion at the anchor (the ground is taken as still).
            var closing = -Vector3.Dot(w.AnchorVelocity, up);
            w.SpringForce = Tuning.SpringRate * w.Compression + Tuning.DamperRate * closing;
        }

        // Anti-roll: the more compressed wheel of an axle lifts, its partner is pulled down.
        for (var i = 0; i + 1 < wheelCount; i += 2)
        {
            ref var a = ref wheels[i];
            ref var b = ref wheels[i + 1];
            if (!a.Grounded && !b.Grounded)
                continue;
            var roll = AntiRollRate * (a.Compression - b.Compression);
            a.SpringForce += roll;
            b.SpringForce -= roll;
        }

        for (var i = 0; i < wheelCount; i++)
        {
            ref var w = ref wheels[i];
            // A wheel only pushes; it never sucks the body down. Grip stops growing past three static loads,
            // so a hard landing cannot turn into a sideways kick.
            w.SpringForce = w.Grounded ? MathF.Max(0f, w.SpringForce) : 0f;
            w.Load = MathF.Min(w.SpringForce, 3f * staticLoad);
        }
    }

    /// <summary>Applies every wheel's spring and tyre push in one go, after all were computed.</summary>
    private void ApplyWheelImpulses()
    {
        const float dt = GameClock.FixedDelta;
        var body = Body!;
        var up = Transform.Up;
        var com = body.WorldCentreOfMass;
        for (var i = 0; i < wheelCount; i++)
        {
            ref var w = ref wheels[i];
            if (!w.Grounded)
                continue;
            if (w.SpringForce > 0f)
                body.ApplyImpulse(up * (w.SpringForce * dt), w.AnchorWorld);
            if (w.TyreForce != Vector3.Zero)
            {
                // Tyre forces act at the wheel's plan position but at centre-of-mass height: pushed at the
                // contact patch, the car rolled over in quick direction changes.
                var p = w.ContactPoint + up * (Vector3.Dot(com - w.ContactPoint, up) - TyreForceDrop);
                body.ApplyImpulse(w.TyreForce * dt, p);
            }
        }
    }

    /// <summary>How far below the centre of mass the tyre forces act, metres (a little body lean, no roll-over).</summary>
    public float TyreForceDrop { get; set; } = 0.05f;

    private void UpdateWheelVisuals(float dt)
    {
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngleDegrees * MathF.PI / 180f);
        for (var i = 0; i < wheelCount; i++)
        {
            ref var w = ref wheels[i];
            if (w.Visual is null)
                continue;
            if (w.Grounded)
            {
                var fwd = Transform.Forward;
                w.SpinRate = Vector3.Dot(w.ContactVelocity, fwd) / Tuning.WheelRadius;
                if (!w.Front && CurrentInput.Handbrake)
                    w.SpinRate = 0f;
            }
            else
            {
                w.SpinRate *= 0.98f;
            }

            // Forward travel turns the wheel about +X (its top moves forward).
            w.SpinAngle = (w.SpinAngle + w.SpinRate * dt) % (2f * MathF.PI);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
            w.Visual.Transform.LocalRotation = w.Front ? steer * spin : spin;
            w.Visual.Transform.LocalPosition = w.RestCentre + new Vector3(0, w.Compression, 0);
        }
    }
}
