using System.Numerics;

namespace GateRally.Engine.Physics;

/// <summary>
/// A collision shape. A trigger collider reports overlaps and never pushes; a solid one collides. A disabled
/// collider takes part in nothing. Colliders on objects without a body (here or above) are static.
/// </summary>
public abstract partial class Collider : Component
{
    private bool isTrigger;
    private Vector3 centre;

    /// <summary>Where the shape sits in the object's local space, metres; a change rebuilds the body's shapes.</summary>
    public Vector3 Centre
    {
        get => centre;
        set => SetShapeValue(ref centre, value);
    }

    /// <summary>Centre of the shape in the object's local space, before scale.</summary>
    internal Vector3 LocalCentre => centre;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            // A trigger adds no mass and is filtered out of contacts: rebuild the body's shapes.
            ShapeChanged();
        }
    }

    /// <summary>
    /// Physical surface: friction 0..1 and bounciness 0..1. Read when the collider joins the world; a body of
    /// several colliders uses its first solid collider's values.
    /// </summary>
    public float Friction { get; set; } = 0.6f;

    public float Restitution { get; set; }

    /// <summary>The body this collider is a shape of (on its object or the nearest ancestor); null when static.</summary>
    public RigidBody? AttachedBody => FindBody();
}
