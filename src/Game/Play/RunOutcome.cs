using GateRally.Engine;
using GateRally.Engine.Hosting;

namespace GateRally.Game.Play;

/// <summary>
/// How a headless run of a level or an endless stage ended, read from the gameplay canvas's panels: the level
/// check, the endless check and the benches all step a game until one of them shows.
/// </summary>
public static class RunOutcome
{
    public const string Complete = "complete";
    public const string Fail = "fail";
    public const string TimeOut = "time out";

    /// <summary>"fail" or "complete" by the panel shown now, a fail winning over a finish; null while neither shows.</summary>
    public static string? Shown(Scene scene) =>
        IsShown(scene, LevelOutcome.FailPanel) ? Fail : IsShown(scene, LevelOutcome.CompletePanel) ? Complete : null;

    /// <summary>
    /// Steps <paramref name="host"/> one frame at a time, with <paramref name="beforeStep"/> before each, until a
    /// panel shows or <paramref name="maxFrames"/> have run. Returns the outcome and the frames stepped.
    /// </summary>
    public static (string Outcome, int Frames) StepUntilShown(HeadlessHost host, int maxFrames, Action? beforeStep = null)
    {
        for (var frames = 1; frames <= maxFrames; frames++)
        {
            beforeStep?.Invoke();
            host.Step();
            if (Shown(host.Scene) is { } outcome)
                return (outcome, frames);
        }

        return (TimeOut, Math.Max(maxFrames, 0));
    }

    private static bool IsShown(Scene scene, string panel) => LevelOutcome.Panel(scene, panel)?.ActiveSelf == true;
}
