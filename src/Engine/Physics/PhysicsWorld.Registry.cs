/*
 * Changes to the scene's bodies and colliders are noted here and applied together later. Track and
 * MarkDirty just raise a flag; EnsureSynced then compares what each component wants with what it
 * has in Jitter, and creates, moves or removes to match. It goes through bodies, then colliders,
 * then masses, then prunes the lists, and each stage relies on the one before. A collider's shape
 * sits either on the body found for it (Owner) or on a static body of its own (OwnBody), and
 * shapeOwners follows each shape added or removed.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GateRally.Engine.Physics;

/// <summary>Joining and leaving: which colliders are shapes of which body, and which bodies are in the world.</summary>
public sealed partial class PhysicsWorld
{
    // Everything that was ever enabled and is not yet pruned, in the order it first joined (stable ids).
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();

    // Arbiter keys carry shape ids only; this maps them back (shape ids are global to the process).
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private bool dirty;
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 can mean "never tracked".
    /// </summary>
    private int nextColliderId;

    internal void MarkDirty() => dirty = true;

    /// <summary>
    /// Safe to repeat: a known collider keeps its id and place in the list, and a new pass is still
    /// requested. Event order depends on these ids.
    /// </summary>
    internal void Track(Collider collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++nextColliderId;
            colliders.Add(collider);
        }

        dirty = true;
    }

    internal void Track(RigidBody body)
    {
        if (!body.Tracked)
        {
            body.Tracked = true;
            bodies.Add(body);
        }

        dirty = true;
    }

    /// <summary>Applies pending joins, leaves and shape changes. Cheap when nothing changed.</summary>
    internal void EnsureSynced()
    {
        if (!dirty || disposed)
            return;
        // Cleared before the work, so a change marked while the pass runs is kept for the next
        // call.
        dirty = false;

        // Bodies come first: attaching a collider needs its body to exist, and RemoveBody clears
        // the shapes of its colliders, which the next loop then sees as unplaced.
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var want = rb.IsActiveAndEnabled;
            if (want && rb.Body is null)
                CreateBody(rb);
            else if (!want && rb.Body is not null)
                RemoveBody(rb);
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            RigidBody? owner = null;
            var wantOwn = false;
            if (c.IsActiveAndEnabled)
            {
                owner = c.FindBody();
                if (owner is null)
                    wantOwn = true;
                else if (owner.Body is null)
                    owner = null; // its body is disabled: the collider waits with it
            }

            // A collider is left alone only if shape, owner and kind of body all match. Example:
            // one that leaves its body to stand alone has owner null and wantOwn true but no
            // OwnBody, so it is rebuilt.
            var inPlace = c.Shape is not null && !c.ShapeDirty && c.Owner == owner && (c.OwnBody is not null) == wantOwn;
            var absent = c.Shape is null && owner is null && !wantOwn;
            if (inPlace || absent)
                continue;
            Detach(c);
            c.ShapeDirty = false;
            if (owner is not null)
                AttachTo(c, owner);
            else if (wantOwn)
                CreateOwnBody(c);
        }

        // Runs after all attaching and detaching, so a body that gained four shapes has its mass
        // worked out once.
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].Body is not null && bodies[i].MassDirty)
                UpdateMass(bodies[i]);

        Prune();
    }

    private void CreateBody(RigidBody rb)
    {
        var b = world.CreateRigidBody();
        b.Tag = rb;
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        // Jitter's position is the centre of mass, not the object's origin, so it goes through
        // CentreFor.
        b.Position = rb.CentreFor(pos, rot);
        b.Orientation = rot;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Damping = (0f, 0f);
        b.BeginCollide += beginCollide;
        rb.Body = b;
        rb.LastPosition = pos;
        rb.LastRotation = rot;
        // Nothing written yet: the first step writes the object's placement back whatever the pose.
        rb.SyncedStamp = 0;
        // NaN equals nothing, itself included, so the first comparison with these values fails and
        // the real ones get applied. The -1 below does the same for constraints.
        rb.WrittenCentreOfMass = new Vector3(float.NaN);
        rb.MassDirty = true;
        rb.AppliedLinearDrag = float.NaN;
        rb.AppliedAngularDrag = float.NaN;
        rb.AppliedConstraints = (BodyConstraints)(-1);
        // Velocities held while there was no body are handed over once, then zeroed so a later
        // re-creation does not apply them again.
        b.Velocity = rb.PendingVelocity;
        b.AngularVelocity = rb.PendingAngularVelocity;
        rb.PendingVelocity = Vector3.Zero;
        rb.PendingAngularVelocity = Vector3.Zero;
        BodyCount++;
    }

    /// <summary>
    /// Shapes are not taken off one by one, since they leave with the Jitter body. The colliders
    /// must still forget them, or they would look in place.
    /// </summary>
    private void RemoveBody(RigidBody rb)
    {
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.Shape is not null)
                shapeOwners.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Owner = null;
        }

        rb.Colliders.Clear();
        world.Remove(rb.Body!);
        rb.Body = null;
        BodyCount--;
    }

    private void AttachTo(Collider c, RigidBody rb)
    {
        // Placement relative to the body's frame, whose origin is the centre of mass.
        var bodyPos = rb.Transform.Position;
        var inv = Quaternion.Conjugate(rb.Transform.Rotation);
        var centre = c.Transform.TransformPoint(c.LocalCentre);
        // Example: body at (10, 0, 0) unrotated, centre of mass (0, 0.5, 0), collider centre at
        // (10, 2, 0): the offset is (0, 1.5, 0).
        var offset = Vector3.Transform(centre - bodyPos, inv) - rb.CentreOfMass;
        var rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
        var scale = c.AccumulatedScale();
        var shape = new ColliderShape(c, c.CreateShape(scale), offset, rotation)
        {
            FrontCurve = c is BoxCollider { FrontCurveRadius: > 0f } curved ? curved.FrontCurveRadius * MathF.Max(scale.X, scale.Z) : 0f,
            HalfSize = c is BoxCollider box ? box.Size * scale * 0.5f : Vector3.Zero,
        };
        var body = rb.Body!;
        // Preserve leaves the mass as it is; MassDirty below has UpdateMass set it later from all
        // solid shapes.
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.Owner = rb;
        rb.Colliders.Add(c);
        rb.MassDirty = true;
        shapeOwners[shape.ShapeId] = c;
        ApplySurface(rb);
    }

    /// <summary>
    /// This body's origin is the object's own position, with the shape offset by its scaled centre,
    /// so FollowObject can copy the object's placement straight to it.
    /// </summary>
    private void CreateOwnBody(Collider c)
    {
        var b = world.CreateRigidBody();
        var pos = c.Transform.Position;
        var rot = c.Transform.Rotation;
        b.Position = pos;
        b.Orientation = rot;
        var scale = c.AccumulatedScale();
        var shape = new ColliderShape(c, c.CreateShape(scale), c.LocalCentre * scale, Quaternion.Identity);
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.MotionType = MotionType.Static;
        b.Friction = Math.Clamp(c.Friction, 0f, 10f);
        b.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
        b.BeginCollide += beginCollide;
        c.OwnBody = b;
        c.Shape = shape;
        c.Following = false;
        c.SyncedPosition = pos;
        c.SyncedRotation = rot;
        // Recording the current stamp makes the next sync see an unmoved object, so the new body
        // stays static.
        c.SyncedStamp = c.Transform.ChainStamp;
        shapeOwners[shape.ShapeId] = c;
        BodyCount++;
    }

    /// <summary>
    /// Does nothing without a shape, so it may be called twice. Shape and owner are cleared last
    /// because the steps above still need them.
    /// </summary>
    private void Detach(Collider c)
    {
        if (c.Shape is null)
            return;
        shapeOwners.Remove(c.Shape.ShapeId);
        if (c.OwnBody is not null)
        {
            world.Remove(c.OwnBody);
            c.OwnBody = null;
            BodyCount--;
        }
        else if (c.Owner is { } rb)
        {
            rb.Body?.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
            ApplySurface(rb);
        }

        c.Shape = null;
        c.Owner = null;
        c.Following = false;
    }

    /// <summary>Mass from the body's solid shapes only: a trigger child must not change how a car turns.</summary>
    private static void UpdateMass(RigidBody rb)
    {
        rb.MassDirty = false;
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger || c.Shape is null)
                continue;
            c.Shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            // Shape inertias are summed as reported, then scaled to the wanted mass. Example:
            // shape masses 1 and 3 with Mass 800 give a factor of 200.
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            unitMass += shapeMass;
        }

        // No solid shape: inertia of a 1 m ball of that mass, so spin still behaves.
        inertia = unitMass > 0f
            ? JSymmetricMatrix.Multiply(inertia, rb.Mass / unitMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * rb.Mass);
        // The inertia is passed as it is, not inverted, hence false. The fallback's 0.1 is 2/5 r²
        // with r = 0.5 m.
        body.SetMassInertia(inertia, rb.Mass, false);
    }

    /// <summary>Jitter has one surface per body: take the first solid collider's.</summary>
    private static void ApplySurface(RigidBody rb)
    {
        // The order of attachment decides which collider is first. With triggers alone, the body
        // keeps the surface it had.
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger)
                continue;
            rb.Body!.Friction = Math.Clamp(c.Friction, 0f, 10f);
            rb.Body!.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
            return;
        }
    }

    /// <summary>Forgets destroyed and removed components (their shapes were detached above).</summary>
    private void Prune()
    {
        // Kept entries slide down to index w, which preserves their order. Example: dropping
        // indexes 1 and 3 of five leaves w = 3, and the last two slots are cut.
        var w = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.State == ComponentState.Destroyed || c.IsRemoved)
            {
                Detach(c);
                continue;
            }

            colliders[w++] = c;
        }

        colliders.RemoveRange(w, colliders.Count - w);

        w = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.State == ComponentState.Destroyed || rb.IsRemoved)
            {
                if (rb.Body is not null)
                    RemoveBody(rb);
                // Lets a body that is tracked again rejoin, at the end of the list.
                rb.Tracked = false;
                continue;
            }

            bodies[w++] = rb;
        }

        bodies.RemoveRange(w, bodies.Count - w);
    }
}
