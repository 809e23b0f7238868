using GateRally.Engine;
using GateRally.Engine.Storage;

namespace GateRally.Game.Play.Runs;

/// <summary>The last finished run of each course level, which the recorder keeps for the theatre: the runtime's store, or a table for this run only.</summary>
public static class LastRuns
{
    public static ILastRuns Of(GameRuntime runtime) => runtime.Prefs as ILastRuns ?? runtime.Services.Get<MemoryTable>();

    private sealed class MemoryTable : ILastRuns
    {
        private readonly Dictionary<(string, int), BestRun> rows = new();

        public bool TryGetLast(string course, int level, out BestRun last) => rows.TryGetValue((course, level), out last!);

        public void SetLast(string course, int level, BestRun last) => rows[(course, level)] = last;
    }
}
