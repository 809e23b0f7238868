/*
 * Copies baked batches into raylib meshes and draws them by slot number. Upload stores the mesh
 * and writes its slot into the batch's GpuSlot; Draw and Unload look it up there and do nothing
 * when it is negative. These calls need a live graphics context.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>The GPU side of static batches: one raylib mesh per baked batch, kept in reusable slots.</summary>
public sealed unsafe class BatchMeshes : IBatchUploader, IDisposable
{
    private readonly List<Mesh> slots = new();
    private readonly Stack<int> free = new();

    public void Upload(BakedMesh baked)
    {
        // The counts set here size the Alloc calls below, so each span copied in fits its native
        // array exactly.
        var mesh = new Mesh(baked.VertexCount, baked.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        baked.Positions.CopyTo(new Span<float>(mesh.Vertices, baked.Positions.Length));
        baked.Normals.CopyTo(new Span<float>(mesh.Normals, baked.Normals.Length));
        baked.Colours.CopyTo(new Span<byte>(mesh.Colors, baked.Colours.Length));
        baked.Indices.CopyTo(new Span<ushort>(mesh.Indices, baked.Indices.Length));
        UploadMesh(ref mesh, false);
        // Unloaded slots are refilled first: with 0 to 2 filled and 1 unloaded, the next batch
        // gets 1.
        if (free.TryPop(out var slot))
        {
            slots[slot] = mesh;
        }
        else
        {
            slot = slots.Count;
            slots.Add(mesh);
        }

        baked.GpuSlot = slot;
    }

    public void Unload(BakedMesh baked)
    {
        if (baked.GpuSlot < 0)
            return;
        UnloadMesh(slots[baked.GpuSlot]);
        // Blanked, not removed, so other batches' slot numbers stay valid; its zero VaoId makes
        // Dispose skip it.
        slots[baked.GpuSlot] = default;
        free.Push(baked.GpuSlot);
        baked.GpuSlot = -1;
    }

    /// <summary>Draws a batch: its vertices are in world space already, so the model matrix is identity.</summary>
    public void Draw(BakedMesh baked, Material material, DrawRecording? record = null)
    {
        if (baked.GpuSlot < 0)
            return;
        DrawMesh(slots[baked.GpuSlot], material, Matrix4x4.Identity);
        record?.Mesh(slots[baked.GpuSlot], material.Maps[(int)MaterialMapIndex.Albedo].Color, ShadeMode.Lit, Matrix4x4.Identity);
    }

    public void Dispose()
    {
        for (var i = 0; i < slots.Count; i++)
            if (slots[i].VaoId != 0)
                UnloadMesh(slots[i]);
        slots.Clear();
        free.Clear();
    }
}
