namespace GateRally.Engine.Widgets;

/// <summary>The pointer event system: knows the currently selected object, the last button pressed.</summary>
public sealed class PointerEvents : RuntimePart
{
    public SceneObject? Selected { get; set; }

    /// <summary>The button under the pointer this frame (for hover drawing), set by the widget input.</summary>
    public Button? Hovered { get; internal set; }

    /// <summary>The button held down since the pointer went down on it.</summary>
    public Button? Held { get; internal set; }

    public Slider? Dragged { get; internal set; }

    /// <summary>A button was pressed by the pointer (not by code); the game decides what that sounds like.</summary>
    public event Action<Button>? Clicked;

    /// <summary>The hit test's list of canvases, refilled on every test: one per runtime, so the frame allocates nothing.</summary>
    internal List<Canvas> CanvasScratch { get; } = new();

    internal void RaiseClicked(Button button) => Clicked?.Invoke(button);

    // The last button pressed belongs to the scene that is gone.
    protected internal override void SceneUnloaded(Scene scene) => Selected = null;
}
