namespace GateRally.Engine.Storage;

/// <summary>A level's best run: its time in seconds and the game's record of how it was driven (opaque here).</summary>
public sealed record BestRun(double Seconds, byte[] Replay);

/// <summary>
/// Best runs by course and level, kept beside the preferences. Like them, a write is visible at once and
/// persists without a flush; where the file cannot take it, it lasts for this run.
/// </summary>
public interface IBestTimes
{
    /// <summary>The saved best of a level with its replay, or false when it has none. May read the file.</summary>
    bool TryGetBest(string course, int level, out BestRun best);

    /// <summary>The saved best time of a level alone (menus, the finish), never its replay.</summary>
    bool TryGetBestSeconds(string course, int level, out double seconds);

    /// <summary>Replaces the level's best; the caller decides what counts as better.</summary>
    void SetBest(string course, int level, BestRun best);
}
