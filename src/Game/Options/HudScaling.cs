using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Options;

/// <summary>Keeps its canvas at the player's HUD scale, so a change on the Options screen shows at once.</summary>
public sealed class HudScaling : Component
{
    private Canvas? canvas;

    protected override void Created()
    {
        canvas = GetComponent<Canvas>();
        Follow();
    }

    protected override void Tick() => Follow();

    private void Follow()
    {
        if (canvas is not null)
            canvas.ScaleFactor = OptionsStore.Of(Runtime).Options.HudScale / 100f;
    }
}
