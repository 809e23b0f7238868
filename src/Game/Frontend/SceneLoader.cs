using GateRally.Engine;

namespace GateRally.Game.Frontend;

/// <summary>Carried by the loading scene's root; it does nothing.</summary>
public sealed class SceneLoader : Component
{
}
