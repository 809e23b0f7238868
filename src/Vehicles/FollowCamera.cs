using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Platform;
using GateRally.Engine.Rendering;

namespace GateRally.Vehicles;

/// <summary>
/// Follow camera for a vehicle: sits <see cref="Distance"/> behind and <see cref="Height"/> above it, looks a
/// little ahead, and eases after it (position, heading and rotation each damped). It follows in the late step,
/// so a disabled camera stays where it is. The game derives from it for its vehicle placement.
/// </summary>
public class FollowCamera : Component
{
    private const float ShakeDuration = 0.45f;   // seconds
    private const float ShakeAmplitude = 0.35f;  // metres at strength 1

    private Vector3 smoothPosition;
    private Quaternion smoothRotation = Quaternion.Identity;
    private Vector3 heading = Vector3.UnitZ;
    private SceneObject? followed;
    private RigidBody? followedBody;
    private float shakeLeft;
    private float shakeStrength;
    private float shakeClock;

    /// <summary>The vehicle's root object; when null, the first vehicle of the scene is followed.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Follow view: metres behind and above the vehicle's origin.</summary>
    public float Distance { get; set; } = 6f;
    public float Height { get; set; } = 2.5f;

    /// <summary>Close chase view: metres behind and above.</summary>
    public float NearDistance { get; set; } = 3.4f;
    public float NearHeight { get; set; } = 1.5f;

    /// <summary>Metres ahead of the vehicle, and above its origin, that the camera looks at.</summary>
    public float LookAhead { get; set; } = 3f;
    public float LookHeight { get; set; } = 1f;

    /// <summary>Damping rates per second: higher follows tighter. Position, heading (yaw lag), rotation.</summary>
    public float PositionDamping { get; set; } = 7f;
    public float HeadingDamping { get; set; } = 4f;
    public float RotationDamping { get; set; } = 10f;

    /// <summary>Gap kept between the camera and a wall or post between it and the vehicle, metres.</summary>
    public float WallMargin { get; set; } = 0.35f;

    /// <summary>True in the close chase view, false in the follow view.</summary>
    public bool IsNearView { get; private set; }

    /// <summary>
    /// Begin in the close view. Level scenes press their dashboard button once as they load, so their camera
    /// starts near and that press brings it out to the follow view.
    /// </summary>
    public bool StartInNearView
    {
        get => startInNearView;
        set => IsNearView = startInNearView = value;
    }

    private bool startInNearView;

    /// <summary>Seconds of shake left (0 when still).</summary>
    public float ShakeRemaining => shakeLeft;

    /// <summary>Runs first in the creation step, before the camera's own set-up.</summary>
    protected virtual void CreatingPlacement() { }

    protected sealed override void Created()
    {
        CreatingPlacement();
        SetUp();
    }

    private void SetUp()
    {
        if (GetComponent<CameraView>() is null)
            SceneObject.AddComponent(new CameraView());
        // The player's saved choice, so the view is the same in every scene and after a restart.
        VehicleCameraConfig.Of(Runtime).ApplyTo(this);
        smoothPosition = Transform.Position;
        smoothRotation = Transform.Rotation;
    }

    /// <summary>Switches between the follow view and the close chase view.</summary>
    public void ToggleView() => IsNearView = !IsNearView;

    /// <summary>A short shake, strength 0..1 (a hard crash is 1); a stronger shake replaces a weaker one.</summary>
    public void Shake(float strength)
    {
        if (!(strength > 0f))
            return;
        shakeStrength = shakeLeft > 0f ? MathF.Max(shakeStrength, MathF.Min(strength, 1f)) : MathF.Min(strength, 1f);
        shakeLeft = ShakeDuration;
    }

    /// <summary>Jumps to the resting follow placement at once (after a teleport or a scene start).</summary>
    public void SnapToTarget()
    {
        var target = ResolveTarget();
        if (target is null)
            return;
        if (followedBody?.SceneObject != target)
            followedBody = target.GetComponent<RigidBody>();
        heading = FlatForward(target, heading);
        Desired(target, out smoothPosition, out var look);
        smoothPosition = KeepInSight(target, smoothPosition);
        smoothRotation = LookRotation(look - smoothPosition, smoothRotation);
        Transform.Position = smoothPosition;
        Transform.Rotation = smoothRotation;
    }

    protected override void LateTick()
    {
        if (Runtime.Input.CameraPressed)
            ToggleView();
        var target = ResolveTarget();
        if (target is null)
            return;
        if (target != followed)
        {
            followed = target;
            followedBody = target.GetComponent<RigidBody>();
            SnapToTarget();
            return;
        }

        var dt = Clock.Delta;
        var wanted = FlatForward(target, heading);
        var eased = Vector3.Lerp(heading, wanted, Ease(HeadingDamping, dt));
        // Half-way through a U-turn of the heading the blend can vanish; take the wanted heading then.
        heading = eased.LengthSquared() > 1e-6f ? Vector3.Normalize(eased) : wanted;
        Desired(target, out var position, out var look);
        smoothPosition = KeepInSight(target, Vector3.Lerp(smoothPosition, position, Ease(PositionDamping, dt)));
        smoothRotation = Quaternion.Slerp(smoothRotation, LookRotation(look - smoothPosition, smoothRotation), Ease(RotationDamping, dt));

        var shake = Vector3.Zero;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            shakeClock += dt;
            var amp = ShakeAmplitude * shakeStrength * (shakeLeft / ShakeDuration);
            // Two incommensurate sines: a rattle that never repeats within the shake, with no random numbers.
            shake = new Vector3(MathF.Sin(shakeClock * 71f), MathF.Sin(shakeClock * 53f + 1.7f), 0f) * amp;
            shake = Vector3.Transform(shake, smoothRotation);
            shake = ShakeClear(smoothPosition, shake);
        }

