/*
 * Copies a generated model into raylib's native mesh arrays and sends them to the GPU; the cache
 * from NewCache runs Upload on a key's first request and UnloadMesh when disposed.
 */
using GateRally.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>Uploads a generated model as one raylib mesh: positions, normals and per-vertex colours, 16-bit indices.</summary>
public static unsafe class ModelMeshes
{
    public static ModelCache<Mesh> NewCache() => new(Upload, UnloadMesh);

    public static Mesh Upload(ModelMesh m)
    {
        // Checked before anything is allocated: 65535 vertices pass, 65536 throw, so the narrowing
        // cast of indices below cannot wrap.
        if (m.VertexCount > ushort.MaxValue)
            throw new InvalidOperationException($"a model of {m.VertexCount} vertices does not fit 16-bit indices");
        // These counts size the native arrays, whose writes have no bounds check: Indices must
        // hold at most three entries per triangle.
        var mesh = new Mesh(m.VertexCount, m.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (var i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            var n = m.Normals[i];
            var c = m.Colours[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }

        for (var i = 0; i < m.Indices.Length; i++)
            mesh.Indices[i] = (ushort)m.Indices[i];
        // Needs the filled arrays, and writes the GPU ids into the struct returned.
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
