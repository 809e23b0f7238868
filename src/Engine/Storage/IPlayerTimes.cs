namespace GateRally.Engine.Storage;

/// <summary>
/// The best run and best medal of each of the player's own levels, by the level's id (what the id is, is the
/// game's). Kept beside the course levels' best times in the same way: visible at once, persisted without a
/// flush, and where the file cannot take it, kept for this run.
/// </summary>
public interface IPlayerTimes
{
    /// <summary>The level's best run with its replay, or false when it has none. May read the file.</summary>
    bool TryGetPlayerBest(string levelId, out BestRun best);

    /// <summary>The level's best time alone (menus, the finish), never its replay.</summary>
    bool TryGetPlayerSeconds(string levelId, out double seconds);

    /// <summary>Replaces the level's best run; the caller decides what counts as better. Its medal stays.</summary>
    void SetPlayerBest(string levelId, BestRun best);

    /// <summary>The level's best medal rank, or false when it has none.</summary>
    bool TryGetPlayerMedal(string levelId, out int rank);

    /// <summary>Keeps <paramref name="rank"/> when it is above the level's saved one; a lower or equal rank changes nothing.</summary>
    void RaisePlayerMedal(string levelId, int rank);
}
