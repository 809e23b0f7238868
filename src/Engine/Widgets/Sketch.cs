using System.Numerics;

namespace GateRally.Engine.Widgets;

/// <summary>
/// Lines and dots drawn inside the object's rectangle: a map, a graph. Points are fractions of the rectangle,
/// (0, 0) top left and (1, 1) bottom right; widths and radii are reference pixels. Lines and dots are kept
/// in place and changed by whoever owns the sketch, so drawing it each frame allocates nothing.
/// </summary>
public sealed class Sketch : Component
{
    public List<SketchLine> Lines { get; } = new();
    public List<SketchDot> Dots { get; } = new();
}

/// <summary>A polyline through <see cref="Points"/> from index <see cref="From"/> to the end.</summary>
public sealed class SketchLine
{
    public List<Vector2> Points { get; } = new();

    /// <summary>First point drawn: the part before it is left out (a route already driven).</summary>
    public int From { get; set; }

    public Colour Colour { get; set; } = Colour.White;
    public float Width { get; set; } = 3f;
    public bool Visible { get; set; } = true;
}

/// <summary>A round dot; <see cref="Ring"/> draws only its outline, that many pixels thick.</summary>
public sealed class SketchDot
{
    public Vector2 At { get; set; }
    public float Radius { get; set; } = 4f;
    public Colour Colour { get; set; } = Colour.White;
    public float Ring { get; set; }
    public bool Visible { get; set; } = true;
}
