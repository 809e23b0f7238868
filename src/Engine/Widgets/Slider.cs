namespace GateRally.Engine.Widgets;

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class Slider : Component
{
    private List<Action<float>> listeners = new();
    private float value;
    private float min;
    private float max = 1f;

    /// <summary>Lower end; the value is clamped again when the range changes.</summary>
    public float Min
    {
        get => min;
        set
        {
            min = value;
            Value = this.value;
        }
    }

    public float Max
    {
        get => max;
        set
        {
            max = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set
        {
            // Not Math.Clamp: it throws while a caller sets Min above the old Max before raising Max.
            var v = !float.IsFinite(value) || value < min ? min : value > max ? max : value;
            if (v == this.value)
                return;
            this.value = v;
            foreach (var l in listeners.ToArray())
                l(v);
        }
    }

    /// <summary>Value as a fraction 0..1 of the range.</summary>
    public float Normalized
    {
        get => Max > Min ? (value - Min) / (Max - Min) : 0f;
        set => Value = Min + Math.Clamp(value, 0f, 1f) * (Max - Min);
    }

    public void AddListener(Action<float> onChanged) => listeners.Add(onChanged);

    /// <summary>A copy keeps the template's listeners in a list of its own.</summary>
    protected internal override void PrepareClone(Component template) => listeners = new List<Action<float>>(listeners);
}
