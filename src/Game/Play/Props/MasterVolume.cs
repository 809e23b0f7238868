using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Props;

/// <summary>An effect switch: an object tagged "Effect" that enters turns on its first child.</summary>
public sealed class MasterVolume : ContactComponent
{
    protected override void TriggerEntered(Collider other)
    {
        var entering = other.SceneObject;
        if (entering.Tag != Tags.Effect)
            return;
        Log.Write("Yes it is collidinggggggggggggggggggggggggg");
        if (entering.ChildCount > 0)
            entering.GetChild(0).SetActive(true);
    }
}
