using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// The draw list of chosen frames, as the renderers submitted it to raylib: clears, sky bands, clip planes,
/// the camera, the lit shader's uniforms, every mesh with its albedo, shade mode and model matrix, depth
/// writes, widget rectangles, circles and text. Replayed with the same meshes, material, shader and fonts,
/// it draws the same picture with no runtime behind it (the bench's floor). The renderers hold a recording
/// only in a frame that is being recorded, so the seam is one null check per draw otherwise.
/// </summary>
public sealed unsafe class DrawRecording
{
    private enum Kind : byte
    {
        Clear,
        Gradient,
        Rectangle,
        ClipPlanes,
        Begin3D,
        Uniforms,
        Mesh,
        DepthWritesOff,
        DepthWritesOn,
        End3D,
        RoundedRectangle,
        Circle,
        Text,
        Ellipse,
        CullingOff,
        CullingOn,
        Texture,
        BlendBegin,
        BlendEnd,
        Billboard,
    }

    private struct Step
    {
        public Kind Kind;
        public ShadeMode Mode;
        public Color Colour;
        public Color Colour2;
        public int Index;
        public int Length;
        public float A;
        public float B;
        public Rectangle Rect;
        public Rectangle Source;
        public Vector3 Position;
        public Vector2 Point;
        public Matrix4x4 Matrix;
        public Camera3D Camera;
        public FrameUniforms Uniforms;
    }

    private readonly HashSet<int> wanted;
    private readonly List<Step> steps = new();
    private readonly List<int> frameStarts = new();
    private readonly List<Mesh> meshes = new();
    private readonly Dictionary<(uint Vao, int Vertices), int> meshIndex = new();
    private readonly List<Font> fonts = new();
    private readonly List<Texture2D> textures = new();
    private readonly List<byte> text = new();

    /// <summary>Records the frames of these host frame indices.</summary>
    public DrawRecording(IEnumerable<int> frames) => wanted = new HashSet<int>(frames);

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => frameStarts.Count;

    /// <summary>Mesh draws and widget draws (rectangles, circles, text) per recorded frame on average.</summary>
    public double MeshDrawsPerFrame => FrameCount == 0 ? 0 : steps.Count(s => s.Kind == Kind.Mesh) / (double)FrameCount;

    public double WidgetDrawsPerFrame => FrameCount == 0 ? 0 : steps.Count(s => s.Kind is Kind.RoundedRectangle or Kind.Circle or Kind.Text) / (double)FrameCount;

    /// <summary>Whether host frame <paramref name="frame"/> is recorded; when it is, its steps start here.</summary>
    public bool BeginFrame(int frame)
    {
        if (!wanted.Contains(frame))
            return false;
        frameStarts.Add(steps.Count);
        return true;
    }

    // ---- recording, in the order the renderers submit ----

    public void Clear(Color c) => steps.Add(new Step { Kind = Kind.Clear, Colour = c });

    public void Gradient(int x, int y, int w, int h, Color top, Color bottom) =>
        steps.Add(new Step { Kind = Kind.Gradient, Rect = new Rectangle(x, y, w, h), Colour = top, Colour2 = bottom });

    public void Rectangle(int x, int y, int w, int h, Color c) =>
        steps.Add(new Step { Kind = Kind.Rectangle, Rect = new Rectangle(x, y, w, h), Colour = c });

    public void ClipPlanes(float near, float far) => steps.Add(new Step { Kind = Kind.ClipPlanes, A = near, B = far });

    public void Begin3D(Camera3D camera) => steps.Add(new Step { Kind = Kind.Begin3D, Camera = camera });

    public void Uniforms(in FrameUniforms u) => steps.Add(new Step { Kind = Kind.Uniforms, Uniforms = u });

    /// <summary>A mesh as DrawMesh gets it: raylib's column-major model matrix.</summary>
    public void Mesh(Mesh mesh, Color albedo, ShadeMode mode, in Matrix4x4 model)
    {
        var key = (mesh.VaoId, mesh.VertexCount);
        if (!meshIndex.TryGetValue(key, out var index))
        {
            index = meshes.Count;
            meshes.Add(mesh);
            meshIndex[key] = index;
        }

        steps.Add(new Step { Kind = Kind.Mesh, Index = index, Colour = albedo, Mode = mode, Matrix = model });
    }

    public void DepthWrites(bool on) => steps.Add(new Step { Kind = on ? Kind.DepthWritesOn : Kind.DepthWritesOff });

    public void End3D() => steps.Add(new Step { Kind = Kind.End3D });

    public void RoundedRectangle(Rectangle rect, float roundness, int segments, Color c) =>
        steps.Add(new Step { Kind = Kind.RoundedRectangle, Rect = rect, A = roundness, Index = segments, Colour = c });

    public void Circle(Vector2 centre, float radius, Color c) => steps.Add(new Step { Kind = Kind.Circle, Point = centre, A = radius, Colour = c });

    public void Ellipse(int x, int y, float radiusX, float radiusY, Color c) =>
        steps.Add(new Step { Kind = Kind.Ellipse, Point = new Vector2(x, y), A = radiusX, B = radiusY, Colour = c });

    public void BackfaceCulling(bool on) => steps.Add(new Step { Kind = on ? Kind.CullingOn : Kind.CullingOff });

