using SQLitePCL;

namespace GateRally.Engine.Storage;

// Binding one held change of a table beside prefs to its upsert statement, and running it.
public sealed partial class PreferenceStore
{
    private sealed partial class FileWriter
    {
        /// <summary>A course level's run (its best or its last): both tables take course, level, seconds, replay.</summary>
        private static int ApplyRun(sqlite3_stmt statement, ChangeKey change, BestRun run)
        {
            raw.sqlite3_bind_text(statement, 1, change.Name);
            raw.sqlite3_bind_int(statement, 2, change.Level);
            raw.sqlite3_bind_double(statement, 3, run.Seconds);
            raw.sqlite3_bind_blob(statement, 4, run.Replay);
            return Step(statement);
        }

        private int ApplyMedal(ChangeKey change, int rank)
        {
            var statement = setMedal!;
            raw.sqlite3_bind_text(statement, 1, change.Name);
            raw.sqlite3_bind_int(statement, 2, change.Level);
            raw.sqlite3_bind_int(statement, 3, rank);
            return Step(statement);
        }

        private int ApplyPlayerBest(string levelId, BestRun best)
        {
            var statement = setPlayerBest!;
            raw.sqlite3_bind_text(statement, 1, levelId);
            raw.sqlite3_bind_double(statement, 2, best.Seconds);
            raw.sqlite3_bind_blob(statement, 3, best.Replay);
            return Step(statement);
        }

        private int ApplyPlayerMedal(string levelId, int rank)
        {
            var statement = setPlayerMedal!;
            raw.sqlite3_bind_text(statement, 1, levelId);
            raw.sqlite3_bind_int(statement, 2, rank);
            return Step(statement);
        }
    }
}
