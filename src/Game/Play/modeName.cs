using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>Level label of a normal-course level: marks the run as "gameplay" and shows the level.</summary>
public sealed class modeName : Component
{
    public Text? levelText;

    protected override void Started() => LevelLabel.Mark(this, levelText, RunModes.City);
}