        Transform.Position = smoothPosition + shake;
        Transform.Rotation = smoothRotation;
    }

    /// <summary>The rattle, cut short where it would take the camera closer than half the wall margin to a solid
    /// thing: the camera may sit right at the margin after a hit, and must not shake through the wall.</summary>
    private Vector3 ShakeClear(Vector3 camera, Vector3 shake)
    {
        var length = shake.Length();
        if (length < 1e-4f)
            return shake;
        var keep = WallMargin * 0.5f;
        if (!Scene.Physics.RayCast(camera, shake / length, length + keep * 3f, out var hit, followedBody) || hit.Normal.LengthSquared() < 0.5f)
            return shake;
        // Held off the hit face by the kept gap, measured square to it; the camera itself is no nearer than that.
        var n = Vector3.Normalize(hit.Normal);
        var gap = Vector3.Dot(camera + shake - hit.Point, n);
        return gap >= keep ? shake : shake + n * MathF.Min(keep - gap, MathF.Max(0f, -Vector3.Dot(shake, n)));
    }

    private SceneObject? ResolveTarget()
    {
        if (Target is { IsDestroyed: true })
            Target = null;
        if (Target is not null)
            return Target.ActiveInHierarchy ? Target : null;
        return Scene.FindFirst<VehicleDrive>()?.SceneObject;
    }

    /// <summary>
    /// Pulls the camera in front of the first solid thing between the vehicle and it (walls, posts, trees;
    /// triggers and the vehicle itself are not seen), so it never looks through one. It eases back out once
    /// the view is clear, since the smoothed position follows on from here.
    /// </summary>
    private Vector3 KeepInSight(SceneObject target, Vector3 camera)
    {
        // From the body's middle height: a ray from higher up would clear a low wall right behind the car and
        // leave the camera beyond it, looking at the car over the wall.
        var pivot = DrawnPosition(target) + Vector3.UnitY * SightHeight;
        var share = ClearShare(pivot, camera);
        if (share >= 1f)
            return camera;
        // Blocked close behind: rise over the car rather than sit in it, as far as that view is clear too.
        var pulled = pivot + (camera - pivot) * share;
        var lifted = pulled + Vector3.UnitY * (LiftWhenBlocked * (1f - share));
        return pivot + (lifted - pivot) * ClearShare(pivot, lifted);
    }

    /// <summary>Height above the vehicle's origin from which the camera's line of sight is checked, metres.</summary>
    public float SightHeight { get; set; } = 0.7f;

    /// <summary>How far the camera rises, metres, when something right behind the vehicle blocks the view.</summary>
    public float LiftWhenBlocked { get; set; } = 2.5f;

    /// <summary>
    /// Share of the way from <paramref name="pivot"/> to <paramref name="camera"/> that is clear of solid things
    /// with the margin kept (1 when all of it is): three rays, to the camera and to either side of it by the
    /// margin, so the view's near edge does not graze a post beside the camera either.
    /// </summary>
    private float ClearShare(Vector3 pivot, Vector3 camera)
    {
        var ray = camera - pivot;
        var length = ray.Length();
        if (length < 1e-3f)
            return 1f;
        var side = Vector3.Cross(ray / length, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * WallMargin : Vector3.Zero;
        var share = 1f;
        for (var k = -1; k <= 1; k++)
        {
            var to = ray + side * k;
            var reach = to.Length() + WallMargin;
            if (Scene.Physics.RayCast(pivot, to, reach, out var hit, followedBody))
                share = MathF.Min(share, (hit.Distance - WallMargin) / (reach - WallMargin));
        }

        return Math.Clamp(share, MathF.Min(1f, 0.3f / length), 1f);
    }

    /// <summary>Where the vehicle is drawn this frame (between its last two physics steps), so the camera
    /// moves with what is on screen.</summary>
    private Vector3 DrawnPosition(SceneObject target) =>
        followedBody is { } b && b.SceneObject == target ? b.DrawPosition(Runtime.FixedStepFraction) : target.Transform.Position;

    private void Desired(SceneObject target, out Vector3 position, out Vector3 look)
    {
        var origin = DrawnPosition(target);
        var distance = IsNearView ? NearDistance : Distance;
        var height = IsNearView ? NearHeight : Height;
        position = origin - heading * distance + Vector3.UnitY * height;
        look = origin + heading * LookAhead + Vector3.UnitY * LookHeight;
    }

    private static Vector3 FlatForward(SceneObject target, Vector3 fallback)
    {
        var f = target.Transform.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        return flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : fallback;
    }

    /// <summary>Fraction of the remaining gap closed in <paramref name="dt"/> seconds at <paramref name="rate"/>
    /// per second, independent of the frame rate.</summary>
    private static float Ease(float rate, float dt) => dt > 0f ? 1f - MathF.Exp(-rate * dt) : 0f;

    /// <summary>Rotation whose +Z looks along <paramref name="direction"/> with +Y as near world up as it can.</summary>
    internal static Quaternion LookRotation(Vector3 direction, Quaternion fallback)
    {
        if (direction.LengthSquared() < 1e-8f)
            return fallback;
        var z = Vector3.Normalize(direction);
        var x = Vector3.Cross(Vector3.UnitY, z);
        if (x.LengthSquared() < 1e-8f)
            return fallback;
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // Row-vector convention: each row is where a local axis points.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
