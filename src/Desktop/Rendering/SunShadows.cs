using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: a square of fixed resolution that covers the ground round the point the camera looks
/// at (the player's car and what stands near it), seen straight from the sun. Cars and props nearby are drawn
/// into it depth only, before the frame's 3D view; the lit shader then samples it, softened by filtering, to
/// take the sunlight off what lies in their shadow. The square moves in whole texels so its edges do not
/// crawl as the car drives.
/// </summary>
public sealed partial class SunShadows : IDisposable
{
    /// <summary>Texels along each side of the map: a fixed cost per frame, whatever the window's size.</summary>
    public const int Size = 1024;

    /// <summary>Half the side of the covered square, metres (about 8 cm a texel).</summary>
    public const float HalfExtent = 40f;

    /// <summary>How far the light's eye stands back from the square's centre towards the sun, and its depth range, metres.</summary>
    public const float SunDistance = 90f;
    public const float DepthRange = 180f;

    /// <summary>Texture slot the map is bound to while the 3D view draws; the material's own maps use the low ones.</summary>
    public const int TextureSlot = 10;

    private const string DepthVertex =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // Nothing to colour: the map keeps depth only.
    private const string DepthFragment =
        """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // Two maps drawn in turn: software GL stalls the first draw that samples a map drawn in the same frame
    // when the previous frame's sampling of it is still queued.
    private readonly uint[] framebuffers = new uint[2];
    private readonly uint[] depthTextures = new uint[2];
    private int current;
    private Material depthMaterial;

    public SunShadows()
    {
        IsValid = true;
        for (var i = 0; i < 2; i++)
        {
            framebuffers[i] = Rlgl.LoadFramebuffer();
            depthTextures[i] = Rlgl.LoadTextureDepth(Size, Size, false);
            if (framebuffers[i] == 0 || depthTextures[i] == 0)
            {
                IsValid = false;
                continue;
            }

            Rlgl.FramebufferAttach(framebuffers[i], depthTextures[i], FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            IsValid &= Rlgl.FramebufferComplete(framebuffers[i]) && CompareOnSampling(depthTextures[i]);
        }

        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = LoadShaderFromMemory(DepthVertex, DepthFragment);
        IsValid &= IsShaderValid(depthMaterial.Shader);
    }

    private const int Texture2D = 0x0DE1;
    private const int CompareMode = 0x884C;
    private const int CompareRefToTexture = 0x884E;
    private const int CompareFunc = 0x884D;
    private const int LessOrEqual = 0x0203;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameter(int target, int name, int value);

    /// <summary>
    /// Makes the map compare depths as it is sampled, filtered: each sample of the lit shader is then a
    /// bilinear blend of four texels' lit-or-not (raylib has no call for the compare mode; the GL library
    /// it drew with has). False where that GL entry cannot be reached.
    /// </summary>
    private static bool CompareOnSampling(uint texture)
    {
        Rlgl.TextureParameters(texture, MinFilter, Linear);
        Rlgl.TextureParameters(texture, MagFilter, Linear);
        Rlgl.TextureParameters(texture, WrapS, ClampToEdge);
        Rlgl.TextureParameters(texture, WrapT, ClampToEdge);
        try
        {
            Rlgl.EnableTexture(texture);
            TexParameter(Texture2D, CompareMode, CompareRefToTexture);
            TexParameter(Texture2D, CompareFunc, LessOrEqual);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    /// <summary>False where the GL could not make a depth-only target: the frame is then drawn without sun shadows.</summary>
    public bool IsValid { get; }

    /// <summary>Light space of the last pass, in raylib's own (column) layout, for the lit shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The map the last pass drew into.</summary>
    public uint DepthTexture => depthTextures[current];

    /// <summary>The material that draws depth only; its albedo is never read.</summary>
    public Material DepthMaterial => depthMaterial;

    /// <summary>
    /// Centre of the covered square for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>:
    /// on the ground plane of the eye's height less <paramref name="eyeHeight"/>, a little ahead so more of the map
    /// lies where the camera looks, then moved to the nearest whole texel of the sun's view.
    /// </summary>
    public static Vector3 Centre(Vector3 eye, Vector3 forward, Vector3 toSun, float eyeHeight)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var centre = new Vector3(eye.X, eye.Y - eyeHeight, eye.Z) + flat * (HalfExtent * 0.45f);
        var (right, up) = Axes(toSun);
        var texel = 2f * HalfExtent / Size;
        var along = Vector3.Dot(centre, toSun);
        return right * Snap(Vector3.Dot(centre, right), texel) + up * Snap(Vector3.Dot(centre, up), texel) + toSun * along;
    }

    /// <summary>Two axes across the sun's view, fixed by the sun alone so snapping to them holds still.</summary>
    public static (Vector3 Right, Vector3 Up) Axes(Vector3 toSun)
    {
        var reference = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(reference, toSun));
        return (right, Vector3.Cross(toSun, right));
    }

    private static float Snap(float v, float step) => MathF.Round(v / step) * step;

    /// <summary>The sun's camera over the square round <paramref name="centre"/>.</summary>
    public static Camera3D LightCamera(Vector3 centre, Vector3 toSun) =>
        new(centre + toSun * SunDistance, centre, Axes(toSun).Up, 2f * HalfExtent, CameraProjection.Orthographic);

    /// <summary>
    /// Starts the pass: the map cleared, the sun's camera set up and its light space kept. Draw the casters
    /// with <see cref="DepthMaterial"/>, then call <see cref="End"/>.
    /// </summary>
    public void Begin(Vector3 centre, Vector3 toSun)
    {
        current = 1 - current;
        var target = new RenderTexture2D
        {
            Id = framebuffers[current],
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size },
            Depth = new Texture2D { Id = depthTextures[current], Width = Size, Height = Size },
        };
        BeginTextureMode(target);
        ClearBackground(Color.White);
        Rlgl.SetClipPlanes(1.0, DepthRange);
        BeginMode3D(LightCamera(centre, toSun));
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        EndMode3D();
        EndTextureMode();
    }

    /// <summary>Binds the map for the lit shader's sampler; <see cref="Unbind"/> after the 3D view.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(depthTextures[current]);
        Rlgl.ActiveTextureSlot(0);
    }

    public static void Unbind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        UnloadShader(depthMaterial.Shader);
        depthMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        UnloadMaterial(depthMaterial);
        for (var i = 0; i < 2; i++)
        {
            if (depthTextures[i] != 0)
                Rlgl.UnloadTexture(depthTextures[i]);
            if (framebuffers[i] != 0)
                Rlgl.UnloadFramebuffer(framebuffers[i]);
        }
    }
}
