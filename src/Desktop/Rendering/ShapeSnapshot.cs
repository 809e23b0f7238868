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
    public float RoundRadius => RoundRadiusOf(Matrix, Kind);

    /// <inheritdoc cref="RoundRadius"/>
    public static float RoundRadiusOf(in Matrix4x4 m, ShapeKind kind)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = kind == ShapeKind.Cylinder ? 0f : new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
