using System.Numerics;
using GateRally.Engine;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// One static batch on the CPU: many shapes' triangles in world space (metres) with a colour per vertex,
/// ready for one upload and one draw. Alpha 0 in a vertex colour marks a glowing (unlit) shape; batches hold
/// opaque shapes only, so alpha is free for that. Its buffers are the baker's: they may be longer than the
/// batch, and go back to the baker when the batch is taken off the GPU (<see cref="MeshBaker.Release"/>).
/// </summary>
public sealed class BakedMesh
{
    /// <summary>raylib's meshes index with 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    internal BakedMesh(MeshBuffers buffers, int vertexCount, int indexCount, int shapeCount, Vector3 min, Vector3 max)
    {
        Buffers = buffers;
        VertexCount = vertexCount;
        IndexCount = indexCount;
        ShapeCount = shapeCount;
        Min = min;
        Max = max;
    }

    /// <summary>The storage behind the spans below; null once released.</summary>
    internal MeshBuffers? Buffers { get; set; }

    /// <summary>Three floats per vertex, world space.</summary>
    public ReadOnlySpan<float> Positions => Buffers is { } b ? b.Positions.AsSpan(0, VertexCount * 3) : [];
    public ReadOnlySpan<float> Normals => Buffers is { } b ? b.Normals.AsSpan(0, VertexCount * 3) : [];

    /// <summary>RGBA per vertex.</summary>
    public ReadOnlySpan<byte> Colours => Buffers is { } b ? b.Colours.AsSpan(0, VertexCount * 4) : [];
    public ReadOnlySpan<ushort> Indices => Buffers is { } b ? b.Indices.AsSpan(0, IndexCount) : [];
    public int ShapeCount { get; }
    public int VertexCount { get; }
    public int IndexCount { get; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>World-space bounds of every vertex.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Centre => (Min + Max) * 0.5f;
    public float Radius => (Max - Min).Length() * 0.5f;

    /// <summary>Set by the uploader: where the GPU copy lives; -1 before upload and after unload.</summary>
    public int GpuSlot { get; set; } = -1;
}

/// <summary>A batch's vertex and index storage, sized for <see cref="VertexCapacity"/> vertices; reused from batch to batch.</summary>
internal sealed class MeshBuffers(int vertexCapacity, int indexCapacity)
{
    public int VertexCapacity { get; } = vertexCapacity;
    public int IndexCapacity { get; } = indexCapacity;
    public float[] Positions { get; } = new float[vertexCapacity * 3];
    public float[] Normals { get; } = new float[vertexCapacity * 3];
    public byte[] Colours { get; } = new byte[vertexCapacity * 4];
    public ushort[] Indices { get; } = new ushort[indexCapacity];

    /// <summary>Bytes held, for the pool's cap.</summary>
    public long Bytes => VertexCapacity * 28L + IndexCapacity * 2L;
}
