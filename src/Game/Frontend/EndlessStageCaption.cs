using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend;

/// <summary>The main menu's Endless Highway button names the stage it opens: the one the saved "Level" holds.</summary>
public sealed class EndlessStageCaption : Component
{
    public Text? Label;

    protected override void Started()
    {
        if (Label is not null)
            Label.Value = "Endless: Stage " + EndlessStage.FromSaved(Prefs).Number;
    }
}
