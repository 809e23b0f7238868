using System.Numerics;

namespace GateRally.Engine.Physics;

/// <summary>A box of <see cref="Size"/> metres (full extents), centred at <see cref="Centre"/> in local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Centre { get; set; }
}
