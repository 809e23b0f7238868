using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;

namespace GateRally.Game.Courses;

/// <summary>
/// The endless HUD's distance figures: how far this run has got, how far the finish still is, and the best
/// distance of any run, which is saved. The best is written when it has grown by a stretch, when the run ends
/// and when the scene goes, not every frame (every write goes to disk).
/// </summary>
public sealed class EndlessReadout : Component
{
    /// <summary>Metres the best may grow before it is written again.</summary>
    private const int SaveEvery = 100;

    public EndlessRoad? Road;
    public Text? DistanceText;
    public Text? ToGoText;
    public Text? BestText;

    // Per scene load.
    private int best;
    private int saved;
    private int shownDistance = -1;
    private int shownToGo = -1;
    private int shownBest = -1;
    private bool ended;

    protected override void Started()
    {
        best = saved = Prefs.GetInt(EndlessStage.BestKey, 0);
        Refresh();
    }

    protected override void Tick()
    {
        if (Road is null)
            return;
        var run = (int)Road.Distance;
        if (run > best)
            best = run;
        if (best - saved >= SaveEvery)
            Save();
        if (!ended && (LevelOutcome.IsFailed(this) || LevelOutcome.IsComplete(this)))
        {
            ended = true;
            Save();
        }

        Refresh();
    }

    protected override void Destroyed() => Save();

    private void Save()
    {
        if (best <= saved)
            return;
        Prefs.SetInt(EndlessStage.BestKey, best);
        saved = best;
    }

    // Texts are made only when a whole metre changes: no garbage on the frames between.
    private void Refresh()
    {
        var run = Road is null ? 0 : (int)Road.Distance;
        var toGo = Road is null ? 0 : Math.Max(0, (int)MathF.Ceiling(Road.FinishZ - EndlessRoad.StartZ - Road.Distance));
        if (DistanceText is not null && run != shownDistance)
            DistanceText.Value = Metres(shownDistance = run);
        if (ToGoText is not null && toGo != shownToGo)
            ToGoText.Value = Metres(shownToGo = toGo) + " to go";
        if (BestText is not null && best != shownBest)
            BestText.Value = "Best " + Metres(shownBest = best);
    }

    private static string Metres(int m) => m.ToString(CultureInfo.InvariantCulture) + " m";
}
