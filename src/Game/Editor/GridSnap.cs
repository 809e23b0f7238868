using System.Numerics;

namespace GateRally.Game.Editor;

/// <summary>Snapping of placed and dragged things to a square grid on the ground, and of distances along the road to its step.</summary>
public sealed class GridSnap
{
    public const float DefaultStep = 5f;

    public bool On { get; set; } = true;

    /// <summary>Grid spacing, metres.</summary>
    public float Step { get; set; } = DefaultStep;

    public Vector2 Apply(Vector2 p) => On ? new Vector2(Round(p.X), Round(p.Y)) : p;

    public float Apply(float metres) => On ? Round(metres) : metres;

    private float Round(float v) => MathF.Round(v / Step) * Step;
}
