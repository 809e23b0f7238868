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

    /// <summary>Drawn last, over the lines and dots.</summary>
    public List<SketchArrow> Arrows { get; } = new();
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

/// <summary>
/// A filled arrowhead (a chevron with a notch at its back) centred on <see cref="At"/>, pointing along
/// <see cref="Direction"/> (a direction in the rectangle's fractions, y down); <see cref="Length"/> tip to
/// back in reference pixels, drawn over an outline <see cref="OutlineWidth"/> pixels wider all round.
/// </summary>
public sealed class SketchArrow
{
    public Vector2 At { get; set; }
    public Vector2 Direction { get; set; } = new(0f, -1f);
    public float Length { get; set; } = 18f;
    public Colour Colour { get; set; } = Colour.White;
    public Colour Outline { get; set; } = new(0, 0, 0);
    public float OutlineWidth { get; set; } = 2f;
    public bool Visible { get; set; } = true;

    /// <summary>Tip, left corner, notch and right corner in pixels of a rectangle of <paramref name="size"/>, grown by <paramref name="grow"/> pixels.</summary>
    public (Vector2 Tip, Vector2 Left, Vector2 Notch, Vector2 Right) Corners(Vector2 origin, Vector2 size, float scale, float grow)
    {
        var d = Direction.LengthSquared() > 1e-8f ? Vector2.Normalize(Direction) : new Vector2(0f, -1f);
        // On screen y is down: the arrow's right is the direction turned a quarter clockwise.
        var side = new Vector2(-d.Y, d.X);
        var centre = origin + At * size;
        var half = Length * 0.5f * scale + grow;
        var tip = centre + d * half;
        var back = centre - d * half;
        var width = Length * 0.42f * scale + grow;
        return (tip, back - side * width, centre - d * (half * 0.35f), back + side * width);
    }
}
