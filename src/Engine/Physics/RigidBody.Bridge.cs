using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GateRally.Engine.Physics;

/// <summary>How a RigidBody joins the scene's physics world; the world reconciles this before each step.</summary>
public sealed partial class RigidBody
{
    /// <summary>The Jitter body while this component is enabled and in the world.</summary>
    internal JBody? Body;

    /// <summary>Colliders whose shapes are on <see cref="Body"/>, in the order they joined.</summary>
    internal readonly List<Collider> Colliders = new();

    internal bool Tracked;
    internal bool MassDirty = true;

    /// <summary>Object placement written after the last step (or read at the last sync): a difference is a teleport.</summary>
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;

    /// <summary>The transform chain's stamp when <see cref="LastPosition"/> was written or read.</summary>
    internal long SyncedStamp;

    /// <summary>The body's pose (and centre of mass) the object's placement was last written from.</summary>
    internal Vector3 WrittenCentre;
    internal Quaternion WrittenOrientation;
    internal Vector3 WrittenCentreOfMass;

    // Velocity set before the body joined the world (in a creation or start step), applied when it joins.
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;

    // Values last handed to Jitter, so a step only touches what changed.
    internal float AppliedLinearDrag = float.NaN;
    internal float AppliedAngularDrag = float.NaN;
    internal BodyConstraints AppliedConstraints = (BodyConstraints)(-1);

    protected internal override void BecameEnabled() => Scene.Physics.Track(this);

    protected internal override void BecameDisabled() => Scene.Physics.MarkDirty();

    protected internal override void Destroyed() => Scene.Physics.MarkDirty();

    /// <summary>World position of the centre of mass for an object placement.</summary>
    internal Vector3 CentreFor(Vector3 position, Quaternion rotation) => position + Vector3.Transform(CentreOfMass, rotation);
}
