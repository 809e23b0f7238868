using System.Numerics;
using Jitter2.Collision.Shapes;

namespace GateRally.Engine.Physics;

/// <summary>A box of <see cref="Size"/> metres (full extents), centred at <see cref="Centre"/> in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set => SetShapeValue(ref size, value);
    }

    /// <summary>
    /// Radius, metres, of the front (+Z) face seen from above when it is a curve rather than flat, as a car's
    /// bumper is; 0 (the default) keeps it flat. Only contacts on that face feel it: they push along the curve's
    /// normal and reach only as far as the curve, so a post met off-centre lets the box slide round it instead
    /// of holding it like a flat plate. Mass and inertia stay the box's. Read when the collider joins a body.
    /// </summary>
    public float FrontCurveRadius { get; set; }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Jitter rejects degenerate boxes; a flat authored box (a 0-thick plane) gets 1 mm.
        var s = Vector3.Max(size * scale, new Vector3(0.001f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
