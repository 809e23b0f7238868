using System.Numerics;

namespace GateRally.Engine.Physics;

/// <summary>
/// The start of a contact between two solid colliders, as seen from one side: <see cref="Point"/> in world
/// space (metres), <see cref="Normal"/> a unit vector pointing from the other collider toward ours (the way we
/// were pushed), <see cref="Impulse"/> the normal impulse of the first step of contact in N·s (how hard the hit
/// was; 0 when the touch ended within that step).
/// </summary>
public readonly record struct Collision(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, float Impulse)
{
    public SceneObject OtherObject => Other.SceneObject;
    public string OtherTag => Other.SceneObject.Tag;

    /// <summary>The body the other collider belongs to, null when it is static.</summary>
    public RigidBody? OtherBody => Other.AttachedBody;
}

/// <summary>What a ray hit: the point, surface normal, distance along the ray (metres) and the collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);
