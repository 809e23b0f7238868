using GateRally.Engine;
using GateRally.Engine.Animation;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;

namespace GateRally.Desktop.Rendering;

/// <summary>A square cell of the ground plane (x, z) that groups static shapes into one batch.</summary>
public readonly record struct ChunkKey(int X, int Z)
{
    /// <summary>The cell holding a world point, for cells <paramref name="cellSize"/> metres wide.</summary>
    public static ChunkKey Of(float x, float z, float cellSize) =>
        new((int)MathF.Floor(x / cellSize), (int)MathF.Floor(z / cellSize));

    /// <summary>
    /// The one cell for shapes wider than two cells (ground slabs): baked apart from what stands on them, so
    /// they can be drawn after it and the depth test spares the pixels the road and buildings already cover.
    /// </summary>
    public static ChunkKey Wide { get; } = new(int.MinValue, int.MinValue);

    /// <summary>The cell a baked shape belongs to.</summary>
    public static ChunkKey For(in ShapeSnapshot shape, float cellSize)
    {
        var m = shape.Matrix;
        var across = MathF.Max(new System.Numerics.Vector3(m.M11, m.M12, m.M13).Length(), new System.Numerics.Vector3(m.M31, m.M32, m.M33).Length());
        return across > 2f * cellSize ? Wide : Of(m.M41, m.M43, cellSize);
    }
}

/// <summary>Which shapes may be baked into static batches.</summary>
public static class StaticShapes
{
    /// <summary>
    /// Drawn now, opaque, and on no object that something moves: no rigid body and no animator on it or
    /// any ancestor. See-through shapes stay single so they keep drawing after the opaque world; so do
    /// generated models (vehicles on show), which have their own cached mesh.
    /// </summary>
    public static bool CanBatch(ShapeView s) =>
        s.IsAlive && s.IsActiveAndEnabled && s.Colour.A == 255 && s.Model is null && !UnderMover(s.SceneObject);

    /// <summary>Whether the object or an ancestor carries a rigid body or an animator.</summary>
    public static bool UnderMover(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (p.GetComponent<RigidBody>() is not null || p.GetComponent<Animator>() is not null)
                return true;
        return false;
    }
}
