using System.Numerics;

namespace GateRally.Engine.Physics;

/// <summary>The start of a contact between two solid colliders, as seen from one side.</summary>
public readonly record struct Collision(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, float Impulse)
{
    public SceneObject OtherObject => Other.SceneObject;
    public string OtherTag => Other.SceneObject.Tag;
}

/// <summary>What a ray hit: the point, surface normal, distance along the ray and the collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider);
