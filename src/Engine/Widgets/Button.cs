namespace GateRally.Engine.Widgets;

/// <summary>A pressable widget. Listeners run in the order added; the pressed button becomes the selected object.</summary>
public sealed class Button : Component
{
    private List<Action> listeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Colour when idle; the renderer lightens it on hover and darkens it while held.</summary>
    public Colour Colour { get; set; } = new(40, 120, 220);

    /// <summary>True while the pointer holds this button down (on-screen pedals read it).</summary>
    public bool IsHeld { get; internal set; }

    public void AddListener(Action onClick) => listeners.Add(onClick);

    public void RemoveAllListeners() => listeners.Clear();

    public int ListenerCount => listeners.Count;

    /// <summary>A copy keeps the template's listeners in a list of its own.</summary>
    protected internal override void PrepareClone(Component template) => listeners = new List<Action>(listeners);

    /// <summary>A click: runs the listeners when the button is active, enabled and interactable.</summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled || !Interactable)
            return false;
        Runtime.Pointer.Selected = SceneObject;
        // Copy: a listener may add or remove listeners, or load another scene.
        foreach (var l in listeners.ToArray())
            l();
        return true;
    }

    /// <summary>
    /// What a key that stands for this button does: the listeners run as for a click while the button is
    /// enabled and interactable, even while its panel is hidden (a restart key needs no open pause screen).
    /// </summary>
    public bool PressByKey()
    {
        if (!IsAlive || !Enabled || !Interactable)
            return false;
        foreach (var l in listeners.ToArray())
            l();
        return true;
    }
}
