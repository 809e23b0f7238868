using System.Numerics;

namespace GateRally.Engine.Widgets;

/// <summary>
/// Turns the pointer into widget presses: a button is clicked when the pointer goes down and comes up on it;
/// sliders follow a drag. Runs once per frame from the host, before the frame's steps.
/// </summary>
public static class WidgetInput
{
    [ThreadStatic] private static List<Canvas>? canvasScratchStore;
    private static List<Canvas> canvasScratch => canvasScratchStore ??= new List<Canvas>();

    /// <summary>Window pixels to reference pixels.</summary>
    public static Vector2 ToReference(Vector2 window, Vector2 windowSize)
    {
        var (scale, ox, oy) = Canvas.Fit(windowSize.X, windowSize.Y);
        return new Vector2((window.X - ox) / scale, (window.Y - oy) / scale);
    }

    public static void Process(GameRuntime runtime)
    {
        var input = runtime.Input;
        var pointer = runtime.Pointer;
        var p = ToReference(input.PointerPosition, input.WindowSize);
        var hit = HitTest(runtime.Scene, p, out var slider);
        pointer.Hovered = hit;

        if (input.PointerPressed)
        {
            pointer.Held = hit;
            if (hit is not null)
                hit.IsHeld = true;
            pointer.Dragged = hit is null ? slider : null;
        }

        if (pointer.Dragged is { } s && input.PointerDown && s.IsAlive)
        {
            var r = UiRect.Compute(s.SceneObject);
            if (r.Width > 0)
                s.Normalized = (p.X - r.X) / r.Width;
        }

        if (input.PointerReleased || !input.PointerDown)
        {
            var held = pointer.Held;
            pointer.Held = null;
            pointer.Dragged = null;
            if (held is not null)
            {
                held.IsHeld = false;
                if (input.PointerReleased && held == hit && held.IsAlive && held.Press())
                    pointer.RaiseClicked(held);
            }
        }
    }

    /// <summary>The topmost interactable button (or slider) at a reference point, drawing order reversed.</summary>
    public static Button? HitTest(Scene scene, Vector2 p, out Slider? slider)
    {
        canvasScratch.Clear();
        scene.FindAll(canvasScratch);
        canvasScratch.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        Button? found = null;
        slider = null;
        foreach (var c in canvasScratch)
            Walk(c.SceneObject, p, ref found, ref slider);
        return found;
    }

    private static void Walk(SceneObject o, Vector2 p, ref Button? found, ref Slider? slider)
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

        for (var i = 0; i < o.ChildCount; i++)
            Walk(o.GetChild(i), p, ref found, ref slider);
    }
}
