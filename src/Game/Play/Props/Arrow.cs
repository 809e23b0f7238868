using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Game.Play.Props;

/// <summary>Goes away at the first entry; its object and collider stay.</summary>
public sealed class Arrow : ContactComponent
{
    protected override void TriggerEntered(Collider other) => RemoveSelf();
}
