#pragma warning disable CS8981 // the component keeps its authored all-lower-case name
using GateRally.Engine;
using GateRally.Engine.Physics;

namespace GateRally.Game.Play.Props;

/// <summary>A toll plaza with one barrier that starts moving when anything drives in.</summary>
public sealed class toolplazasingle : ContactComponent
{
    public SceneObject? toolplaza;

    protected override void TriggerEntered(Collider other)
    {
        Log.Write("Hi");
        Animators.Start(toolplaza);
    }
}
