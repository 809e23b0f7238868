using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Game.Play.Props;

/// <summary>A traffic scene: two cars start driving when anything enters the zone.</summary>
public sealed class AnimationofCars : ContactComponent
{
    public SceneObject? anim1car;
    public SceneObject? anim2car;

    protected override void TriggerEntered(Collider other)
    {
        Log.Write("Traffic");
        Animators.Start(anim1car);
        Animators.Start(anim2car);
    }
}
