using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// The next scene is usually ready well before the loading routine's first look at it (its wait comes first),
/// so the bar would sit empty and then jump. Until the routine fills the bar, a short light runs along the
/// track to say the game is busy; the bar and the percentage stay the routine's own.
/// </summary>
public sealed class LoadingSweep : Component
{
    /// <summary>The bar the routine fills.</summary>
    public Image? Fill;

    /// <summary>The running light, a child of the bar's track after the fill.</summary>
    public SceneObject? Light;

    /// <summary>Seconds for one run along the track.</summary>
    public float Period = 0.9f;

    /// <summary>Width of the light as a fraction of the track.</summary>
    public float Width = 0.22f;

    private float t;

    // Late, after the routines: the frame in which the routine fills the bar already shows it without the light.
    protected override void LateTick()
    {
        if (Light is null)
            return;
        var filling = Fill is not null && Fill.Fill > 0f;
        Light.SetActive(!filling);
        if (filling || Light.GetComponent<UiRect>() is not { } rect)
            return;
        // Unscaled: a restart from the pause screen sets the time scale back only as it starts.
        t = (t + Clock.UnscaledDelta / Period) % 1f;
        var from = t * (1f + Width) - Width;
        rect.AnchorMin = new System.Numerics.Vector2(Math.Clamp(from, 0f, 1f), 0f);
        rect.AnchorMax = new System.Numerics.Vector2(Math.Clamp(from + Width, 0f, 1f), 1f);
    }
}
