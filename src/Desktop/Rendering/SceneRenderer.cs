using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>
/// Draws a scene's 3D view: sky, distant hills, the static world from baked batches, every other visible ShapeView lit by
/// the scene's sun one by one, then blob shadows. What is in the scene is cached and sorted again when the
/// scene's structure version changes, so a steady frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Baked shapes checked per frame for having been moved by game code.</summary>
    public const int MovedCheckBudget = 64;

    private readonly LitShader plain = new();
    // The variant that samples the sun's shadow map, made on the first frame that has one.
    private LitShader? shaded;
    // The same two for the static world's batches alone (see LitShader's worldOnly).
    private readonly LitShader plainWorld = new(worldOnly: true);
    private LitShader? shadedWorld;
    // The one drawing this frame: the plain one unless a shadow map was drawn for it.
    private LitShader shader;
    private readonly UnitMeshes meshes = new();
    private readonly BatchMeshes batchMeshes = new();
    private readonly DistantHills hills = new();
    private readonly ModelCache<Mesh> models = ModelMeshes.NewCache();
    private readonly StaticBatches batches;
    private readonly List<ShapeView> found = new();
    private readonly List<ShapeView> singles = new();
    private readonly List<ShapeView> shadowed = new();
    private readonly List<RigidBody?> shadowBodies = new();
    private readonly List<CameraView> cameras = new();
    // The moving body that carries each single shape (null for none), and the particle fields.
    private readonly List<RigidBody?> singleBodies = new();
    private readonly List<ParticleField> fields = new();
    private readonly ParticleSprites sprites = new();
    private readonly GlSubmit submit = new();
    private SunShadows? sun;
    // Set by this frame's shadow pass, read and cleared by its 3D view.
    private bool sunShadowsDrawn;
    private Material material;
    private Scene? cachedScene;
    private long cachedVersion = -1;

    // Set when a cached shape turned out dead, so the next frame sorts the scene again.
    private bool stale;

    public SceneRenderer()
    {
        material = LoadMaterialDefault();
        shader = plain;
        material.Shader = shader.Shader;
        batches = new StaticBatches(meshes.Lods, batchMeshes, occlusion: true);
    }

    /// <summary>Draws into the sun's shadow map in the last frame (0 without one).</summary>
    public int LastShadowCasters { get; private set; }

    /// <summary>Shapes drawn one by one and culled in the last frame (debug overlay).</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }

    /// <summary>Batches drawn in the last frame; all draw calls of the 3D view (batches, shapes, shadows).</summary>
    public int LastBatchesDrawn { get; private set; }
    public int LastDrawCalls { get; private set; }

    /// <summary>Static batches on the GPU and the shapes baked into them.</summary>
    public int BatchCount => batches.MeshCount;
    public int BatchedShapes => batches.BatchedShapes;

    /// <summary>Times the scene's shapes were sorted again since the window opened.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// The picture quality this frame is drawn at: the runtime's <see cref="QualitySetting"/>, read once at the
    /// start of each frame. What costs more than the plain picture (shadows, finer far scenery) asks this.
    /// </summary>
    public RenderQuality Quality { get; private set; } = RenderQuality.High;

    /// <summary>Where this frame's draws are also written; null (the normal case) records nothing.</summary>
    public DrawRecording? Recording { get; set; }

    /// <summary>Submits a recorded frame again with this renderer's material and shader (no scene needed).</summary>
    public void Replay(DrawRecording recording, int frame) => recording.Replay(frame, ref material, Use(plain));

    public void Draw(Scene scene, int width, int height)
    {
        Quality = QualitySetting.For(scene);
        Refresh(scene);
        var look = scene.Look;
        var camera = ActiveCamera();
        if (camera is null)
        {
            SkyPainter.Paint(look, null, 60f, width, height, Recording);
            LastDrawn = LastCulled = LastBatchesDrawn = LastDrawCalls = 0;
            return;
        }

        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var fov = Math.Clamp(camera.FieldOfView, 5f, 170f);
        var record = Recording;
        SkyPainter.Paint(look, forward, fov, width, height, record);

        var view = new Camera3D(eye, eye + forward, up, fov, CameraProjection.Perspective);
        var far = MathF.Max(camera.Far, camera.Near + 1f);
        var near = MathF.Max(0.01f, camera.Near);
        Rlgl.SetClipPlanes(near, far);
        record?.ClipPlanes(near, far);
        var cull = new ViewCone(eye, forward, fov, height > 0 ? (float)width / height : 1f, far);

        BeginMode3D(view);
        record?.Begin3D(view);
        var uniforms = FrameUniforms.From(look, eye);
        var sunShadows = sunShadowsDrawn && sun is not null && shaded is not null;
        sunShadowsDrawn = false;
        Use(sunShadows ? shaded! : plain);
        shader.SetFrame(uniforms);
        record?.Uniforms(uniforms);
        if (sunShadows)
        {
            shader.SetLightSpace(sun!.LightViewProjection);
            sun.Bind();
        }
        // Moving bodies are drawn between their last two physics steps, by the part of a step left over.
        var blend = scene.Runtime.FixedStepFraction;
        var bandScale = ShapeLods.BandScale(fov, height);
        var full = shader;
        var world = sunShadows ? shadedWorld! : plainWorld;
        world.SetFrame(uniforms);
        if (sunShadows)
            world.SetLightSpace(sun!.LightViewProjection);
        Use(world);
        var batchesDrawn = DrawBatches(cull, eye, bandScale);
        Use(full);
        submit.Flush();
        var drawn = 0;
        var culled = 0;
        // Opaque first; see-through shapes after, without depth writes, so they do not hide what is behind.
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                // The horizon's hills behind all that is opaque, before what can be seen through.
                hills.Draw(ref material, shader, look, eye, far, record);
                Rlgl.DisableDepthMask();
                record?.DepthWrites(false);
            }
            for (var i = 0; i < singles.Count; i++)
            {
                var s = singles[i];
                if (!s.IsAlive)
                {
                    stale = true;
                    continue;
                }

                if (!s.IsActiveAndEnabled || (s.Colour.A < 255) != (pass == 1))
                    continue;
                if (s.Model is { } model)
                {
                    // A model is placed by its object alone, in metres.
                    var place = s.Transform.WorldMatrix;
                    if (singleBodies[i] is { } mover)
                        place *= mover.DrawCorrection(blend);
                    if (!DrawModel(s, model, place, cull, eye, bandScale))
                        culled++;
                    else
                        drawn++;
                    continue;
                }

                var shapeMatrix = ShapeMatrix(s);
                if (singleBodies[i] is { } carrier)
                    shapeMatrix *= carrier.DrawCorrection(blend);
                if (!cull.Sees(shapeMatrix))
                {
                    culled++;
                    continue;
                }

                DrawShape(s, shapeMatrix, eye, bandScale);
                drawn++;
            }
        }

        var shadows = 0;
        for (var i = 0; i < shadowed.Count; i++)
        {
            var s = shadowed[i];
            if (s.IsActiveAndEnabled && s.IsAlive &&
                BlobShadows.Draw(ref material, shader, meshes.BlobQuad, scene.Physics, ShapeMatrix(s) * (shadowBodies[i]?.DrawCorrection(blend) ?? Matrix4x4.Identity), shadowBodies[i], record))
                shadows++;
        }

        var specks = sprites.Draw(view, fields, record);

        Rlgl.EnableDepthMask();
        submit.Flush();
        EndMode3D();
        if (sunShadows)
            SunShadows.Unbind();
        record?.DepthWrites(true);
        record?.End3D();
        LastDrawn = drawn;
        LastCulled = culled;
        LastBatchesDrawn = batchesDrawn;
        LastDrawCalls = batchesDrawn + drawn + shadows + (specks > 0 ? 2 : 0);
    }

    /// <summary>
    /// The sun's shadow pass, at High quality: call before the frame is cleared (it draws into its own target).
    /// The next <see cref="Draw"/> of the same scene then shades with it. A recorded frame has none, so that
    /// its replay matches.
    /// </summary>
    public void DrawSunShadows(Scene scene)
    {
        sunShadowsDrawn = false;
        LastShadowCasters = 0;
        Quality = QualitySetting.For(scene);
        if (Quality < RenderQuality.High || Recording is not null)
            return;
        Refresh(scene);
        var camera = ActiveCamera();
        if (camera is null)
            return;
        var toSun = FrameUniforms.From(scene.Look, Vector3.Zero).ToSun;
        // A sun on the horizon would stretch every shadow across the map.
        if (toSun.Y < 0.12f)
            return;
        sun ??= new SunShadows();
        shaded ??= new LitShader(sunShadows: true);
        shadedWorld ??= new LitShader(sunShadows: true, worldOnly: true);
        if (!sun.IsValid || !shaded.IsValid || !shadedWorld.IsValid)
            return;

        var t = camera.Transform;
        var eye = t.Position;
        var ground = scene.Physics.RayCast(eye, -Vector3.UnitY, 60f, out var hit) ? eye.Y - hit.Point.Y : 2f;
        var centre = SunShadows.Centre(eye, t.Forward, toSun, ground);
        var reach = SunShadows.HalfExtent * 1.42f;
        var blend = scene.Runtime.FixedStepFraction;
        var depth = sun.DepthMaterial;
        var casters = 0;
        sun.Begin(centre, toSun);
        for (var i = 0; i < singles.Count; i++)
        {
            var s = singles[i];
            // See-through and glowing things (gates, pick-ups, ghosts) and the pointer over the road cast no shadow.
            if (!s.IsAlive || !s.IsActiveAndEnabled || s.Colour.A < 255 || s.Emissive || s.Kind == ShapeKind.Chevron)
                continue;
            Mesh mesh;
            Matrix4x4 place;
            Vector3 middle;
            float radius;
            if (s.Model is { } model)
            {
                place = s.Transform.WorldMatrix;
                if (singleBodies[i] is { } mover)
                    place *= mover.DrawCorrection(blend);
                var entry = models.Get(model, s.Colour, 1);
                mesh = entry.Mesh;
                middle = Vector3.Transform(entry.Centre, place);
                radius = entry.Radius * 2f;
            }
            else
            {
                place = ShapeMatrix(s);
                if (singleBodies[i] is { } carrier)
                    place *= carrier.DrawCorrection(blend);
                middle = place.Translation;
                // Half the placed unit box's diagonal.
                radius = 0.5f * MathF.Sqrt(new Vector3(place.M11, place.M12, place.M13).LengthSquared() +
                    new Vector3(place.M21, place.M22, place.M23).LengthSquared() + new Vector3(place.M31, place.M32, place.M33).LengthSquared());
                place = meshes.BaseMatrix(s.Kind) * place;
                mesh = meshes.Get(s.Kind);
            }

            if (!Across(middle - centre, toSun, reach + radius))
                continue;
            DrawMesh(mesh, depth, Matrix4x4.Transpose(place));
            casters++;
        }

        // Nearby static props and buildings, in their coarsest form: their shadows fall on the road round the car.
        var chunks = batches.Chunks;
        for (var c = 0; c < chunks.Count; c++)
        {
            var bands = chunks[c].Bands;
            if (bands.Count == 0)
                continue;
            var list = bands[^1];
            for (var m = 0; m < list.Count; m++)
            {
                if (!Across(list[m].Centre - centre, toSun, reach + list[m].Radius))
                    continue;
                batchMeshes.Draw(list[m], depth);
                casters++;
            }
        }

        sun.End();
        // One draw of nothing that samples the new map: the wait for it to be finished falls here, before the
        // frame is cleared, rather than on the first batch of the 3D view.
        Use(shaded);
        shaded.SetLightSpace(sun.LightViewProjection);
        sun.Bind();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        DrawMesh(meshes.BlobQuad, material, default);
        SunShadows.Unbind();
        Use(plain);
        LastShadowCasters = casters;
        sunShadowsDrawn = true;
    }

    /// <summary>Makes a lit shader variant the one the material draws with.</summary>
    private LitShader Use(LitShader next)
    {
        shader = next;
        material.Shader = next.Shader;
        return next;
    }

    /// <summary>Whether an offset from the map's centre lies within a distance of it, measured across the sunlight.</summary>
    private static bool Across(Vector3 offset, Vector3 toSun, float within)
    {
        var across = offset - toSun * Vector3.Dot(offset, toSun);
        return across.LengthSquared() <= within * within;
    }

    // Cells in drawing order and their distances, grown when a scene has more cells (per renderer).
    private int[] chunkOrder = new int[64];
    private float[] chunkDistance = new float[64];

    private int DrawBatches(in ViewCone cull, Vector3 eye, float bandScale)
    {
        // Batches carry their colours per vertex: a white albedo leaves them as baked.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        shader.SetMode(ShadeMode.Lit);
        var drawn = 0;
        var chunks = batches.Chunks;
        // Near cells first and the ground slabs last: software GL skips shading a pixel that fails the depth
        // test, so what is drawn behind something already drawn costs little.
        if (chunkOrder.Length < chunks.Count)
        {
            chunkOrder = new int[chunks.Count * 2];
            chunkDistance = new float[chunks.Count * 2];
        }

        for (var c = 0; c < chunks.Count; c++)
        {
            chunkOrder[c] = c;
            chunkDistance[c] = chunks[c].Key == ChunkKey.Wide ? float.MaxValue : ShapeLods.DistanceToBox(eye, chunks[c].Min, chunks[c].Max);
        }

        Array.Sort(chunkDistance, chunkOrder, 0, chunks.Count);
        for (var k = 0; k < chunks.Count; k++)
        {
            var chunk = chunks[chunkOrder[k]];
            // The sort key is the distance, but for the wide cell, which sorts last whatever its distance.
            var distance = chunk.Key == ChunkKey.Wide ? ShapeLods.DistanceToBox(eye, chunk.Min, chunk.Max) : chunkDistance[k];
            var list = chunk.MeshesAt(distance, bandScale);
            for (var m = 0; m < list.Count; m++)
            {
                var mesh = list[m];
                if (!cull.Sees(mesh.Centre, mesh.Radius))
                    continue;
                batchMeshes.Draw(mesh, material, Recording);
                drawn++;
            }
        }

        return drawn;
    }

    /// <summary>Unit box to world: the shape's size, then its centre, then the object's placement (row vectors).</summary>
    public static Matrix4x4 ShapeMatrix(ShapeView s) =>
        Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Centre) * s.Transform.WorldMatrix;

    private void DrawShape(ShapeView s, in Matrix4x4 shapeMatrix, Vector3 eye, float bandScale)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ColourMath.ToRaylib(s.Colour);
        shader.SetMode(s.Emissive ? ShadeMode.Emissive : ShadeMode.Lit);
        var model = meshes.BaseMatrix(s.Kind) * shapeMatrix;
        // raylib reads matrices column-major; System.Numerics is row-vector, hence the transpose.
        var columns = Matrix4x4.Transpose(model);
        var mesh = meshes.Get(s.Kind);
        if (s.Kind is ShapeKind.Cylinder or ShapeKind.Sphere)
        {
            // Round shapes lose corners with distance as batches do, by the same half-pixel rule.
            var radius = ShapeSnapshot.RoundRadiusOf(shapeMatrix, s.Kind);
            var reach = MathF.Max(radius, 0.5f * new Vector3(shapeMatrix.M21, shapeMatrix.M22, shapeMatrix.M23).Length());
            var centre = new Vector3(shapeMatrix.M41, shapeMatrix.M42, shapeMatrix.M43);
            var band = ShapeLods.BandAt(MathF.Max(0f, Vector3.Distance(eye, centre) - reach), bandScale);
            if (band > 0)
                mesh = meshes.Get(s.Kind, meshes.Lods.Pick(s.Kind, radius, band));
        }

        DrawMesh(mesh, material, columns);
        Recording?.Mesh(mesh, material.Maps[(int)MaterialMapIndex.Albedo].Color, s.Emissive ? ShadeMode.Emissive : ShadeMode.Lit, columns);
    }

    /// <summary>Draws a generated model, coarser with distance (<see cref="ShapeLods.ModelDetail"/>); false when it is out of view.</summary>
    private bool DrawModel(ShapeView s, ShapeModel model, in Matrix4x4 place, in ViewCone cull, Vector3 eye, float bandScale)
    {
        var scale = MathF.Sqrt(MathF.Max(new Vector3(place.M11, place.M12, place.M13).LengthSquared(), MathF.Max(
            new Vector3(place.M21, place.M22, place.M23).LengthSquared(), new Vector3(place.M31, place.M32, place.M33).LengthSquared())));
        var near = models.Get(model, s.Colour, 0);
        var centre = Vector3.Transform(near.Centre, place);
        var radius = near.Radius * scale;
        if (!cull.Sees(centre, radius))
            return false;
        var band = ShapeLods.BandAt(MathF.Max(0f, Vector3.Distance(eye, centre) - radius), bandScale);
        var detail = ShapeLods.ModelDetail(band, model.DetailLevels);
        var entry = detail > 0 ? models.Get(model, s.Colour, detail) : near;
        // Colours are in the vertices; the albedo carries only the draw's alpha (a ghost's).
        var albedo = new Color((byte)255, (byte)255, (byte)255, s.Colour.A);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = albedo;
        shader.SetMode(ShadeMode.Lit);
        var columns = Matrix4x4.Transpose(place);
        DrawMesh(entry.Mesh, material, columns);
        Recording?.Mesh(entry.Mesh, albedo, ShadeMode.Lit, columns);
        return true;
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
        var sceneStart = !ReferenceEquals(scene, cachedScene);
        var due = !sceneStart && batches.Check(MovedCheckBudget);
        if (!sceneStart && !stale && !due && scene.StructureVersion == cachedVersion)
            return;
        stale = false;
        cachedScene = scene;
        cachedVersion = scene.StructureVersion;
        Rebuilds++;
        found.Clear();
        cameras.Clear();
        shadowed.Clear();
        shadowBodies.Clear();
        scene.FindAll(found);
        scene.FindAll(cameras, includeInactive: true);
        batches.Rebuild(found, singles, sceneStart);
        singleBodies.Clear();
        for (var i = 0; i < singles.Count; i++)
            singleBodies.Add(OwnBody(singles[i].SceneObject));
        fields.Clear();
        scene.FindAll(fields);
        foreach (var s in found)
        {
            if (!s.BlobShadow)
                continue;
            shadowed.Add(s);
            shadowBodies.Add(OwnBody(s.SceneObject));
        }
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
        sun?.Dispose();
        sprites.Dispose();
        batches.Clear();
        batchMeshes.Dispose();
        hills.Dispose();
        meshes.Dispose();
        models.Dispose();
        // The material's shader belongs to the LitShader; detach it so unloading the material leaves it alone.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        UnloadMaterial(material);
        plain.Dispose();
        shaded?.Dispose();
        plainWorld.Dispose();
        shadedWorld?.Dispose();
    }
}
