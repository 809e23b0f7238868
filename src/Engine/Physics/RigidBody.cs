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
    private float mass = 1f;
    private Vector3 centreOfMass;

    /// <summary>Kilograms; takes effect at the next step.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number of kilograms");
            mass = value;
            MassDirty = true;
        }
    }

    /// <summary>
    /// Linear drag per second: with no other force the speed decays as exp(-drag · t). Read every step, so a
    /// change at run time (braking at the finish) takes effect at once.
    /// </summary>
    public float LinearDrag { get; set; }

    /// <summary>Angular drag per second, like <see cref="LinearDrag"/> for spin.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public BodyConstraints Constraints { get; set; }

    /// <summary>Centre of mass relative to the object's origin, local axes, metres (lower it for cars).</summary>
    public Vector3 CentreOfMass
    {
        get => centreOfMass;
        set
        {
            if (centreOfMass == value)
                return;
            centreOfMass = value;
            // Shapes are placed relative to the centre of mass: rebuild them.
            for (var i = 0; i < Colliders.Count; i++)
                Colliders[i].ShapeDirty = true;
            if (Tracked)
                Scene.Physics.MarkDirty();
        }
    }
}