    /// <summary>Part of a picture as DrawTexturePro gets it (sprites, icons).</summary>
    public void Texture(Texture2D texture, Rectangle from, Rectangle to, Color tint) =>
        steps.Add(new Step { Kind = Kind.Texture, Index = TextureIndex(texture), Source = from, Rect = to, Colour = tint });

    public void BeginBlend(BlendMode mode) => steps.Add(new Step { Kind = Kind.BlendBegin, Index = (int)mode });

    public void EndBlend() => steps.Add(new Step { Kind = Kind.BlendEnd });

    /// <summary>A camera-facing picture in the 3D view (dust, sparks).</summary>
    public void Billboard(Camera3D view, Texture2D texture, Vector3 position, float size, Color tint) =>
        steps.Add(new Step { Kind = Kind.Billboard, Camera = view, Index = TextureIndex(texture), Position = position, A = size, Colour = tint });

    private int TextureIndex(Texture2D texture)
    {
        var index = textures.FindIndex(t => t.Id == texture.Id);
        if (index >= 0)
            return index;
        textures.Add(texture);
        return textures.Count - 1;
    }

    /// <summary>Text as DrawTextEx gets it; the bytes are copied up to and with their terminating zero.</summary>
    public void Text(Font font, ReadOnlySpan<byte> zeroTerminated, Vector2 position, float size, float spacing, Color c)
    {
        var end = zeroTerminated.IndexOf((byte)0);
        var bytes = end < 0 ? zeroTerminated : zeroTerminated[..end];
        var fontIndex = fonts.FindIndex(f => f.Texture.Id == font.Texture.Id);
        if (fontIndex < 0)
        {
            fontIndex = fonts.Count;
            fonts.Add(font);
        }

        steps.Add(new Step { Kind = Kind.Text, Index = fontIndex, Length = text.Count, Point = position, A = size, B = spacing, Colour = c });
        text.AddRange(bytes);
        text.Add(0);
    }

    // ---- replay ----

    /// <summary>
    /// Submits recorded frame <paramref name="frame"/> again with the renderer's material and shader; call
    /// between BeginDrawing and EndDrawing. The meshes and fonts must still be loaded.
    /// </summary>
    public void Replay(int frame, ref Material material, LitShader shader)
    {
        var from = frameStarts[frame];
        var to = frame + 1 < frameStarts.Count ? frameStarts[frame + 1] : steps.Count;
        var all = CollectionsMarshal.AsSpan(steps);
        var chars = CollectionsMarshal.AsSpan(text);
        for (var i = from; i < to; i++)
        {
            ref readonly var s = ref all[i];
            switch (s.Kind)
            {
                case Kind.Clear:
                    ClearBackground(s.Colour);
                    break;
                case Kind.Gradient:
                    DrawRectangleGradientV((int)s.Rect.X, (int)s.Rect.Y, (int)s.Rect.Width, (int)s.Rect.Height, s.Colour, s.Colour2);
                    break;
                case Kind.Rectangle:
                    DrawRectangle((int)s.Rect.X, (int)s.Rect.Y, (int)s.Rect.Width, (int)s.Rect.Height, s.Colour);
                    break;
                case Kind.ClipPlanes:
                    Rlgl.SetClipPlanes(s.A, s.B);
                    break;
                case Kind.Begin3D:
                    BeginMode3D(s.Camera);
                    break;
                case Kind.Uniforms:
                    shader.SetFrame(s.Uniforms);
                    break;
                case Kind.Mesh:
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = s.Colour;
                    shader.SetMode(s.Mode);
                    DrawMesh(meshes[s.Index], material, s.Matrix);
                    break;
                case Kind.DepthWritesOff:
                    Rlgl.DisableDepthMask();
                    break;
                case Kind.DepthWritesOn:
                    Rlgl.EnableDepthMask();
                    break;
                case Kind.End3D:
                    EndMode3D();
                    break;
                case Kind.RoundedRectangle:
                    DrawRectangleRounded(s.Rect, s.A, s.Index, s.Colour);
                    break;
                case Kind.Circle:
                    DrawCircleV(s.Point, s.A, s.Colour);
                    break;
                case Kind.Ellipse:
                    DrawEllipse((int)s.Point.X, (int)s.Point.Y, s.A, s.B, s.Colour);
                    break;
                case Kind.CullingOff:
                    Rlgl.DisableBackfaceCulling();
                    break;
                case Kind.CullingOn:
                    Rlgl.EnableBackfaceCulling();
                    break;
                case Kind.Texture:
                    DrawTexturePro(textures[s.Index], s.Source, s.Rect, Vector2.Zero, 0f, s.Colour);
                    break;
                case Kind.BlendBegin:
                    BeginBlendMode((BlendMode)s.Index);
                    break;
                case Kind.BlendEnd:
                    EndBlendMode();
                    break;
                case Kind.Billboard:
                    DrawBillboard(s.Camera, textures[s.Index], s.Position, s.A, s.Colour);
                    break;
                case Kind.Text:
                    fixed (byte* p = &chars[s.Length])
                        DrawTextEx(fonts[s.Index], (sbyte*)p, s.Point, s.A, s.B, s.Colour);
                    break;
            }
        }
    }
}
