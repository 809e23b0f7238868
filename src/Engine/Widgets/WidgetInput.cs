using System.Numerics;
using GateRally.Engine.Platform;

namespace GateRally.Engine.Widgets;

/// <summary>
/// Turns the pointer into widget presses: a button is clicked when the pointer goes down and comes up on it;
/// sliders follow a drag. Runs once per frame from the host, before the frame's steps.
/// </summary>
public static class WidgetInput
{
    /// <summary>Window pixels to layout pixels of a canvas at scale factor 1 (the canvas covers the window from its corner).</summary>
    public static Vector2 ToReference(Vector2 window, Vector2 windowSize) => window / Canvas.Fit(windowSize.X, windowSize.Y);

    /// <summary>Window pixels to the layout pixels of the canvas <paramref name="o"/> draws on.</summary>
    public static Vector2 ToLayout(SceneObject o, Vector2 window) => window / (Canvas.Of(o)?.Scale ?? 1f);

    public static void Process(GameRuntime runtime)
    {
        var input = runtime.Input;
        var pointer = runtime.Pointer;
        var edges = input.PointerEdges;
        if (edges.Count > 0)
        {
            // Each press and release where it happened, in order: a click that went down and up between two
            // frames is a whole click, and a release followed by a new press ends the old hold first.
            for (var i = 0; i < edges.Count; i++)
            {
                var under = HitTest(runtime.Scene, edges[i].Position, out var sliderUnder);
                if (edges[i].Down)
                {
                    Down(pointer, under, sliderUnder);
                    // Where it went down: a tap that is up again before the frame still moves the slider there.
                    if (pointer.Dragged is { } tapped)
                        Follow(tapped, edges[i].Position);
                }
                else
                    Up(pointer, under, click: true);
            }
        }

        var hit = HitTest(runtime.Scene, input.PointerPosition, out var slider);
        pointer.Hovered = hit;

        if (edges.Count == 0 && input.PointerPressed)
            Down(pointer, hit, slider);

        if (pointer.Dragged is { } s && input.PointerDown && s.IsAlive)
            Follow(s, input.PointerPosition);

        if (edges.Count == 0 ? input.PointerReleased || !input.PointerDown : !input.PointerDown)
            Up(pointer, hit, click: edges.Count == 0 && input.PointerReleased);
    }

    /// <summary>Sets a slider to where the pointer stands along it (window pixels).</summary>
    private static void Follow(Slider s, Vector2 window)
    {
        var r = UiRect.Compute(s.SceneObject);
        var p = ToLayout(s.SceneObject, window);
        if (r.Width > 0)
            s.Normalized = (p.X - r.X) / r.Width;
    }

    private static void Down(PointerEvents pointer, Button? hit, Slider? slider)
    {
        pointer.Held = hit;
        if (hit is not null)
            hit.IsHeld = true;
        pointer.Dragged = hit is null ? slider : null;
    }

    /// <summary>Lets go of the held button; with <paramref name="click"/> it is pressed when the pointer is still on it.</summary>
    private static void Up(PointerEvents pointer, Button? hit, bool click)
    {
        var held = pointer.Held;
        pointer.Held = null;
        pointer.Dragged = null;
        if (held is null)
            return;
        held.IsHeld = false;
        if (click && held == hit && held.IsAlive && held.Press())
            pointer.RaiseClicked(held);
    }

    /// <summary>
    /// The topmost interactable button (or slider) at a point in window pixels (on the 1280x720 reference window
    /// the same as layout pixels): the last one hit in drawing order, unless an image that blocks the pointer is
    /// drawn over it. Each canvas maps the point by its own scale, as it is drawn.
    /// </summary>
    public static Button? HitTest(Scene scene, Vector2 window, out Slider? slider)
    {
        var canvases = scene.Runtime.Pointer.CanvasScratch;
        canvases.Clear();
        scene.FindAll(canvases);
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        Button? found = null;
        slider = null;
        foreach (var c in canvases)
            if (!c.IsInset)
                Walk(c.SceneObject, window, window / c.Scale, ref found, ref slider);
        return found;
    }

    private static bool IsInside(SceneObject o, Component? control)
    {
        if (control is null)
            return false;
        for (var at = o.Parent; at is not null; at = at.Parent)
            if (at == control.SceneObject)
                return true;
        return false;
    }

    private static void Walk(SceneObject o, Vector2 window, Vector2 p, ref Button? found, ref Slider? slider)
    {
        if (!o.ActiveInHierarchy)
            return;
        // Later siblings draw on top, so the last hit in drawing order wins.
        var b = o.GetComponent<Button>();
        if (b is not null && b.IsActiveAndEnabled && b.Interactable && UiRect.Compute(o).Contains(p))
        {
            found = b;
            slider = null;
        }

        var s = o.GetComponent<Slider>();
        if (s is not null && s.IsActiveAndEnabled && UiRect.Compute(o).Contains(p))
        {
            slider = s;
            found = null;
        }

        // A shown image over what was hit so far takes the pointer itself: nothing beneath is pressed. An image
        // inside the control that was hit (its icon, its track) is part of it.
        if (b is null && s is null && o.GetComponent<Image>() is { Shows: true } cover && cover.BlocksPointer != false && cover.IsActiveAndEnabled
            && (found is not null || slider is not null) && (cover.BlocksPointer == true || !IsInside(o, (Component?)found ?? slider))
            && UiRect.Compute(o).Contains(p))
        {
            found = null;
            slider = null;
        }

        for (var i = 0; i < o.ChildCount; i++)
        {
            // An inset canvas maps the point by its own scale.
            var child = o.GetChild(i);
            var inset = child.GetComponent<Canvas>();
            Walk(child, window, inset is null ? p : window / inset.Scale, ref found, ref slider);
        }
    }
}
