using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Game.Play.Props;

/// <summary>A traffic scene with a blocking box that appears as the two cars start.</summary>
public sealed class AnimationofCars1 : ContactComponent
{
    public SceneObject? anim1car;
    public SceneObject? anim2car;
    public SceneObject? box;

    protected override void TriggerEntered(Collider other)
    {
        Animators.Start(anim1car);
        Animators.Start(anim2car);
        box?.SetActive(true);
    }
}
