using System.Numerics;
using GateRally.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// One unit mesh per shape kind, each filling the box -0.5..0.5 on every axis, generated once per window.
/// The renderer scales them to a ShapeView's size.
/// </summary>
public sealed class UnitMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[4];

    // GenMeshCylinder runs along +Y from 0 to its height: shift it down by half so it is centred like the rest.
    private readonly Matrix4x4[] baseMatrices =
    [
        Matrix4x4.Identity,
        Matrix4x4.CreateTranslation(0, -0.5f, 0),
        Matrix4x4.Identity,
        Matrix4x4.Identity,
    ];

    public UnitMeshes()
    {
        meshes[(int)ShapeKind.Box] = GenMeshCube(1, 1, 1);
        meshes[(int)ShapeKind.Cylinder] = GenMeshCylinder(0.5f, 1f, 24);
        meshes[(int)ShapeKind.Sphere] = GenMeshSphere(0.5f, 16, 24);
        meshes[(int)ShapeKind.Ramp] = BuildRamp();
        BlobQuad = GenMeshPlane(1, 1, 1, 1);
    }

    /// <summary>A 1×1 quad in XZ facing +Y, texture coordinates 0..1: blob shadows.</summary>
    public Mesh BlobQuad { get; }

    public Mesh Get(ShapeKind kind) => meshes[(int)kind];

    /// <summary>Unit-space correction applied before the shape's scale.</summary>
    public ref readonly Matrix4x4 BaseMatrix(ShapeKind kind) => ref baseMatrices[(int)kind];

    /// <summary>
    /// The wedge: flat bottom at y = -0.5, a slope rising along +Z from the bottom at z = -0.5 to the top at
    /// z = +0.5, a vertical back face there and two triangular sides.
    /// </summary>
    private static unsafe Mesh BuildRamp()
    {
        var triangles = RampGeometry.Triangles();
        var mesh = new Mesh(triangles.Length * 3, triangles.Length);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.TexCoords;
        var k = 0;
        foreach (var tri in triangles)
        {
            for (var corner = 0; corner < 3; corner++)
            {
                var p = corner == 0 ? tri.A : corner == 1 ? tri.B : tri.C;
                v[k * 3] = p.X;
                v[k * 3 + 1] = p.Y;
                v[k * 3 + 2] = p.Z;
                n[k * 3] = tri.Normal.X;
                n[k * 3 + 1] = tri.Normal.Y;
                n[k * 3 + 2] = tri.Normal.Z;
                t[k * 2] = p.X + 0.5f;
                t[k * 2 + 1] = p.Z + 0.5f;
                k++;
            }
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes)
            UnloadMesh(m);
        UnloadMesh(BlobQuad);
    }
}
