using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.Options;

namespace GateRally.Game.Play.Runs;

/// <summary>
/// Shows the level's best run as a see-through car, pose by pose in step with the attempt. The run is replayed
/// first in a hidden game (in the background on the desktop, at once where loads are stepped); one that does
/// not end as it was saved is dropped with one log line, never shown. No collider: nothing can touch it.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>Alpha of the ghost's shapes: drawn after the opaque world, without depth writes.</summary>
    public const byte Alpha = 140;

    private static readonly Colour Tint = new(120, 190, 255);

    private RunRecorder? recorder;
    private Task<ReplayResult>? pending;
    private CancellationTokenSource? cancel;
    private IReadOnlyList<CarPose> poses = [];
    private string what = "";

    /// <summary>The ghost's model once its replay matched; null before and without one.</summary>
    public SceneObject? Model { get; private set; }

    protected override void Started()
    {
        recorder = GetComponent<RunRecorder>();
        if (recorder is null || !GhostOption.IsOn(Runtime) || recorder.PlayedCourse is not { } course)
            return;
        var level = recorder.PlayedLevel;
        if (GetComponent<GamePlay>()?.PlayerLevel is { } player)
        {
            RacePlayerLevel(player);
            return;
        }

        what = $"{CourseInfo.SceneName(course)} level {level}";
        // A run the player imported for this session is the ghost to race, in place of their own best.
        if (ImportedGhosts.Of(Runtime).Of(course, level) is { } imported)
        {
            what = $"the imported run of {what}";
            Replay(imported);
            return;
        }

        // The time first: a row the level cannot have is dropped without reading its replay from the file.
        var table = BestTimes.Of(Runtime);
        var key = BestTimes.CourseKey(course);
        if (!table.TryGetBestSeconds(key, level, out var seconds) || !BestTimes.Admits(Runtime, course, level, seconds) ||
            !table.TryGetBest(key, level, out var best))
            return;
        var run = RecordedRun.Decode(best.Replay, out var problem);
        if (run is null)
        {
            Log.Write($"ghost of {what} dropped: its saved run is unreadable ({problem})");
            return;
        }

        Replay(run);
    }

    /// <summary>A player's level: a run imported for it, else its own best. A test drive from a gate has no ghost (runs start at the start).</summary>
    private void RacePlayerLevel(PlayerLevelEntry player)
    {
        if (!player.KeepsTimes)
            return;
        what = $"\"{player.Title}\"";
        if (ImportedGhosts.Of(Runtime).OfPlayerLevel(player.LevelId) is { } imported)
        {
            what = $"the imported run of {what}";
            Replay(imported);
            return;
        }

        if (PlayerTimes.SecondsOf(Runtime, player.LevelId, player.TimeLimit) is null ||
            !PlayerTimes.Of(Runtime).TryGetPlayerBest(player.LevelId, out var best))
            return;
        if (RecordedRun.Decode(best.Replay, out var problem) is not { } run)
        {
            Log.Write($"ghost of {what} dropped: its saved run is unreadable ({problem})");
            return;
        }

        Replay(run);
    }

    private void Replay(RecordedRun run)
    {
        var context = ReplayContext.Of(Runtime);
        if (Runtime.LoadMode == LoadMode.Stepped)
        {
            Accept(GhostReplay.Simulate(run, context));
            return;
        }

        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        pending = Task.Run(() => GhostReplay.Simulate(run, context, token), token);
    }

    protected override void Tick()
    {
        if (pending is not { IsCompleted: true } done)
            return;
        pending = null;
        if (done.IsCompletedSuccessfully)
            Accept(done.Result);
        else if (!done.IsCanceled)
            Log.Write($"ghost of {what} dropped: its replay stopped ({done.Exception?.GetBaseException().Message})");
    }

    protected override void LateTick()
    {
        if (Model is null || recorder is null)
            return;
        var k = recorder.Steps;
        var showing = k < poses.Count;
        if (Model.ActiveSelf != showing)
            Model.SetActive(showing);
        if (!showing)
            return;
        Model.Transform.Position = poses[k].Position;
        Model.Transform.Rotation = poses[k].Rotation;
    }

    protected override void Destroyed()
    {
        // A restart leaves the level before the replay is done: the hidden game stops at its next frame.
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
    }

    private void Accept(ReplayResult result)
    {
        if (!result.Matched || result.Run is null)
        {
            Log.Write($"ghost of {what} dropped: {result.Problem}");
            return;
        }

        poses = result.Poses;
        Model = BuildModel(result.Run.Bike);
        LateTick();
    }

    private SceneObject BuildModel(int bike)
    {
        var model = VehicleFleet.BuildDisplay(Scene, Math.Clamp(bike, 0, VehicleFleet.Count - 1));
        model.Name = "Ghost";
        var shapes = new List<ShapeView>();
        model.GetComponentsInChildren(shapes);
        foreach (var s in shapes)
        {
            // Paled toward an icy blue, so it reads as a ghost and not as a second car in the race.
            s.Colour = Colour.Lerp(s.Colour, Tint, 0.55f).WithAlpha(Alpha);
            s.BlobShadow = false;
            s.Emissive = false;
        }

        return model;
    }
}
