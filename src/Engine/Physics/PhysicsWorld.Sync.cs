using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GateRally.Engine.Physics;

/// <summary>Keeping bodies and object transforms in agreement around each step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic move longer than this in one step (metres) is a teleport, not a motion to push with.</summary>
    private const float TeleportDistance = 5f;

    /// <summary>Steps (1 s) a moved collider without a body must stand still before it is static again.</summary>
    private const int SettleSteps = 60;

    private void SyncBeforeStep(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is { } b)
                SyncBody(rb, b, dt);
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.OwnBody is { } b)
                FollowObject(c, b, dt);
        }
    }

    private static void SyncBody(RigidBody rb, JBody b, float dt)
    {
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (b.MotionType != motion)
        {
            b.MotionType = motion;
            rb.AppliedConstraints = (BodyConstraints)(-1);
        }

        if (b.AffectedByGravity != rb.UseGravity)
            b.AffectedByGravity = rb.UseGravity;

        // Jitter damps by a factor per step; drag is per second, so convert with the step length.
        if (rb.LinearDrag != rb.AppliedLinearDrag || rb.AngularDrag != rb.AppliedAngularDrag)
        {
            rb.AppliedLinearDrag = rb.LinearDrag;
            rb.AppliedAngularDrag = rb.AngularDrag;
            b.Damping = (StepDamping(rb.LinearDrag, dt), StepDamping(rb.AngularDrag, dt));
        }

        if (rb.MassDirty)
            UpdateMass(rb);

        if (motion == MotionType.Kinematic)
        {
            var pos = rb.Transform.Position;
            var rot = rb.Transform.Rotation;
            if (rb.AppliedConstraints != BodyConstraints.None)
            {
                // A kinematic body goes where its object goes; locks would fight that.
                b.AllowedMotion = MotionAxes.All;
                rb.AppliedConstraints = BodyConstraints.None;
            }

            DriveTowards(b, rb.CentreFor(pos, rot), rot, dt);
            rb.LastPosition = pos;
            rb.LastRotation = rot;
            return;
        }

        if (rb.Constraints != rb.AppliedConstraints)
        {
            rb.AppliedConstraints = rb.Constraints;
            b.AllowedMotion = ToAxes(rb.Constraints);
        }

        // Nothing on the chain touched since the last write-back: the object is where the body put it.
        var stamp = rb.Transform.ChainStamp;
        if (stamp == rb.SyncedStamp)
            return;
        rb.SyncedStamp = stamp;
        var now = rb.Transform.Position;
        var turned = rb.Transform.Rotation;
        if (now != rb.LastPosition || turned != rb.LastRotation)
        {
            // Game code placed the object: move the body there, keeping its velocity.
            b.Position = rb.CentreFor(now, turned);
            b.Orientation = turned;
            rb.LastPosition = now;
            rb.LastRotation = turned;
        }
    }

    /// <summary>
    /// A collider without a body is static; when game code moves its object a little each step (an animator) its
    /// body turns kinematic and follows with a velocity, so that contacts feel the motion and survive it. After
    /// <see cref="SettleSteps"/> still steps it is static again. A jump (level code placing it) just moves it.
    /// </summary>
    private static void FollowObject(Collider c, JBody b, float dt)
    {
        // Most colliders never move: when nothing on the chain was touched since the last look, the world
        // placement is the same and need not be derived again through the parents.
        var stamp = c.Transform.ChainStamp;
        if (stamp == c.SyncedStamp)
        {
            StandStill(c, b);
            return;
        }

        c.SyncedStamp = stamp;
        var pos = c.Transform.Position;
        var rot = c.Transform.Rotation;
        if (pos == c.SyncedPosition && rot == c.SyncedRotation)
        {
            StandStill(c, b);
            return;
        }

        var jump = Vector3.DistanceSquared(pos, c.SyncedPosition) > TeleportDistance * TeleportDistance;
        c.SyncedPosition = pos;
        c.SyncedRotation = rot;
        c.StillSteps = 0;
        if (jump && !c.Following)
        {
            b.Position = pos;
            b.Orientation = rot;
            return;
        }

        if (!c.Following)
        {
            c.Following = true;
            b.MotionType = MotionType.Kinematic;
        }

        DriveTowards(b, pos, rot, dt);
    }

    /// <summary>A step in which the collider's object did not move: a following body slows to rest and settles.</summary>
    private static void StandStill(Collider c, JBody b)
    {
        if (!c.Following)
            return;
        if ((Vector3)b.Velocity != Vector3.Zero || (Vector3)b.AngularVelocity != Vector3.Zero)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }

        if (++c.StillSteps >= SettleSteps)
        {
            b.MotionType = MotionType.Static;
            c.Following = false;
        }
    }

    /// <summary>Sets velocities so that one step of integration lands the body on the target placement.</summary>
    private static void DriveTowards(JBody b, Vector3 targetCentre, Quaternion targetRotation, float dt)
    {
        Vector3 current = b.Position;
        var delta = targetCentre - current;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            b.Position = targetCentre;
            b.Orientation = targetRotation;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            return;
        }

        var v = delta / dt;
        var w = AngularVelocityBetween(b.Orientation, targetRotation, dt);
        if ((Vector3)b.Velocity != v)
            b.Velocity = v;
        if ((Vector3)b.AngularVelocity != w)
            b.AngularVelocity = w;
    }

    /// <summary>World-axes angular velocity (rad/s) that turns <paramref name="from"/> into <paramref name="to"/> in dt.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var q = to * Quaternion.Conjugate(from);
        if (q.W < 0f)
            q = -q; // shortest way round
        var axis = new Vector3(q.X, q.Y, q.Z);
        var s = axis.Length();
        if (s < 1e-7f)
            return 2f * axis / dt;
        var angle = 2f * MathF.Atan2(s, q.W);
        return axis / s * (angle / dt);
    }

    internal static float StepDamping(float dragPerSecond, float dt) =>
        dragPerSecond <= 0f ? 0f : Math.Clamp(1f - MathF.Exp(-dragPerSecond * dt), 0f, 1f);

    private static MotionAxes ToAxes(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Dynamic bodies place their objects; what is written is remembered to spot teleports.</summary>
    private void SyncAfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Body is not { } b || b.MotionType != MotionType.Dynamic)
                continue;
            // The pose drawn as "last step" before this step's is written (drawing blends between the two).
            rb.RememberDrawnPose();
            Quaternion raw = b.Orientation;
            Vector3 centre = b.Position;
            // A body at rest (asleep, or held by its constraints) where it was written from last step, with
            // nothing else having moved its object since: the placement is already right.
            if (centre == rb.WrittenCentre && raw == rb.WrittenOrientation && rb.CentreOfMass == rb.WrittenCentreOfMass &&
                rb.Transform.ChainStamp == rb.SyncedStamp)
                continue;
            var rot = Quaternion.Normalize(raw);
            rb.Transform.Position = centre - Vector3.Transform(rb.CentreOfMass, rot);
            rb.Transform.Rotation = rot;
            // Read back: with a parent the setters round-trip through a matrix inverse.
            rb.LastPosition = rb.Transform.Position;
            rb.LastRotation = rb.Transform.Rotation;
            rb.WrittenCentre = centre;
            rb.WrittenOrientation = raw;
            rb.WrittenCentreOfMass = rb.CentreOfMass;
            rb.SyncedStamp = rb.Transform.ChainStamp;
        }
    }
}
