using System.Numerics;

namespace GateRally.Engine.Rendering;

public enum ShapeKind
{
    Box,
    Cylinder,
    Sphere,

    /// <summary>A wedge rising along +Z from 0 to the full height: ramps.</summary>
    Ramp,

    /// <summary>A solid arrowhead pointing along +Z, its tip at the front and a notch cut into its back: the waypoint arrow.</summary>
    Chevron,
}

/// <summary>
/// What the renderer draws for an object: a lit, coloured primitive of <see cref="Size"/> metres (full
/// extents), centred at <see cref="Centre"/> in the object's local space and scaled with it.
/// </summary>
public sealed class ShapeView : Component
{
    public ShapeKind Kind { get; set; } = ShapeKind.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Centre { get; set; }
    public Colour Colour { get; set; } = new(200, 200, 200);

    /// <summary>Draws a soft round shadow on the ground below (vehicles).</summary>
    public bool BlobShadow { get; set; }

    /// <summary>Unlit (glowing) colour: lamps, gate arches, markers.</summary>
    public bool Emissive { get; set; }

    /// <summary>
    /// A generated mesh drawn instead of the primitive, placed by the object alone (its own metres; Size and
    /// Centre still give the box for the shadow). Its paint is <see cref="Colour"/>, its alpha the draw's.
    /// </summary>
    public ShapeModel? Model { get; set; }
}
