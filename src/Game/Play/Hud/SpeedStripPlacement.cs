using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Vehicles;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// Keeps the speed strip off the on-screen driving controls. It stays where it was placed (bottom centre)
/// while that spot is clear; when the HUD scale and a narrow window bring the steering arrows (or pedals)
/// under it, it stands on top of the steering controls, lined up with their left edge: still next to the
/// player's thumb, out of the middle of the road and of the centred panels. Checked every frame, so a change
/// of HUD scale, window or steering type shows at once.
/// </summary>
public sealed class SpeedStripPlacement : Component
{
    /// <summary>Layout pixels between the strip and the controls it stands on.</summary>
    public const float Gap = 8f;

    private static readonly string[] Steering = ["Left", "Right", "Wheel"];
    private static readonly string[] Pedals = ["Gas", "Brake"];

    private UiRect? rect;
    private Vector2 homeMin, homeMax, homeAnchor;
    private SceneObject? controls;

    /// <summary>True while the strip stands on the steering controls instead of its own place.</summary>
    public bool Lifted { get; private set; }

    protected override void Created()
    {
        rect = GetComponent<UiRect>();
        if (rect is not null)
            (homeAnchor, homeMin, homeMax) = (rect.AnchorMin, rect.OffsetMin, rect.OffsetMax);
    }

    protected override void LateTick() => Place();

    /// <summary>Puts the strip at its own place, or on the steering controls when they or the pedals are under it.</summary>
    public void Place()
    {
        if (rect is null)
            return;
        Home();
        controls ??= Scene.Objects.FirstOrDefault(o => o.GetComponent<OnScreenControls>() is not null);
        if (controls is null)
            return;

        var strip = UiRect.ComputeWindow(SceneObject);
        var steering = Shown(Steering);
        var blocked = steering.Concat(Shown(Pedals)).Any(r => Overlap(strip, r));
        Lifted = blocked && steering.Count > 0;
        if (!Lifted)
            return;

        var canvas = Canvas.Of(SceneObject);
        var s = canvas?.Scale ?? 1f;
        var left = steering.Min(r => r.X) / s;
        var top = steering.Min(r => r.Y) / s;
        var size = homeMax - homeMin;
        var target = new Vector2(left, top - Gap - size.Y);
        // Pinned widgets follow the window edge nearest their reference place; aim, then correct by what came out.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.OffsetMin = target - new Vector2(0, canvas?.Area.Height ?? Canvas.ReferenceHeight);
        rect.OffsetMax = rect.OffsetMin + size;
        for (var i = 0; i < 2; i++)
        {
            var at = UiRect.Compute(SceneObject);
            var miss = target - new Vector2(at.X, at.Y);
            rect.OffsetMin += miss;
            rect.OffsetMax += miss;
        }
    }

    private void Home()
    {
        rect!.AnchorMin = rect.AnchorMax = homeAnchor;
        rect.OffsetMin = homeMin;
        rect.OffsetMax = homeMax;
    }

    private List<Rect> Shown(string[] names) =>
        controls!.Children.Where(c => names.Contains(c.Name) && c.ActiveInHierarchy).Select(UiRect.ComputeWindow).ToList();

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
