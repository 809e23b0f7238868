namespace GateRally.Engine.Widgets;

/// <summary>The pointer event system: knows the currently selected object, the last button pressed.</summary>
public sealed class PointerEvents
{
    public SceneObject? Selected { get; set; }

    /// <summary>The button under the pointer this frame (for hover drawing), set by the widget input.</summary>
    public Button? Hovered { get; internal set; }

    /// <summary>The button held down since the pointer went down on it.</summary>
    public Button? Held { get; internal set; }

    public Slider? Dragged { get; internal set; }

    /// <summary>Buttons pressed by the pointer since the runtime started (the host sounds a click per change).</summary>
    public long Clicks { get; internal set; }
}
