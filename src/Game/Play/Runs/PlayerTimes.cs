using GateRally.Engine;
using GateRally.Engine.Storage;

namespace GateRally.Game.Play.Runs;

/// <summary>The best times, runs and medals of the player's own levels, by level id: where they are kept.</summary>
public static class PlayerTimes
{
    /// <summary>The runtime's store when it keeps player levels' times; otherwise (a stand-in store) a table for this run only.</summary>
    public static IPlayerTimes Of(GameRuntime runtime) => runtime.Prefs as IPlayerTimes ?? runtime.Services.Get<MemoryTable>();

    /// <summary>The level's best time when it is one a level with that countdown can have; null otherwise.</summary>
    public static double? SecondsOf(GameRuntime runtime, string levelId, int timeLimit) =>
        Of(runtime).TryGetPlayerSeconds(levelId, out var seconds) && CanHold(seconds, timeLimit) ? seconds : null;

    /// <summary>A finish time a level with this countdown can have: above 0 and within it (and the longest run kept).</summary>
    public static bool CanHold(double seconds, int timeLimit) =>
        double.IsFinite(seconds) && seconds > 0 && seconds <= Math.Min(timeLimit, BestTimes.LongestSeconds);

    private sealed class MemoryTable : IPlayerTimes
    {
        private readonly Dictionary<string, BestRun> bests = new(StringComparer.Ordinal);
        private readonly Dictionary<string, int> medals = new(StringComparer.Ordinal);

        public bool TryGetPlayerBest(string levelId, out BestRun best) => bests.TryGetValue(levelId, out best!);

        public bool TryGetPlayerSeconds(string levelId, out double seconds)
        {
            var found = bests.TryGetValue(levelId, out var best);
            seconds = best?.Seconds ?? 0;
            return found;
        }

        public void SetPlayerBest(string levelId, BestRun best) => bests[levelId] = best;

        public bool TryGetPlayerMedal(string levelId, out int rank) => medals.TryGetValue(levelId, out rank);

        public void RaisePlayerMedal(string levelId, int rank)
        {
            if (!medals.TryGetValue(levelId, out var held) || rank > held)
                medals[levelId] = rank;
        }
    }
}
