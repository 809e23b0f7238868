using GateRally.Engine;
using GateRally.Engine.Platform;

namespace GateRally.Game.Options;

/// <summary>The pause screens ask this each frame: true in the frame the window lost the focus, when the player wants a pause then.</summary>
public static class PauseOnFocusLoss
{
    public static bool LostFocus(GameRuntime runtime, ref bool hadFocus)
    {
        var focused = runtime.Input.WindowFocused;
        var lost = hadFocus && !focused;
        hadFocus = focused;
        return lost && OptionsStore.Of(runtime).Options.PauseOnFocusLoss;
    }
}
