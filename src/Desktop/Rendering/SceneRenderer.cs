using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D view: sky, every visible ShapeView lit by the scene's sun, then blob shadows. The list
/// of shapes and cameras is cached per scene and rebuilt when the scene's component count changes, so a
/// steady frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly LitShader shader = new();
    private readonly UnitMeshes meshes = new();
    private readonly List<ShapeView> shapes = new();
    private readonly List<RigidBody?> shapeBodies = new();
    private readonly List<CameraView> cameras = new();
    private Material material;
    private Scene? cachedScene;
    private int cachedComponentCount = -1;

    // Set when a cached shape turned out dead: a swap of components can leave the count unchanged.
    private bool stale;

    public SceneRenderer()
    {
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Shapes drawn and culled in the last frame (debug overlay).</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }

    public void Draw(Scene scene, int width, int height)
    {
        Refresh(scene);
        var look = scene.Look;
        var camera = ActiveCamera();
        if (camera is null)
        {
            SkyPainter.Paint(look, null, 60f, width, height);
            LastDrawn = LastCulled = 0;
            return;
        }

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var fov = Math.Clamp(camera.FieldOfView, 5f, 170f);
        SkyPainter.Paint(look, forward, fov, width, height);

        var view = new Camera3D(eye, eye + forward, up, fov, CameraProjection.Perspective);
        var far = MathF.Max(camera.Far, camera.Near + 1f);
        Rlgl.SetClipPlanes(MathF.Max(0.01f, camera.Near), far);
        var cull = new ViewCone(eye, forward, fov, height > 0 ? (float)width / height : 1f, far);

        BeginMode3D(view);
        shader.SetFrame(look, eye);
        var drawn = 0;
        var culled = 0;
        // Opaque first; see-through shapes after, without depth writes, so they do not hide what is behind.
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
                Rlgl.DisableDepthMask();
            for (var i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                if (!s.IsAlive)
                {
                    stale = true;
                    continue;
                }

                if (!s.IsActiveAndEnabled || (s.Colour.A < 255) != (pass == 1))
                    continue;
                var shapeMatrix = ShapeMatrix(s);
                if (!cull.Sees(shapeMatrix))
                {
                    culled++;
                    continue;
                }

                DrawShape(s, shapeMatrix);
                drawn++;
            }
        }

        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.BlobShadow && s.IsActiveAndEnabled && s.IsAlive)
                BlobShadows.Draw(ref material, shader, meshes.BlobQuad, scene.Physics, ShapeMatrix(s), shapeBodies[i]);
        }

        Rlgl.EnableDepthMask();
        EndMode3D();
        LastDrawn = drawn;
        LastCulled = culled;
    }

    /// <summary>Unit box to world: the shape's size, then its centre, then the object's placement (row vectors).</summary>
    public static Matrix4x4 ShapeMatrix(ShapeView s) =>
        Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Centre) * s.Transform.WorldMatrix;

    private void DrawShape(ShapeView s, in Matrix4x4 shapeMatrix)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColourMath.ToRaylib(s.Colour);
        shader.SetMode(s.Emissive ? ShadeMode.Emissive : ShadeMode.Lit);
        var model = meshes.BaseMatrix(s.Kind) * shapeMatrix;
        // raylib reads matrices column-major; System.Numerics is row-vector, hence the transpose.
        DrawMesh(meshes.Get(s.Kind), material, Matrix4x4.Transpose(model));
    }

    private CameraView? ActiveCamera()
    {
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].IsActiveAndEnabled && cameras[i].IsAlive)
                return cameras[i];
        return null;
    }

    private void Refresh(Scene scene)
    {
        if (!stale && ReferenceEquals(scene, cachedScene) && scene.ComponentCount == cachedComponentCount)
            return;
        stale = false;
        cachedScene = scene;
        cachedComponentCount = scene.ComponentCount;
        shapes.Clear();
        cameras.Clear();
        shapeBodies.Clear();
        scene.FindAll(shapes, includeInactive: true);
        scene.FindAll(cameras, includeInactive: true);
        foreach (var s in shapes)
            shapeBodies.Add(OwnBody(s.SceneObject));
    }

    /// <summary>The rigid body that carries an object (its own or an ancestor's): shadow rays must not hit it.</summary>
    private static RigidBody? OwnBody(SceneObject o)
    {
        for (SceneObject? p = o; p is not null; p = p.Parent)
            if (p.GetComponent<RigidBody>() is { } body)
                return body;
        return null;
    }

    public void Dispose()
    {
        meshes.Dispose();
        // The material's shader belongs to the LitShader; detach it so unloading the material leaves it alone.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        UnloadMaterial(material);
        shader.Dispose();
    }
}
