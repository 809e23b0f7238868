using System.Numerics;
using GateRally.Engine;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// One static batch on the CPU: many shapes' triangles in world space (metres) with a colour per vertex,
/// ready for one upload and one draw. Alpha 0 in a vertex colour marks a glowing (unlit) shape; batches hold
/// opaque shapes only, so alpha is free for that.
/// </summary>
public sealed class BakedMesh
{
    /// <summary>raylib's meshes index with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    internal BakedMesh(float[] positions, float[] normals, byte[] colours, ushort[] indices, int shapeCount, Vector3 min, Vector3 max)
    {
        Positions = positions;
        Normals = normals;
        Colours = colours;
        Indices = indices;
        ShapeCount = shapeCount;
        Min = min;
        Max = max;
    }

    /// <summary>Three floats per vertex, world space.</summary>
    public float[] Positions { get; }
    public float[] Normals { get; }

    /// <summary>RGBA per vertex.</summary>
    public byte[] Colours { get; }
    public ushort[] Indices { get; }
    public int ShapeCount { get; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>World-space bounds of every vertex.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Centre => (Min + Max) * 0.5f;
    public float Radius => (Max - Min).Length() * 0.5f;

    /// <summary>Set by the uploader: where the GPU copy lives; -1 before upload and after unload.</summary>
    public int GpuSlot { get; set; } = -1;
}
