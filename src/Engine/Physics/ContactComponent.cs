namespace GateRally.Engine.Physics;

/// <summary>
/// A component told when its object meets another: trigger entries and collisions. The physics world calls these
/// on the object that owns the collider, and on the object of the body it rides on.
/// </summary>
public abstract class ContactComponent : Component
{
    /// <summary>Another collider started to overlap a trigger (ours or theirs).</summary>
    protected internal virtual void TriggerEntered(Collider other) { }

    /// <summary>Another solid collider started to touch one of ours.</summary>
    protected internal virtual void Collided(Collision collision) { }
}
