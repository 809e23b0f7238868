using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Options;

/// <summary>Keeps its canvas at the player's HUD scale, so a change on the Options screen shows at once.</summary>
public sealed class HudScaling : Component
{
    /// <summary>Makes a HUD piece that lives on another canvas (a panel's sibling found there by name or index)
    /// follow the HUD scale: it becomes an inset canvas of its own, laid out against the screen.</summary>
    public static SceneObject Inset(SceneObject piece)
    {
        if (piece.GetComponent<Canvas>() is null)
            piece.AddComponent(new Canvas());
        piece.AddComponent(new HudScaling());
        return piece;
    }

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
