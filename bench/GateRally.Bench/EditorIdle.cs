using System.Diagnostics;
using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Game;
using GateRally.Game.Editor;
using GateRally.Game.Scenes;

namespace GateRally.Bench;

/// <summary>
/// The level editor headless: frames of an editor left alone (a large level open, in the top view and the free
/// camera), which must allocate nothing and redraw nothing; and, for scale, frames of a drag, which redraw the
/// road every frame.
/// </summary>
internal static class EditorIdle
{
    /// <summary>The level the editor has open: the City's longest road, the heaviest redraw.</summary>
    private const int CopyOfCity = 13;

    public static void Run(BenchOptions o, TextWriter output, Targets targets)
    {
        output.WriteLine();
        output.WriteLine($"== Editor, headless: a copy of City Course level {CopyOfCity} open; idle = nothing touched, drag = a route point dragged every frame ==");
        output.WriteLine($"  {"view",-10} {"frames",7} {"fps",9} {"B/frame",9} {"GC 0/1/2",9} {"redraws",8}");
        foreach (var (label, free, drag) in new[] { ("top idle", false, false), ("free idle", true, false), ("top drag", false, true) })
        {
            var r = Measure(free, drag, o.Warmup, o.Frames);
            output.WriteLine(FormattableString.Invariant(
                $"  {label,-10} {o.Frames,7} {r.Fps,9:0} {r.BytesPerFrame,9:0.#} {r.Gen0,3}/{r.Gen1}/{r.Gen2,-3} {r.Redraws,8}"));
            if (!drag)
            {
                targets.AtMost($"editor bytes/frame, {label}", r.BytesPerFrame, Targets.BytesPerFrame, "0.#", " B");
                targets.AtMost($"editor redraws while idle, {label}", r.Redraws, 0, "0");
            }
        }
    }

    private sealed record Result(double Fps, double BytesPerFrame, int Gen0, int Gen1, int Gen2, int Redraws);

    private static Result Measure(bool free, bool drag, int warmup, int frames)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Start(GameScenes.Editor);
        host.Step();
        var editor = host.Scene.FindFirst<LevelEditor>()!;
        var world = host.Scene.FindFirst<LevelWorldView>()!;
        editor.NextCopySource(CopyOfCity - 1);
        editor.CopyLevel();
        if (free)
            editor.ToggleView();
        editor.ChooseTool(EditorTool.Route);
        var input = host.Input;
        var point = editor.Document.Route[editor.Document.Route.Count / 2];
        var at = editor.Camera.Screen(point, input.WindowSize)!.Value;
        if (drag)
        {
            input.PointerPosition = at;
            input.PointerDown = true;
            input.PointerPressed = true;
        }

        for (var i = 0; i < warmup; i++)
            Frame(host, drag, at, i);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var redraws = world.Redraws;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
            Frame(host, drag, at, warmup + i);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Result(frames / seconds, allocated / (double)frames, GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1,
            GC.CollectionCount(2) - gen2, world.Redraws - redraws);
    }

    // A drag moves the pointer a pixel each frame, to and fro, so every frame is a change.
    private static void Frame(HeadlessHost host, bool drag, Vector2 at, int i)
    {
        if (drag)
            host.Input.PointerPosition = at + new Vector2(i % 40 < 20 ? i % 20 : 20 - i % 20, 0f);
        host.Step();
    }
}
