using System.Diagnostics;
using System.Numerics;
using GateRally.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Bench;

/// <summary>Frames per second of the bare loop.</summary>
internal sealed record BareResult(bool Ok, double Fps, double FrameP95Ms, string Failure)
{
    public static BareResult From(ChildReport r) =>
        r.Ok ? new(true, r.Values["fps"], r.Values["frame-p95-ms"], "") : new(false, double.NaN, double.NaN, r.Failure);
}

/// <summary>
/// The renderer's floor: a plain raylib loop, no runtime, drawing the captured Free Drive views with the
/// renderer's own meshes, lit shader and sky painter, at the game's window size and flags (vsync off). The
/// measured frames step through the captured views in order, an equal share each.
/// </summary>
internal static unsafe class BareLoop
{
    /// <summary>Opens the window, then captures (so the GL context exists first, as in the game), then draws.</summary>
    public static BareResult Run(Func<BareScene> capture, int width, int height, int warmup, int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(width, height, "Gate Rally bench: bare loop");
        if (!IsWindowReady())
            return new BareResult(false, double.NaN, double.NaN, "no window could be opened");
        try
        {
            return Draw(capture(), warmup, frames);
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>A view ready to draw: everything per shape computed once, so the loop only sets colour and mode.</summary>
    private sealed class Prepared(BareView view, UnitMeshes meshes)
    {
        public readonly Camera3D Camera = new(view.Eye, view.Eye + view.Forward, view.Up, view.Fov, CameraProjection.Perspective);
        public readonly BareView View = view;
        public readonly Matrix4x4[] Models = view.Shapes.Select(s => Matrix4x4.Transpose(meshes.BaseMatrix(s.Kind) * s.ShapeMatrix)).ToArray();
        public readonly Color[] Colours = view.Shapes.Select(s => ColourMath.ToRaylib(s.Colour)).ToArray();
        public readonly Mesh[] Meshes = view.Shapes.Select(s => meshes.Get(s.Kind)).ToArray();
        public readonly ShadeMode[] Modes = view.Shapes.Select(s => s.Emissive ? ShadeMode.Emissive : ShadeMode.Lit).ToArray();
        public readonly int FirstSeeThrough = Array.FindIndex(view.Shapes, s => s.SeeThrough) is var i and >= 0 ? i : view.Shapes.Length;
    }

    private static BareResult Draw(BareScene scene, int warmup, int frames)
    {
        using var shader = new LitShader();
        using var meshes = new UnitMeshes();
        var material = LoadMaterialDefault();
        material.Shader = shader.Shader;
        var views = scene.ViewList.Select(v => new Prepared(v, meshes)).ToArray();
        var look = scene.Look;
        var horizon = ColourMath.ToRaylib(look.SkyHorizon);

        var frameMs = new double[frames];
        long start = 0;
        long last = 0;
        // One frame more than measured: the first after the warm-up only starts the clock.
        for (var f = 0; f <= warmup + frames; f++)
        {
            var p = views[f <= warmup ? 0 : Math.Min(views.Length - 1, (f - warmup - 1) * views.Length / frames)];
            var v = p.View;
            BeginDrawing();
            ClearBackground(horizon);
            SkyPainter.Paint(look, v.Forward, v.Fov, GetRenderWidth(), GetRenderHeight());
            Rlgl.SetClipPlanes(v.Near, v.Far);
            BeginMode3D(p.Camera);
            shader.SetFrame(look, v.Eye);
            for (var i = 0; i < p.Models.Length; i++)
            {
                if (i == p.FirstSeeThrough)
                    Rlgl.DisableDepthMask();
                material.Maps[(int)MaterialMapIndex.Albedo].Color = p.Colours[i];
                shader.SetMode(p.Modes[i]);
                DrawMesh(p.Meshes[i], material, p.Models[i]);
            }

            Rlgl.EnableDepthMask();
            EndMode3D();
            EndDrawing();

            var now = Stopwatch.GetTimestamp();
            if (f == warmup)
                start = now;
            else if (f > warmup)
                frameMs[f - warmup - 1] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }

        var seconds = (last - start) / (double)Stopwatch.Frequency;
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
        UnloadMaterial(material);
        return new BareResult(true, frames / seconds, Stats.Percentile(frameMs, 95), "");
    }
}
