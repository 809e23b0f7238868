using System.Numerics;

namespace GateRally.Engine;

/// <summary>
/// Placement of a scene object relative to its parent. World values are derived on demand from the parent
/// chain (hierarchies here are a few levels deep, so no caching is needed). Every change takes a fresh stamp
/// from the scene, so a reader can tell cheaply whether a placement may have moved since it last looked.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject owner;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        this.owner = owner;
        Touch();
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Touch();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Touch();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Touch();
        }
    }

    /// <summary>Scene stamp of this transform's last local change or change of parent.</summary>
    internal long ChangeStamp { get; private set; }

    /// <summary>
    /// The newest stamp along the parent chain: unchanged since a reading means the world placement is
    /// unchanged since then (stamps only grow, and any change on the chain takes a newer one).
    /// </summary>
    internal long ChainStamp
    {
        get
        {
            var stamp = ChangeStamp;
            for (var p = owner.Parent; p is not null; p = p.Parent)
            {
                var s = p.Transform.ChangeStamp;
                if (s > stamp)
                    stamp = s;
            }

            return stamp;
        }
    }

    /// <summary>Marks a change (local values or parent).</summary>
    internal void Touch() => ChangeStamp = owner.Scene.NextTransformStamp();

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
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        Touch();
    }
}
