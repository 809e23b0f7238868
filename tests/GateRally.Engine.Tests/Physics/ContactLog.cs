using GateRally.Engine.Physics;

namespace GateRally.Engine.Tests.Physics;

/// <summary>Records the trigger entries and collisions its object is told about; optional hooks act on them.</summary>
internal sealed class ContactLog : ContactComponent
{
    public readonly List<Collider> Triggers = new(64);
    public readonly List<Collision> Collisions = new(64);
    public Action<ContactLog, Collider>? OnTrigger;

    protected internal override void TriggerEntered(Collider other)
    {
        Triggers.Add(other);
        OnTrigger?.Invoke(this, other);
    }

    protected internal override void Collided(Collision collision) => Collisions.Add(collision);
}
