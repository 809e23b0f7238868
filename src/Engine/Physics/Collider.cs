namespace GateRally.Engine.Physics;

/// <summary>
/// A collision shape. A trigger collider reports overlaps and never pushes; a solid one collides. A disabled
/// collider takes part in nothing. Colliders on objects without a body (here or above) are static.
/// </summary>
public abstract partial class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Physical surface: friction 0..1 and bounciness 0..1.</summary>
    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; }
}
