using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Props;

/// <summary>Shows an end screen for an object tagged "car Tag" (with the space); other cars pass.</summary>
public sealed class EndScreen : ContactComponent
{
    public SceneObject? Endscreen;

    protected override void TriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag == Tags.CarBody)
            Endscreen?.SetActive(true);
    }
}
