using System.Numerics;
using GateRally.Desktop.Rendering;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Rendering;
using GateRally.Game;

namespace GateRally.Bench;

/// <summary>One shape as the renderer would draw it: kind, placement of the unit mesh, colour, shading.</summary>
internal readonly record struct BareShape(ShapeKind Kind, Matrix4x4 ShapeMatrix, Colour Colour, bool Emissive)
{
    public bool SeeThrough => Colour.A < 255;
}

/// <summary>One captured frame of Free Drive: the camera and every shape the renderer would draw from it (same culling).</summary>
internal sealed record BareView(Vector3 Eye, Vector3 Forward, Vector3 Up, float Fov, float Near, float Far, BareShape[] Shapes, int Culled);

/// <summary>
/// Free Drive's view captured as plain values along the scripted drive: <see cref="Views"/> frames spread
/// over the span the windowed run measures (after the warm-up), so the bare loop sees what the game saw,
/// not one moment that may happen to pass close by a tree.
/// </summary>
internal sealed record BareScene(SceneLook Look, BareView[] ViewList)
{
    public const int Views = 10;

    public static BareScene Capture(int warmupFrames, int measuredFrames, int width, int height)
    {
        var bench = BenchScene.FreeDrive;
        using var host = new HeadlessHost(GameScenes.Create());
        bench.Prepare(host.Store);
        bench.AttachDriver(host.Runtime);
        host.Start(bench.SceneIndex);
        host.Step(warmupFrames);
        var views = new BareView[Views];
        for (var k = 0; k < Views; k++)
        {
            views[k] = CaptureView(host.Scene, width, height);
            host.Step(Math.Max(1, measuredFrames / Views));
        }

        return new BareScene(host.Scene.Look, views);
    }

    private static BareView CaptureView(Scene scene, int width, int height)
    {
        var cameras = new List<CameraView>();
        scene.FindAll(cameras);
        var camera = cameras.FirstOrDefault(c => c.IsActiveAndEnabled)
            ?? throw new InvalidOperationException("Free Drive has no active camera to capture");
        var t = camera.Transform;
        var fov = Math.Clamp(camera.FieldOfView, 5f, 170f);
        var far = MathF.Max(camera.Far, camera.Near + 1f);
        var cone = new ViewCone(t.Position, t.Forward, fov, (float)width / height, far);

        var shapeViews = new List<ShapeView>();
        scene.FindAll(shapeViews);
        var shapes = new List<BareShape>();
        var culled = 0;
        foreach (var s in shapeViews)
        {
            if (!s.IsActiveAndEnabled)
                continue;
            var m = SceneRenderer.ShapeMatrix(s);
            if (!cone.Sees(m))
            {
                culled++;
                continue;
            }

            shapes.Add(new BareShape(s.Kind, m, s.Colour, s.Emissive));
        }

        // Opaque first, then see-through, as the renderer's two passes.
        var ordered = shapes.Where(s => !s.SeeThrough).Concat(shapes.Where(s => s.SeeThrough)).ToArray();
        return new BareView(t.Position, t.Forward, t.Up, fov, MathF.Max(0.01f, camera.Near), far, ordered, culled);
    }
}
