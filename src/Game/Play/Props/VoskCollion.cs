/*
 * Reacts to a trigger entry by activating up to four scene objects; nothing here deactivates them,
 * so a repeat entry only sets them active again.
 */
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Props;

/// <summary>Four objects that appear when the player's car arrives.</summary>
public sealed class VoskCollion : ContactComponent
{
    public SceneObject? Car;
    public SceneObject? car2;
    public SceneObject? car3;
    public SceneObject? car4;

    protected override void TriggerEntered(Collider other)
    {
        if (other.SceneObject.Tag != Tags.Car)
            return;
        // A slot left null is skipped, and the others still appear.
        Car?.SetActive(true);
        car2?.SetActive(true);
        car3?.SetActive(true);
        car4?.SetActive(true);
    }
}
