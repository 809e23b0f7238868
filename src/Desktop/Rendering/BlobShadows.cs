using System.Numerics;
using GateRally.Engine.Physics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Soft dark discs on the ground under shapes that ask for one (vehicles). The ground height comes from a
/// downward physics ray from just below the shape, ignoring the shape's own body; without a hit, y = 0.
/// </summary>
public static class BlobShadows
{
    /// <summary>Longest downward search for the ground, metres.</summary>
    public const float MaxDrop = 40f;

    /// <summary>Height above the ground at which the shadow has faded out, metres.</summary>
    public const float FadeHeight = 12f;

    /// <summary>
    /// Lift above the ground the ray finds, metres: clears depth fighting and the thin unlit-by-physics
    /// surfaces laid on the ground (road strips are about 0.04 m, water 0.055 m).
    /// </summary>
    public const float Lift = 0.08f;

    /// <summary>Alpha of a shadow right on the ground (0..255).</summary>
    public const float GroundAlpha = 120f;

    /// <summary>Shadow alpha (0..255) for a shape this far above the ground (metres); 0 once faded out.</summary>
    public static float AlphaAt(float height) => GroundAlpha * Math.Clamp(1f - MathF.Max(0f, height) / FadeHeight, 0f, 1f);

    /// <summary>Ground point under a shape's bottom, or the y = 0 plane when the ray finds nothing.</summary>
    public static Vector3 GroundBelow(PhysicsWorld physics, Vector3 bottom, RigidBody? own)
    {
        var origin = bottom - new Vector3(0, 0.05f, 0);
        if (physics.RayCast(origin, -Vector3.UnitY, MaxDrop, out var hit, own))
            return hit.Point;
        return new Vector3(bottom.X, 0f, bottom.Z);
    }

    /// <summary>Draws one shadow; call with the lit shader bound, depth writes off. False when none was due.</summary>
    public static unsafe bool Draw(ref Material material, LitShader shader, Mesh quad, PhysicsWorld physics,
        in Matrix4x4 shapeMatrix, RigidBody? own, DrawRecording? record = null)
    {
        // Footprint: the shape's X and Z axes in world space, flattened onto the ground.
        var axisX = new Vector3(shapeMatrix.M11, 0, shapeMatrix.M13);
        var axisZ = new Vector3(shapeMatrix.M31, 0, shapeMatrix.M33);
        var centre = new Vector3(shapeMatrix.M41, shapeMatrix.M42, shapeMatrix.M43);
        var halfHeight = 0.5f * new Vector3(shapeMatrix.M21, shapeMatrix.M22, shapeMatrix.M23).Length();
        var bottom = centre - new Vector3(0, halfHeight, 0);
        var ground = GroundBelow(physics, bottom, own);
        var height = bottom.Y - ground.Y;
        var alpha = AlphaAt(height);
        if (alpha < 1f || axisX.LengthSquared() < 1e-8f || axisZ.LengthSquared() < 1e-8f)
            return false;

        // A little larger than the footprint, and spreading as the shape rises.
        var grow = 1.2f + MathF.Max(0f, height) * 0.04f;
        var placement = new Matrix4x4(
            axisX.X * grow, 0, axisX.Z * grow, 0,
            0, 1, 0, 0,
            axisZ.X * grow, 0, axisZ.Z * grow, 0,
            centre.X, ground.Y + Lift, centre.Z, 1);
        var colour = new Color((byte)0, (byte)0, (byte)0, (byte)alpha);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        shader.SetMode(ShadeMode.Blob);
        var columns = Matrix4x4.Transpose(placement);
        DrawMesh(quad, material, columns);
        record?.Mesh(quad, colour, ShadeMode.Blob, columns);
        return true;
    }
}
