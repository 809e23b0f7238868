using System.Numerics;
using GateRally.Engine;

namespace GateRally.Game.Play.Props;

/// <summary>The coin pick-up's glow: rises and grows a little, then goes after <see cref="Lifetime"/> seconds.</summary>
public sealed class PickupSparkle : Component
{
    public float Lifetime = 1f;

    /// <summary>Metres per second upwards.</summary>
    public float RiseSpeed = 1.5f;

    protected override void Created() => Destroy(SceneObject, Lifetime);

    protected override void Tick()
    {
        var dt = Clock.Delta;
        Transform.LocalPosition += new Vector3(0f, RiseSpeed * dt, 0f);
        Transform.LocalScale *= 1f + 0.8f * dt;
    }
}
