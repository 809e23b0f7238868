using GateRally.Engine;

namespace GateRally.Game.Play.Motion;

/// <summary>A note left on an object in a scene; it does nothing.</summary>
public sealed class Comment : Component;
