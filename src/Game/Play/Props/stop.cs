#pragma warning disable CS8981 // the component keeps its authored all-lower-case name
using GateRally.Engine;

namespace GateRally.Game.Play.Props;

/// <summary>A marker zone of the course layout; entering it changes nothing.</summary>
public sealed class stop : Component
{
}
