using System.Numerics;
using GateRally.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Silhouettes on the horizon all round the camera: a far ridge of mountains and a nearer line of wooded hills,
/// two baked rings of a few hundred triangles. They move with the eye, so they keep their place on the horizon
/// however far the car goes, and stand just inside the far plane, drawn after the opaque world with the depth
/// test on: only the pixels nothing covers are shaded. Unfogged; their colours come from the scene's sky,
/// hazy, like far land.
/// </summary>
public sealed unsafe class DistantHills : IDisposable
{
    /// <summary>Radius of the unit rings; drawn scaled to just inside the far plane.</summary>
    private const float Radius = 1f;

    /// <summary>Fraction of the far distance the rings stand at.</summary>
    public const float FarShare = 0.92f;

    private readonly Mesh farRing;
    private readonly Mesh nearRing;

    public DistantHills()
    {
        farRing = Ring(160, FarHeight);
        nearRing = Ring(240, NearHeight);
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

    /// <summary>Draws both rings round <paramref name="eye"/>; call after the opaque world, before see-through shapes.</summary>
    public void Draw(ref Material material, LitShader shader, SceneLook look, Vector3 eye, float far, DrawRecording? record = null)
    {
        if (!look.DistantHills)
            return;
        var place = Matrix4x4.Transpose(Matrix4x4.CreateScale(far * FarShare) * Matrix4x4.CreateTranslation(eye));
        shader.SetMode(ShadeMode.Backdrop);
        // Nothing lies behind them; they need not write depth, and are seen from inside.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        record?.DepthWrites(false);
        record?.BackfaceCulling(false);
        var (farColour, nearColour) = Colours(look);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColourMath.ToRaylib(farColour);
        DrawMesh(farRing, material, place);
        record?.Mesh(farRing, ColourMath.ToRaylib(farColour), ShadeMode.Backdrop, place);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColourMath.ToRaylib(nearColour);
        DrawMesh(nearRing, material, place);
        record?.Mesh(nearRing, ColourMath.ToRaylib(nearColour), ShadeMode.Backdrop, place);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        record?.BackfaceCulling(true);
        record?.DepthWrites(true);
    }

    /// <summary>Far ridge towards the sky's colour, near hills darker and towards the ambient light.</summary>
    public static (Colour Far, Colour Near) Colours(SceneLook look)
    {
        var far = Colour.Lerp(look.SkyHorizon, Scale(Colour.Lerp(look.SkyHorizon, look.SkyTop, 0.4f), 0.8f), 0.75f);
        var near = Colour.Lerp(look.SkyHorizon, Scale(Colour.Lerp(look.SkyHorizon, look.Ambient, 0.75f), 0.62f), 0.8f);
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
            // The foot sits a little below the eye's horizon so the ground meets it with no gap.
            SetVertex(mesh, i * 2, new Vector3(x, -0.015f * Radius, z));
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
        UnloadMesh(farRing);
        UnloadMesh(nearRing);
    }
}
