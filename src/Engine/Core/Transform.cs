using System.Numerics;

namespace GateRally.Engine;

/// <summary>
/// Placement of a scene object relative to its parent. World values are derived on demand from the parent
/// chain (hierarchies here are a few levels deep, so no caching is needed).
/// </summary>
public sealed class Transform
{
    private readonly SceneObject owner;

    internal Transform(SceneObject owner) => this.owner = owner;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Local to world, row-vector convention (scale, then rotation, then translation).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
                        Matrix4x4.CreateTranslation(LocalPosition);
            var parent = owner.Parent;
            return parent is null ? local : local * parent.Transform.WorldMatrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            var parent = owner.Parent;
            return parent is null ? LocalPosition : Vector3.Transform(LocalPosition, parent.Transform.WorldMatrix);
        }
        set
        {
            var parent = owner.Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }

            Matrix4x4.Invert(parent.Transform.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = owner.Parent;
            return parent is null ? LocalRotation : Quaternion.Normalize(parent.Transform.Rotation * LocalRotation);
        }
        set
        {
            var parent = owner.Parent;
            LocalRotation = parent is null
                ? value
                : Quaternion.Normalize(Quaternion.Inverse(parent.Transform.Rotation) * value);
        }
    }

    /// <summary>Local +Z in world space: the way a vehicle or camera faces.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Yaw in degrees about +Y, handy for authored content.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    internal void CopyFrom(Transform other)
    {
        LocalPosition = other.LocalPosition;
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
    }
}
