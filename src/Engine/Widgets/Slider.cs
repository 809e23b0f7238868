namespace GateRally.Engine.Widgets;

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class Slider : Component
{
    private readonly List<Action<float>> listeners = new();
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;

    public float Value
    {
        get => value;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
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
}
