using System.Diagnostics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game;
using GateRally.Game.Core;
using GateRally.Game.Play.Runs;
using GateRally.Game.Scenes;
using GateRally.Game.Theatre;

namespace GateRally.Bench;

/// <summary>
/// The replay theatre on a run of about a minute: how long opening takes (the hidden replay that records every
/// step), how long a seek takes, and frames per second and bytes per frame while it plays and while it is paused.
/// </summary>
internal static class TheatreBench
{
    private const int Repeats = 3;
    private const int Seeks = 400;

    /// <summary>City levels tried in turn for a run of at least <see cref="WantedSeconds"/>.</summary>
    private static readonly int[] Levels = [5, 4, 6, 7, 8];

    private const double WantedSeconds = 55;

    public static void Run(BenchOptions o, TextWriter output, Targets targets)
    {
        output.WriteLine();
        var (level, run) = LongRun();
        output.WriteLine(FormattableString.Invariant(
            $"== Theatre: City Course level {level}, an autopilot run of {run.Seconds:0.00} s ({run.Steps} steps), headless, {Repeats} games each =="));

        var opens = new List<double>();
        TheatreRecording? made = null;
        for (var i = 0; i < Repeats; i++)
        {
            var context = ContextOf(level);
            var start = Stopwatch.GetTimestamp();
            made = TheatreRecording.Make(run, context, out var problem);
            opens.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (made is null)
                throw new InvalidOperationException("the bench's run did not replay: " + problem);
        }

        opens.Sort();
        var poseChanges = made!.Tracks.Sum(t => t.Changes.Length);
        output.WriteLine(FormattableString.Invariant(
            $"  open (hidden replay, every step recorded): {opens[Repeats / 2]:0} ms median ({opens[0]:0}..{opens[^1]:0}); {made.Nodes.Count} objects, {made.Tracks.Count} moving, {poseChanges} poses kept (~{poseChanges * 44 / 1024.0 / 1024.0:0.0} MB), {made.Looks.Count} switches"));

        using var host = Open(level, run);
        var player = host.Scene.FindFirst<TheatrePlayer>()!;
        player.SetPaused(true);
        var random = new Random(7);
        var worst = 0.0;
        var total = 0.0;
        for (var i = 0; i < Seeks; i++)
        {
            // Far jumps both ways, the dearest seeks (a seek back replays the switches from the start).
            var to = i % 2 == 0 ? random.Next(0, run.Steps / 4) : random.Next(run.Steps * 3 / 4, run.Steps + 1);
            var start = Stopwatch.GetTimestamp();
            player.SeekStep(to);
            host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            total += ms;
        }

        output.WriteLine(FormattableString.Invariant(
            $"  seek and its frame: {total / Seeks:0.000} ms mean, {worst:0.000} ms worst of {Seeks} far seeks"));
        targets.AtMost("theatre seek of a minute's run, worst", worst, 200, "0.000", " ms");

        foreach (var paused in new[] { false, true })
        {
            var results = Enumerable.Range(0, Repeats).Select(_ => Measure(level, run, o.Warmup, o.Frames, paused)).OrderBy(r => r.Fps).ToList();
            var median = results[results.Count / 2];
            var bytes = results.Max(r => r.BytesPerFrame);
            var label = paused ? "paused" : "playing 1x";
            output.WriteLine(FormattableString.Invariant(
                $"  {label,-11} {median.Fps,8:0} fps (runs {results[0].Fps:0}..{results[^1].Fps:0}), {bytes:0.#} B/frame (worst run)"));
            targets.AtMost($"theatre bytes/frame, {label}", bytes, Targets.BytesPerFrame, "0.#", " B");
        }

        if (!o.NoDisplay && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Windowed(o, output, targets, level);
        else
            output.WriteLine("  windowed: no display; run under xvfb-run for the window's figures");
    }

    /// <summary>The windowed child's level argument that asks for the theatre paused (1: playing).</summary>
    public const int PausedChild = 2;

    /// <summary>In a windowed child: the theatre it starts in shows the bench's run of about a minute, playing or paused.</summary>
    public static void Book(GameRuntime runtime, bool paused)
    {
        if (paused)
            runtime.SceneLoaded += static scene => scene.CreateObject("Bench pause").AddComponent(new PauseWhenReady());
        var (level, run) = LongRun();
        var ticket = TheatreTicket.Of(runtime);
        ticket.Course = Course.City;
        ticket.Level = level;
        ticket.Run = run;
        ticket.Title = $"City Course level {level}";
        ticket.Context = ReplayTheatre.ContextFor(runtime, Course.City, level);
    }

    /// <summary>The theatre in the real window next to the main menu, back to back (the machine's load moves both alike).</summary>
    private static void Windowed(BenchOptions o, TextWriter output, Targets targets, int level)
    {
        var theatre = WindowedBench.Run(new BenchScene("Theatre, playing", GameScenes.Theatre, 1), o.Warmup, o.Frames);
        var paused = WindowedBench.Run(new BenchScene("Theatre, paused", GameScenes.Theatre, PausedChild), o.Warmup, o.Frames);
        var menu = WindowedBench.Run(BenchScene.MainMenu, o.Warmup, o.Frames);
        // The level the theatre shows, driven by the autopilot over the same stretch: what playing it costs.
        var played = WindowedBench.Run(BenchScene.ForCourse(Course.City, level), o.Warmup, o.Frames);
        foreach (var r in new[] { theatre, paused, menu, played })
            output.WriteLine(r.Ok
                ? FormattableString.Invariant($"  windowed {r.Scene.Label,-26} {r.Fps,7:0} fps, p95 frame {r.FrameP95Ms:0.00} ms, {r.BytesPerFrame:0.#} B/frame, GC {r.Gen0}/{r.Gen1}/{r.Gen2}")
                : $"  windowed {r.Scene.Label}: failed ({r.Failure})");
        if (theatre.Ok && menu.Ok && played.Ok)
            output.WriteLine(FormattableString.Invariant(
                $"  theatre / main menu fps: {theatre.Fps / menu.Fps:0.00}; theatre / the level played: {theatre.Fps / played.Fps:0.00}"));
        if (paused.Ok)
            targets.AtMost("theatre windowed bytes/frame, paused", paused.BytesPerFrame, Targets.BytesPerFrame, "0.#", " B");
        // Playing, objects switch on and off as they did in the run (coins taken, gates passed), and the renderer
        // regroups its batches after each switch, as it does in play: no more than the level played costs.
        if (theatre.Ok && played.Ok)
            targets.AtMost("theatre windowed bytes/frame playing, at most the level played", theatre.BytesPerFrame, played.BytesPerFrame, "0.#", " B");
    }

    private sealed record Result(double Fps, double BytesPerFrame);

    /// <summary>Pauses the theatre once its run is ready (the windowed paused figure).</summary>
    private sealed class PauseWhenReady : Component
    {
        protected override void Tick()
        {
            if (FindFirst<TheatrePlayer>() is not { IsReady: true } player)
                return;
            player.SetPaused(true);
            Enabled = false;
        }
    }

    private static Result Measure(int level, RecordedRun run, int warmup, int frames, bool paused)
    {
        using var host = Open(level, run);
        var player = host.Scene.FindFirst<TheatrePlayer>()!;
        // Playing must not reach the finish (where it stops) inside the window: start early enough.
        player.SeekStep(0);
        player.SetPaused(paused);
        host.Step(Math.Min(warmup, Math.Max(0, run.Steps - frames - 10)));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        host.Step(frames);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return new Result(frames / seconds, allocated / (double)frames);
    }

    private static HeadlessHost Open(int level, RecordedRun run)
    {
        var host = new HeadlessHost(GameSceneList.Create());
        host.Start(GameScenes.MainMenu);
        ReplayTheatre.Open(host.Runtime, Course.City, level, run, $"City Course level {level}");
        host.Step(2);
        if (host.Scene.FindFirst<TheatrePlayer>() is not { IsReady: true })
            throw new InvalidOperationException("the theatre did not open on the bench's run");
        return host;
    }

    private static ReplayContext ContextOf(int level)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Start(GameScenes.MainMenu);
        return ReplayTheatre.ContextFor(host.Runtime, Course.City, level);
    }

    /// <summary>The first of <see cref="Levels"/> whose autopilot run lasts a minute or so.</summary>
    public static (int Level, RecordedRun Run) LongRun()
    {
        (int, RecordedRun)? longest = null;
        foreach (var level in Levels)
        {
            var bench = BenchScene.ForCourse(Course.City, level);
            using var host = new HeadlessHost(GameSceneList.Create());
            bench.Prepare(host.Store);
            bench.AttachDriver(host.Runtime);
            host.Start(bench.SceneIndex);
            var recorder = host.Scene.FindFirst<RunRecorder>()!;
            host.StepUntil(() => recorder.IsDone, 60 * 200);
            if (recorder.Result is not { } run)
                continue;
            if (run.Seconds >= WantedSeconds)
                return (level, run);
            if (longest is null || run.Seconds > longest.Value.Item2.Seconds)
                longest = (level, run);
        }

        return longest ?? throw new InvalidOperationException("the autopilot finished none of the bench's levels");
    }
}
