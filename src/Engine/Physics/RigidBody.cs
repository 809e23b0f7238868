using System.Numerics;

namespace GateRally.Engine.Physics;

/// <summary>World axes a body may not move or turn along.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
}

/// <summary>
/// A simulated body. Colliders on its object and on descendants without a body of their own become its
/// shapes. A dynamic body's simulation writes the object's world placement after each step; a kinematic body
/// follows the object's placement (animated traffic, barriers).
/// </summary>
public sealed partial class RigidBody : Component
{
    /// <summary>Kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Linear drag per second (velocity loses this fraction each second, roughly).</summary>
    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public BodyConstraints Constraints { get; set; }

    /// <summary>Centre of mass relative to the object's origin, local axes (lower it for cars).</summary>
    public Vector3 CentreOfMass { get; set; }
}
