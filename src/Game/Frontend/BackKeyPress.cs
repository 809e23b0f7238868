using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Frontend;

/// <summary>Presses the button on its object when the player presses back (Esc).</summary>
public sealed class BackKeyPress : Component
{
    protected override void Tick()
    {
        if (Runtime.Input.BackPressed && !Options.OptionsScreen.IsOpenIn(Runtime) && !MyLevelsScreen.IsOpenIn(Runtime))
            GetComponent<Button>()?.Press();
    }
}
