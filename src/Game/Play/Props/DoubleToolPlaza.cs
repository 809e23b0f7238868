using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Game.Play.Props;

/// <summary>A toll plaza with two barriers that start moving when anything drives in.</summary>
public sealed class DoubleToolPlaza : ContactComponent
{
    public SceneObject? toolplaza1;
    public SceneObject? toolplaza2;

    protected override void TriggerEntered(Collider other)
    {
        Log.Write("Hi");
        Animators.Start(toolplaza1);
        Animators.Start(toolplaza2);
    }
}
