using System.Diagnostics;
using GateRally.Desktop.Rendering;
using GateRally.Engine.Hosting;
using GateRally.Engine.Rendering;
using GateRally.Game;
using GateRally.Game.Scenes;

namespace GateRally.Bench;

/// <summary>
/// What the windowed switch to a course adds on top of the headless one: baking the level's static shapes into
/// batches, with and without the baked occlusion (floors gathered, wall feet shaded, aprons added). No GPU:
/// the uploads are counted, and round shapes bake as boxes (the occlusion's cost is per shape and vertex).
/// </summary>
internal static class BakeBench
{
    private sealed class NoGpu : IBatchUploader
    {
        public void Upload(BakedMesh mesh) => mesh.GpuSlot = 0;
        public void Unload(BakedMesh mesh) => mesh.GpuSlot = -1;
    }

    public static (int Shapes, double PlainMs, double OccludedMs) Run(BenchScene course, int repeats = 15)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        course.Prepare(host.Store);
        host.Start(course.SceneIndex);
        host.Step(2);
        var shapes = new List<ShapeView>();
        host.Scene.FindAll(shapes);
        var lods = new ShapeLods([ShapeGeometry.Box(), ShapeGeometry.Box(), ShapeGeometry.Box(), ShapeGeometry.Ramp(), ShapeGeometry.Chevron()]);
        var plain = new List<double>();
        var occluded = new List<double>();
        var singles = new List<ShapeView>();
        // Alternated, after one unmeasured round each, so the JIT and the machine's load fall on both alike.
        for (var i = -1; i < repeats; i++)
        {
            foreach (var occlusion in new[] { false, true })
            {
                var batches = new StaticBatches(lods, new NoGpu(), occlusion: occlusion);
                var start = Stopwatch.GetTimestamp();
                batches.Rebuild(shapes, singles, sceneStart: true);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (i >= 0)
                    (occlusion ? occluded : plain).Add(ms);
            }
        }

        return (shapes.Count, Median(plain), Median(occluded));
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
