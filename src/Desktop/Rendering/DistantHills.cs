using System.Numerics;
using GateRally.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Silhouettes on the horizon all round the camera: a far ridge of mountains and a nearer line of wooded hills,
/// two baked rings of a few hundred triangles. They move with the eye, so they keep their place on the horizon
/// however far the car goes, and are drawn right after the sky without depth, so everything in the world
/// covers them. Their colours come from the scene's sky: hazy, like far land.
/// </summary>
public sealed unsafe class DistantHills : IDisposable
{
    /// <summary>Radius of the rings, metres: inside any far plane, near enough that fog only hazes them.</summary>
    public const float Radius = 150f;

    private readonly Mesh far;
    private readonly Mesh near;

    public DistantHills()
    {
        far = Ring(160, FarHeight);
        near = Ring(240, NearHeight);
    }

    /// <summary>Top of the far ridge at compass angle <paramref name="a"/> (radians), as a fraction of the radius.</summary>
    public static float FarHeight(float a, int i)
    {
        var ridge = 0.5f + 0.3f * MathF.Sin(3f * a + 1.1f) + 0.2f * MathF.Sin(7f * a + 0.4f);
        var peaks = MathF.Pow(MathF.Max(0f, MathF.Sin(11f * a + 2f)), 3f);
        return 0.03f + 0.05f * ridge * ridge + 0.03f * peaks + 0.006f * MathF.Sin(29f * a);
    }

    /// <summary>Top of the near hills: rounder and lower, with a ragged treeline every other vertex.</summary>
    public static float NearHeight(float a, int i)
    {
        var hills = 0.5f + 0.35f * MathF.Sin(5f * a + 2.3f) + 0.15f * MathF.Sin(13f * a + 0.7f);
        return 0.012f + 0.028f * hills + (i % 2 == 0 ? 0.004f : 0f);
    }

    public void Draw(ref Material material, LitShader shader, SceneLook look, Vector3 eye)
    {
        if (!look.DistantHills)
            return;
        var place = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye));
        shader.SetMode(ShadeMode.Emissive);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var (farColour, nearColour) = Colours(look);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColourMath.ToRaylib(farColour);
        DrawMesh(far, material, place);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColourMath.ToRaylib(nearColour);
        DrawMesh(near, material, place);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Far ridge towards the sky's colour, near hills darker and towards the ambient light.</summary>
    public static (Colour Far, Colour Near) Colours(SceneLook look)
    {
        var far = Scale(Colour.Lerp(look.SkyHorizon, look.SkyTop, 0.4f), 0.8f);
        var near = Scale(Colour.Lerp(look.SkyHorizon, look.Ambient, 0.75f), 0.62f);
        return (far, near);
    }

    private static Colour Scale(Colour c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k));

    private static Mesh Ring(int segments, Func<float, int, float> top)
    {
        var mesh = new Mesh((segments + 1) * 2, segments * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        for (var i = 0; i <= segments; i++)
        {
            var a = i * 2f * MathF.PI / segments;
            var (x, z) = (MathF.Cos(a) * Radius, MathF.Sin(a) * Radius);
            // The foot sits below the eye's horizon so the ground meets it with no gap.
            SetVertex(mesh, i * 2, new Vector3(x, -0.05f * Radius, z));
            SetVertex(mesh, i * 2 + 1, new Vector3(x, top(a, i % segments) * Radius, z));
        }

        for (var i = 0; i < segments; i++)
        {
            var k = i * 6;
            var b = (ushort)(i * 2);
            mesh.Indices[k] = b;
            mesh.Indices[k + 1] = (ushort)(b + 1);
            mesh.Indices[k + 2] = (ushort)(b + 2);
            mesh.Indices[k + 3] = (ushort)(b + 1);
            mesh.Indices[k + 4] = (ushort)(b + 3);
            mesh.Indices[k + 5] = (ushort)(b + 2);
        }

        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void SetVertex(Mesh mesh, int i, Vector3 p)
    {
        mesh.Vertices[i * 3] = p.X;
        mesh.Vertices[i * 3 + 1] = p.Y;
        mesh.Vertices[i * 3 + 2] = p.Z;
        mesh.Normals[i * 3 + 1] = 1f;
    }

    public void Dispose()
    {
        UnloadMesh(far);
        UnloadMesh(near);
    }
}
