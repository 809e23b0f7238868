using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Vehicles;

public partial class VehicleDrive
{
    /// <summary>Seconds a car must stay pinned nose-first, pedal down and steering, before its front wheels spin.</summary>
    public const float WedgeSeconds = 0.3f;

    /// <summary>Below this speed along the nose, m/s, a car pushing on the throttle counts as pinned.</summary>
    private const float PinnedSpeed = 0.6f;

    /// <summary>How far ahead of the front face the nose feels for what it is pressed against, metres.</summary>
    private const float NoseReach = 0.3f;

    /// <summary>Feelers across the front face: close enough together that a lamp post cannot slip between two.</summary>
    private const int NoseFeelers = 7;

    // Seconds pinned so far; back to 0 the moment the car moves, the pedal lifts or the nose is clear. Per vehicle.
    private float pinnedFor;

    /// <summary>
    /// The nose is pressed against something it cannot push (a post, a wall) while the driver holds the throttle
    /// and steers. The front wheels cannot roll on, so they spin: a spinning tyre pushes with its sliding grip
    /// along its heading and holds nothing sideways, and the steered wheels walk the nose round the obstacle
    /// (the curved nose lets it slide off) while the rear wheels stop driving. Without this the tyres held a
    /// centred car there until it reversed. It lasts until the car rolls off (<see cref="FreedSpeed"/>).
    /// </summary>
    public bool IsWedged => pinnedFor >= WedgeSeconds;

    /// <summary>Once wedged, the car stays so until it rolls away faster than this along its nose, m/s: the spinning
    /// tyres turn it in small lurches, and dropping back to full grip at every lurch held it there for seconds.</summary>
    private const float FreedSpeed = 2.5f;

    /// <summary>Seconds the nose may feel nothing while wedged before the wheels grip again: as it scrapes round,
    /// the feelers slip off the obstacle for a step or two.</summary>
    private const float ClearGrace = 0.15f;

    // Seconds the nose has felt nothing while wedged. Per vehicle.
    private float clearFor;

    /// <summary>Once per fixed step, after the wheels are sensed and before the tyres are worked out.</summary>
    private void SenseWedge(float dt)
    {
        var input = CurrentInput;
        var wedged = IsWedged;
        var limit = wedged ? FreedSpeed : PinnedSpeed;
        var pushing = input.Throttle > 0.3f && MathF.Abs(steerState) > 0.3f && IsGrounded && MathF.Abs(ForwardSpeed) < limit;
        if (!pushing)
        {
            pinnedFor = 0f;
            clearFor = 0f;
            return;
        }

        if (NoseBlocked())
            clearFor = 0f;
        else
        {
            clearFor += dt;
            if (!wedged || clearFor > ClearGrace)
            {
                pinnedFor = 0f;
                clearFor = 0f;
                return;
            }
        }

        pinnedFor += dt;
    }

    /// <summary>Short rays forward from just inside the front face, across its width, at bumper height.</summary>
    private bool NoseBlocked()
    {
        var world = Transform.WorldMatrix;
        var forward = Transform.Forward;
        var face = Tuning.Length * 0.5f - 0.05f;
        var height = GroundClearance + Tuning.BodyHeight * 0.5f;
        var half = Tuning.Width * 0.45f;
        for (var i = 0; i < NoseFeelers; i++)
        {
            var x = -half + 2f * half * i / (NoseFeelers - 1);
            var origin = Vector3.Transform(new Vector3(x, height, face), world);
            if (Scene.Physics.RayCast(origin, forward, NoseReach, out _, Body))
                return true;
        }

        return false;
    }
}
