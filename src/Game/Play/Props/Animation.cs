using GateRally.Engine;

namespace GateRally.Game.Play.Props;

/// <summary>Holds two course animations for the level's layout; entering its zone changes nothing.</summary>
public sealed class Animation : Component
{
    public Engine.Animation.Animator? anim1;
    public Engine.Animation.Animator? anim2;
}
