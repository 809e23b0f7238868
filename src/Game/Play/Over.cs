using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>Fails the level when traffic (tag "AI") enters; the player's own car passes.</summary>
public sealed class Over : ContactComponent
{
    protected override void TriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != Tags.Traffic)
            return;
        FailReason.Note(this, FailReason.CauseOf(other.SceneObject, FailCause.Traffic));
        LevelOutcome.ShowFail(this);
    }
}
