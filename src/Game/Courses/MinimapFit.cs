using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;
using GateRally.Vehicles;

namespace GateRally.Game.Courses;

/// <summary>
/// The map's own canvas: at the player's HUD scale, but never so large that it reaches down onto the pedals
/// under it (a short window at a large HUD scale); then it is as large as fits above them.
/// </summary>
public sealed class MinimapFit : Component
{
    /// <summary>Layout pixels kept between the map's lowest edge and the top of the pedals.</summary>
    public const float Gap = 8f;

    private static readonly string[] Pedals = ["Gas", "Brake"];

    private Canvas? canvas;
    private UiRect? rect;
    private Vector2 homeAnchor, homeMin, homeMax;
    private SceneObject? controls;

    protected override void Created()
    {
        canvas = GetComponent<Canvas>();
        rect = GetComponent<UiRect>();
        if (rect is not null)
            (homeAnchor, homeMin, homeMax) = (rect.AnchorMin, rect.OffsetMin, rect.OffsetMax);
        Fit();
    }

    protected override void LateTick() => Fit();

    private void Fit()
    {
        if (canvas is null || rect is null)
            return;
        var wanted = OptionsStore.Of(Runtime).Options.HudScale / 100f;
        canvas.ScaleFactor = wanted;
        (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax) = (homeAnchor, homeAnchor, homeMin, homeMax);
        controls ??= Scene.Objects.FirstOrDefault(o => o.GetComponent<OnScreenControls>() is not null);
        if (controls is null)
            return;

        var map = Extent();
        var limit = float.MaxValue;
        foreach (var pedal in controls.Children.Where(c => Pedals.Contains(c.Name) && c.ActiveInHierarchy))
        {
            var r = UiRect.ComputeWindow(pedal);
            if (r.X < map.X + map.Width && map.X < r.X + r.Width)
                limit = MathF.Min(limit, r.Y - Gap * (Canvas.Of(pedal)?.Scale ?? 1f));
        }

        if (map.Y + map.Height <= limit || map.Height <= 0f)
            return;
        // Shrunk from the bottom: the top stays where the HUD scale puts it, under the buttons above the map.
        var scale = wanted * MathF.Max(0f, limit - map.Y) / map.Height;
        canvas.ScaleFactor = scale;
        // Stretched between the area's top and bottom edges, so the top lands exactly where it was at the full scale.
        var top = map.Y / canvas.Scale;
        rect.AnchorMin = rect.AnchorMin with { Y = 0f };
        rect.AnchorMax = rect.AnchorMax with { Y = 1f };
        rect.OffsetMin = rect.OffsetMin with { Y = top };
        rect.OffsetMax = rect.OffsetMax with { Y = top + homeMax.Y - homeMin.Y - canvas.Area.Height };
    }

    /// <summary>The frame and what hangs below it (the next-gate strip), in window pixels.</summary>
    private Rect Extent()
    {
        var r = UiRect.ComputeWindow(SceneObject);
        foreach (var child in SceneObject.Children.Where(c => c.ActiveInHierarchy))
        {
            var c = UiRect.ComputeWindow(child);
            var (x0, y0) = (MathF.Min(r.X, c.X), MathF.Min(r.Y, c.Y));
            var (x1, y1) = (MathF.Max(r.X + r.Width, c.X + c.Width), MathF.Max(r.Y + r.Height, c.Y + c.Height));
            r = new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        return r;
    }
}
