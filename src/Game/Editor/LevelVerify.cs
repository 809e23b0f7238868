using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play.Runs;
using GateRally.Game.Play;
using GateRally.Game.Tools;

namespace GateRally.Game.Editor;

/// <summary>What a verify drive of an edited level came to: passed with its author time, or the reason it did not.</summary>
public sealed record VerifyResult(bool Passed, double? AuthorTime, string Reason, int DocumentVersion);

/// <summary>
/// The verify drive: the keyboard driver (the autopilot's choices as a keyboard player's late, held presses,
/// as the author times of the shipped levels are made) takes the level in a fresh memory-only headless game.
/// The level passes when it finishes within its own countdown; its author time is that finish as the Complete
/// panel shows it. Runs on any thread: the game it drives is its own (its scene list a copy, whose recipes
/// hold no state).
/// </summary>
public static class LevelVerify
{
    public static VerifyResult Drive(SceneList scenes, CourseLevel level, int documentVersion, string? contentRoot, Action<float>? progress = null,
                                     CancellationToken cancel = default)
    {
        using var host = new HeadlessHost(scenes, memoryStore: true);
        if (contentRoot is not null)
            Resources.MoveContentRoot(host.Runtime, contentRoot);
        host.Store.SetInt(PrefKeys.BikeIndex, 0);
        Autopilot.AttachByKeys(host.Runtime);
        // The game is thrown away with what it kept: the id only has to be one.
        PlayerLevelPlay.Of(host.Runtime).Begin(host.Runtime, PlayerLevelRun.EntryFor(host.Runtime, level, "editor-verify"));
        host.Start(CourseInfo.SceneIndex(level.Course));

        var recorder = host.Scene.FindFirst<RunRecorder>();
        var limit = level.TimeLimit ?? LevelDocument.DefaultLevelTime;
        var finish = MathF.Max(1f, level.Finish);
        var (outcome, frames) = RunOutcome.StepUntilShown(host, (int)((limit + 5) / host.FrameTime), () =>
        {
            cancel.ThrowIfCancellationRequested();
            if (progress is not null && host.Scene.FindFirst<Autopilot>() is { } pilot)
                progress(Math.Clamp(pilot.Progress / finish, 0f, 1f));
        });

        // The recorder takes the outcome in its own step of the frame; let it see the panel.
        if (recorder is not null)
            host.StepUntil(() => recorder.IsDone, 10);
        var seconds = recorder?.Result?.Seconds ?? frames * host.FrameTime;
        if (outcome == RunOutcome.Complete && seconds <= limit)
            return new VerifyResult(true, Math.Ceiling(seconds * 100.0) / 100.0, "", documentVersion);
        var reached = host.Scene.FindFirst<Autopilot>()?.Progress ?? 0f;
        var cause = outcome == RunOutcome.Fail ? LevelOutcome.Panel(host.Scene, LevelOutcome.FailPanel)?.GetComponent<FailReason>()?.Cause : null;
        var reason = outcome switch
        {
            RunOutcome.Complete => string.Create(CultureInfo.InvariantCulture, $"the driver finished in {seconds:0.0} s, over the level time of {limit} s"),
            RunOutcome.Fail when cause is not FailCause.TimeUp and not null => string.Create(CultureInfo.InvariantCulture,
                $"the driver failed the level: {Lower(FailReason.TextOf(cause.Value))} at {reached:0} m"),
            _ => string.Create(CultureInfo.InvariantCulture,
                $"the driver did not reach the finish within the level time of {limit} s (it got {reached:0} m of {level.Finish:0} m)"),
        };
        return new VerifyResult(false, null, reason, documentVersion);
    }

    private static string Lower(string text) => text.Length > 0 ? char.ToLowerInvariant(text[0]) + text[1..] : text;
}
