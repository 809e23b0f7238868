namespace GateRally.Engine.Storage;

/// <summary>
/// The best medal won on each course level, as a rank (1 the lowest, higher is better; what the ranks mean is the
/// game's). Kept beside the best times in the same way: visible at once, persisted without a flush, and where
/// the file cannot take it, kept for this run.
/// </summary>
public interface IMedalTable
{
    /// <summary>The best medal rank the level holds, or false when it has none.</summary>
    bool TryGetMedal(string course, int level, out int rank);

    /// <summary>Keeps <paramref name="rank"/> when it is above the level's saved one; a lower or equal rank changes nothing.</summary>
    void RaiseMedal(string course, int level, int rank);
}
