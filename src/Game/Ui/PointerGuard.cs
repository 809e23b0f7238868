using GateRally.Engine;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Ui;

/// <summary>
/// An invisible cover over the whole screen for a moment after a full-screen overlay went away by itself: a
/// click the player aimed at the overlay (its Skip, just as the clip ended) lands here instead of on the menu
/// button that was under it. Runs on unscaled time and removes itself.
/// </summary>
public sealed class PointerGuard : Component
{
    public const string ObjectName = "PointerGuard";

    /// <summary>Seconds the cover stays: about the time from seeing an overlay to a click on it.</summary>
    public const float Seconds = 0.4f;

    private float left;

    public static PointerGuard Hold(Scene scene, int sortOrder, float seconds = Seconds)
    {
        var o = scene.CreateObject(ObjectName);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        o.AddComponent(new Button { Colour = new Colour(0, 0, 0, 0) });
        return o.AddComponent(new PointerGuard { left = seconds });
    }

    protected override void Tick()
    {
        left -= Clock.UnscaledDelta;
        if (left <= 0f)
            Destroy(SceneObject);
    }
}
