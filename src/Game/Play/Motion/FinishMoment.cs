using System.Collections.Immutable;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Motion;

/// <summary>
/// Marks the moment a level is completed where the car is: a flash of light and a burst of confetti. On the
/// stunt course the finish takes the car out of the scene at that moment and the camera stays where it was,
/// so the burst is what the player sees of the car's arrival. It watches the "Complete" panel and the car; it
/// changes neither. Fires once per scene load.
/// </summary>
public sealed class FinishMoment : Component
{
    public int Pieces = 56;

    /// <summary>Seconds the confetti stays.</summary>
    public float ConfettiLife = 3.5f;

    private static readonly ImmutableArray<Colour> ConfettiColours =
    [
        new(255, 214, 64), new(240, 80, 90), new(80, 200, 255), new(120, 230, 120), new(250, 250, 250), new(200, 120, 255),
    ];

    private SceneObject? car;
    private Vector3 lastCarPosition;
    private bool fired;

    /// <summary>Whether the burst has been set off in this scene.</summary>
    public bool Fired => fired;

    public static FinishMoment Build(Scene scene) => scene.CreateObject("FinishMoment").AddComponent(new FinishMoment());

    protected override void LateTick()
    {
        if (fired)
            return;
        if (car is null || car.IsDestroyed)
            car = FindWithTag(Tags.Car);

        if (car is { IsDestroyed: false, ActiveInHierarchy: true })
            lastCarPosition = car.Transform.Position;
        if (car is null || LevelOutcome.Panel(this, LevelOutcome.CompletePanel)?.ActiveSelf != true)
            return;
        fired = true;
        // A car the finish took out still stands where it was taken.
        Burst(car.IsDestroyed ? lastCarPosition : car.Transform.Position);
    }

    private void Burst(Vector3 at)
    {
        var flash = Scene.CreateObject("Finish Flash");
        flash.Transform.Position = at + new Vector3(0f, 1f, 0f);
        flash.AddComponent(new ShapeView { Kind = ShapeKind.Sphere, Size = new Vector3(1f), Colour = new Colour(255, 250, 220, 200), Emissive = true });
        flash.AddComponent(new FlashFade());

        for (var i = 0; i < Pieces; i++)
        {
            // Spread evenly round the circle and up the cone with a golden-angle step: varied, and the same every time.
            var angle = i * 2.39996f;
            var lift = 0.35f + 0.65f * ((i * 0.618034f) % 1f);
            var speed = 5f + 4f * ((i * 0.414214f) % 1f);
            var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var piece = Scene.CreateObject("Confetti");
            piece.Transform.Position = at + new Vector3(0f, 1.2f, 0f) + outward * 0.4f;
            piece.Transform.LocalRotation = Transform.Yaw(i * 37f);
            piece.AddComponent(new ShapeView { Size = new Vector3(0.28f, 0.04f, 0.18f), Colour = ConfettiColours[i % ConfettiColours.Length], Emissive = true });
            piece.AddComponent(new ConfettiPiece
            {
                Velocity = outward * speed * (1f - lift * 0.5f) + new Vector3(0f, 6f + 6f * lift, 0f),
                Spin = 180f + 360f * lift,
                Floor = at.Y - 0.4f,
            });
            Destroy(piece, ConfettiLife + 0.5f * lift);
        }
    }
}

/// <summary>A confetti piece: thrown, slowed by the air, falling and tumbling until it lies on the ground.</summary>
public sealed class ConfettiPiece : Component
{
    public Vector3 Velocity;

    /// <summary>Tumble, degrees per second.</summary>
    public float Spin;

    /// <summary>Height it comes to rest at, metres.</summary>
    public float Floor;

    protected override void Tick()
    {
        var dt = Clock.Delta;
        if (Transform.Position.Y <= Floor)
            return;
        // Paper falls slowly: strong drag, light gravity.
        Velocity += new Vector3(0f, -6f, 0f) * dt;
        Velocity *= MathF.Max(0f, 1f - 1.6f * dt);
        Transform.Position += Velocity * dt;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Spin * dt * MathF.PI / 180f));
    }
}

/// <summary>A flash that swells and fades out in <see cref="Duration"/> seconds, then goes.</summary>
public sealed class FlashFade : Component
{
    public float Duration = 0.6f;
    public float Grow = 6f;

    private float age;
    private ShapeView? view;

    protected override void Created()
    {
        view = GetComponent<ShapeView>();
        Destroy(SceneObject, Duration);
    }

    protected override void Tick()
    {
        age += Clock.Delta;
        var t = Math.Clamp(age / Duration, 0f, 1f);
        Transform.LocalScale = new Vector3(1f + Grow * t);
        if (view is not null)
            view.Colour = view.Colour with { A = (byte)(200 * (1f - t)) };
    }
}
