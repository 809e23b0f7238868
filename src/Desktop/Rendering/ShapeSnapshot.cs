using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Rendering;

/// <summary>What a static shape looked like when it was baked: any difference later means it moved or changed.</summary>
public readonly record struct ShapeSnapshot(Matrix4x4 Matrix, ShapeKind Kind, Colour Colour, bool Emissive)
{
    public static ShapeSnapshot Of(ShapeView s) => new(SceneRenderer.ShapeMatrix(s), s.Kind, s.Colour, s.Emissive);

    public Vector3 Centre => new(Matrix.M41, Matrix.M42, Matrix.M43);

    /// <summary>
    /// Radius of the shape's round outline, metres: half its longest placed axis, leaving out a cylinder's
    /// length (its unit axis is Y), which no number of corners changes.
    /// </summary>
    public float RoundRadius
    {
        get
        {
            var x = new Vector3(Matrix.M11, Matrix.M12, Matrix.M13).LengthSquared();
            var y = Kind == ShapeKind.Cylinder ? 0f : new Vector3(Matrix.M21, Matrix.M22, Matrix.M23).LengthSquared();
            var z = new Vector3(Matrix.M31, Matrix.M32, Matrix.M33).LengthSquared();
            return 0.5f * MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
        }
    }
}
