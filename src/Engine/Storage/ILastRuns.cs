namespace GateRally.Engine.Storage;

/// <summary>
/// The last finished run of each course level, kept beside the best runs in the same way: visible at once,
/// persisted without a flush, and where the file cannot take it, kept for this run. Each finish replaces it.
/// </summary>
public interface ILastRuns
{
    /// <summary>The level's last finished run with its replay, or false when it has none.</summary>
    bool TryGetLast(string course, int level, out BestRun last);

    /// <summary>Replaces the level's last finished run.</summary>
    void SetLast(string course, int level, BestRun last);
}
