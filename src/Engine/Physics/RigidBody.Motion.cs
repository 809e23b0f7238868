using System.Numerics;
using Jitter2.Dynamics;

namespace GateRally.Engine.Physics;

/// <summary>Velocities, impulses and teleports. Before the body joins the world they act on a pending velocity.</summary>
public sealed partial class RigidBody
{
    /// <summary>Linear velocity of the centre of mass, m/s, world axes.</summary>
    public Vector3 Velocity
    {
        get => LiveBody() is { } b ? b.Velocity : PendingVelocity;
        set
        {
            if (LiveBody() is { } b)
            {
                if (b.MotionType != MotionType.Static)
                    b.Velocity = value;
            }
            else
            {
                PendingVelocity = value;
            }
        }
    }

    /// <summary>Angular velocity, rad/s, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => LiveBody() is { } b ? b.AngularVelocity : PendingAngularVelocity;
        set
        {
            if (LiveBody() is { } b)
            {
                if (b.MotionType != MotionType.Static)
                    b.AngularVelocity = value;
            }
            else
            {
                PendingAngularVelocity = value;
            }
        }
    }

    /// <summary>Metres per second.</summary>
    public float Speed => Velocity.Length();

    /// <summary>Centre of mass in world space, from the object's current placement.</summary>
    public Vector3 WorldCentreOfMass => CentreFor(Transform.Position, Transform.Rotation);

    /// <summary>Changes velocity at once by <paramref name="impulse"/> (N·s) applied at the centre of mass.</summary>
    public void ApplyImpulse(Vector3 impulse)
    {
        if (LiveBody() is { } b)
        {
            if (b.MotionType == MotionType.Dynamic)
                b.ApplyImpulse(impulse);
        }
        else
        {
            PendingVelocity += impulse / Mass;
        }
    }

    /// <summary>Impulse (N·s) at a world point: changes linear and angular velocity at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (LiveBody() is { } b)
        {
            if (b.MotionType == MotionType.Dynamic)
                b.ApplyImpulse(impulse, worldPoint);
        }
        else
        {
            PendingVelocity += impulse / Mass;
        }
    }

    /// <summary>Angular impulse (N·m·s, world axes): spin changes by the inverse world inertia times it.</summary>
    public void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        var b = LiveBody();
        if (b is null || b.MotionType != MotionType.Dynamic)
            return;
        var inv = b.Data.InverseInertiaWorld;
        var j = angularImpulse;
        var dw = new Vector3(
            inv.M11 * j.X + inv.M12 * j.Y + inv.M13 * j.Z,
            inv.M12 * j.X + inv.M22 * j.Y + inv.M23 * j.Z,
            inv.M13 * j.X + inv.M23 * j.Y + inv.M33 * j.Z);
        b.AngularVelocity = (Vector3)b.AngularVelocity + dw;
    }

    /// <summary>Velocity (m/s) of the body's material at a world point: v + ω × r.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (LiveBody() is not { } b)
            return PendingVelocity;
        Vector3 centre = b.Position;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - centre);
    }

    /// <summary>
    /// Places the object and its body at once (a reset to a checkpoint). Velocities are zeroed unless kept.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool keepVelocity = false)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        var b = LiveBody();
        if (b is null)
        {
            if (!keepVelocity)
            {
                PendingVelocity = Vector3.Zero;
                PendingAngularVelocity = Vector3.Zero;
            }

            return;
        }

        LastPosition = Transform.Position;
        LastRotation = Transform.Rotation;
        ForgetDrawnPose();
        b.Position = CentreFor(LastPosition, LastRotation);
        b.Orientation = LastRotation;
        if (!keepVelocity && b.MotionType != MotionType.Static)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The Jitter body after pending registrations are applied; null while not in the world.</summary>
    private Jitter2.Dynamics.RigidBody? LiveBody()
    {
        if (SceneObject is null || !Tracked)
            return null;
        Scene.Physics.EnsureSynced();
        return Body;
    }
}
