using System.Collections.Immutable;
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
    private readonly Mesh[] meshes = new Mesh[5];

    // The coarser round forms on the GPU too, for round shapes drawn one by one (spinning coins, moving props).
    private readonly Dictionary<ShapeGeometry, Mesh> coarseMeshes = new(ReferenceEqualityComparer.Instance);

    // Every unit mesh is centred already (the cylinder is re-centred when it is rebuilt below).
    private readonly Matrix4x4[] baseMatrices = [Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity];

    public UnitMeshes()
    {
        meshes[(int)ShapeKind.Box] = GenMeshCube(1, 1, 1);
        meshes[(int)ShapeKind.Sphere] = GenMeshSphere(0.5f, 16, 24);
        meshes[(int)ShapeKind.Ramp] = BuildFlat(RampGeometry.Triangles());
        meshes[(int)ShapeKind.Chevron] = BuildFlat(ChevronGeometry.Triangles());
        BlobQuad = GenMeshPlane(1, 1, 1, 1);

        // GenMeshCylinder runs along +Y from 0 to its height: shifted down by half to be centred like the rest,
        // and its eight rings along the side merged into one band; single draws and batches share the result.
        var generated = GenMeshCylinder(0.5f, 1f, 24);
        var cylinder = ShapeGeometry.OneBandCylinder(FromMesh(generated, Matrix4x4.CreateTranslation(0, -0.5f, 0)));
        UnloadMesh(generated);
        meshes[(int)ShapeKind.Cylinder] = Upload(cylinder);
        var box = ShapeGeometry.Box();
        var ramp = ShapeGeometry.Ramp();
        ShapeGeometry[] near = [box, cylinder, FromMesh(meshes[(int)ShapeKind.Sphere], Matrix4x4.Identity), ramp, ShapeGeometry.Chevron()];
        Lods = new ShapeLods(near);
        foreach (var slices in CoarseSlices)
        {
            // A polygon of n corners strays from its circle by at most 1 − cos(π/n) of the radius; the rings of
            // the sphere are spaced no wider than its corners.
            var error = 1f - MathF.Cos(MathF.PI / slices);
            Lods.AddCoarse(ShapeKind.Cylinder, Coarse(GenMeshCylinder(0.5f, 1f, slices), true), error);
            Lods.AddCoarse(ShapeKind.Sphere, Coarse(GenMeshSphere(0.5f, Math.Max(3, slices * 2 / 3), slices), false), error);
        }

        foreach (var g in Lods.CoarseForms())
            coarseMeshes[g] = Upload(g);
    }

    /// <summary>Corners round the axis of the coarser cylinders and spheres that far batches may use (full: 24).</summary>
    private static readonly ImmutableArray<int> CoarseSlices = [12, 8, 6];

    /// <summary>CPU copies of the unit meshes, and coarser round ones for far batches: what batches bake.</summary>
    public ShapeLods Lods { get; }

    /// <summary>A 1×1 quad in XZ facing +Y, texture coordinates 0..1: blob shadows.</summary>
    public Mesh BlobQuad { get; }

    public Mesh Get(ShapeKind kind) => meshes[(int)kind];

    /// <summary>The mesh of a kind in the form <see cref="ShapeLods.Pick(ShapeKind, float, int)"/> chose.</summary>
    public Mesh Get(ShapeKind kind, ShapeGeometry form) => coarseMeshes.TryGetValue(form, out var coarse) ? coarse : meshes[(int)kind];

    /// <summary>Unit-space correction applied before the shape's scale.</summary>
    public ref readonly Matrix4x4 BaseMatrix(ShapeKind kind) => ref baseMatrices[(int)kind];

    /// <summary>A flat-shaded mesh of separate triangles: the ramp's wedge, the waypoint chevron.</summary>
    private static unsafe Mesh BuildFlat(MeshTriangle[] triangles)
    {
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

    private static unsafe ShapeGeometry FromMesh(Mesh mesh, in Matrix4x4 place)
    {
        var floats = mesh.VertexCount * 3;
        var indices = mesh.Indices is null ? ReadOnlySpan<ushort>.Empty : new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3);
        return ShapeGeometry.FromMesh(new ReadOnlySpan<float>(mesh.Vertices, floats), new ReadOnlySpan<float>(mesh.Normals, floats), indices, place);
    }

    private static ShapeGeometry Coarse(Mesh generated, bool cylinder)
    {
        var g = cylinder
            ? ShapeGeometry.OneBandCylinder(FromMesh(generated, Matrix4x4.CreateTranslation(0, -0.5f, 0)))
            : FromMesh(generated, Matrix4x4.Identity);
        UnloadMesh(generated);
        return g;
    }

    private static unsafe Mesh Upload(ShapeGeometry g)
    {
        var mesh = new Mesh(g.VertexCount, g.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        for (var i = 0; i < g.VertexCount; i++)
        {
            mesh.Vertices[i * 3] = g.Positions[i].X;
            mesh.Vertices[i * 3 + 1] = g.Positions[i].Y;
            mesh.Vertices[i * 3 + 2] = g.Positions[i].Z;
            mesh.Normals[i * 3] = g.Normals[i].X;
            mesh.Normals[i * 3 + 1] = g.Normals[i].Y;
            mesh.Normals[i * 3 + 2] = g.Normals[i].Z;
        }

        for (var i = 0; i < g.Indices.Length; i++)
            mesh.Indices[i] = (ushort)g.Indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes)
            UnloadMesh(m);
        foreach (var m in coarseMeshes.Values)
            UnloadMesh(m);
        UnloadMesh(BlobQuad);
    }
}
