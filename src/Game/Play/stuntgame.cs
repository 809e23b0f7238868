#pragma warning disable CS8981 // the component keeps its authored all-lower-case name
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>Level label of a stunt-course level: marks the run as "stunt" and shows the level.</summary>
public sealed class stuntgame : Component
{
    public Text? levelText;

    protected override void Started() => LevelLabel.Mark(this, levelText, RunModes.Stunt);
}
