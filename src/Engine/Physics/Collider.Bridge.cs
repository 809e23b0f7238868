using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GateRally.Engine.Physics;

/// <summary>How a collider joins the scene's physics world; the world reconciles these before each step.</summary>
public abstract partial class Collider
{
    /// <summary>The shape in the world, null while the collider takes part in nothing.</summary>
    internal ColliderShape? Shape;

    /// <summary>The body whose shape this is; null when the collider has its own body.</summary>
    internal RigidBody? Owner;

    /// <summary>Its own body when no RigidBody is above it: static until game code moves the object.</summary>
    internal JBody? OwnBody;

    /// <summary>Stable order key, given when the collider first joins (0 = never joined).</summary>
    internal int Id;

    internal bool ShapeDirty;

    /// <summary>The own body was switched to kinematic because the object's placement changed.</summary>
    internal bool Following;

    /// <summary>Steps since a following collider's object last moved.</summary>
    internal int StillSteps;

    /// <summary>Object's world placement the own body last followed (compared each step).</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    /// <summary>The transform chain's stamp when <see cref="SyncedPosition"/> was read.</summary>
    internal long SyncedStamp;

    /// <summary>The Jitter body the shape lives on.</summary>
    internal JBody? Body => OwnBody ?? Owner?.Body;

    /// <summary>Moves with the simulation or with its object (a dynamic or kinematic body).</summary>
    internal bool IsMover => Body is { } b && b.MotionType != Jitter2.Dynamics.MotionType.Static;

    /// <summary>The shape centred at the origin, sized by the object's accumulated scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected internal sealed override void BecameEnabled() => Scene.Physics.Track(this);

    protected internal sealed override void BecameDisabled() => Scene.Physics.MarkDirty();

    protected internal sealed override void Destroyed() => Scene.Physics.MarkDirty();

    /// <summary>Sets a size of the shape; a changed value rebuilds the shape at the next step.</summary>
    protected void SetShapeValue<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        ShapeChanged();
    }

    protected void ShapeChanged()
    {
        ShapeDirty = true;
        if (Id != 0)
            Scene.Physics.MarkDirty();
    }

    /// <summary>Nearest RigidBody on this object or an ancestor that is still alive.</summary>
    internal RigidBody? FindBody()
    {
        for (var o = SceneObject; o is not null; o = o.Parent)
        {
            var body = o.GetComponent<RigidBody>();
            if (body is not null && body.State != ComponentState.Destroyed)
                return body;
        }

        return null;
    }

    /// <summary>Product of the local scales up the chain (rotation between levels ignored: no shear here).</summary>
    internal Vector3 AccumulatedScale()
    {
        var s = Vector3.One;
        for (var o = SceneObject; o is not null; o = o.Parent)
            s *= Vector3.Abs(o.Transform.LocalScale);
        return s;
    }
}
