using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Storage;

// Opening a file another program holds locked (the sqlite3 shell in the middle of an edit): the progress can be
// read, but the journal switch, the schema version or the best_times and medals tables cannot be written yet. The store
// opens with the values loaded, holds every change in memory as it does under any lock, and each frame's retry
// finishes the tables first and then commits what was held.
public sealed partial class PreferenceStore
{
    /// <summary>What opening could not write because of another program's lock, done by the first retry that gets it.</summary>
    private sealed record UnfinishedSchema(bool SwitchToWal, IReadOnlyList<string> Statements);

    /// <summary>
    /// The store over <paramref name="connection"/> with the schema work left for later, or null (the connection
    /// closed) when the file has no prefs table to load, or cannot even be read under the lock.
    /// </summary>
    private static PreferenceStore? OpenUnderLock(SqliteConnection connection, string path, GameLog log, Layout layout)
    {
        try
        {
            if (!HasTable(connection, "prefs"))
            {
                connection.Dispose();
                return null;
            }

            // Not stored in the file, and needs no lock: this connection's commits are synced from the start.
            Execute(connection, "PRAGMA synchronous = FULL");
            var journal = Scalar(connection, "PRAGMA journal_mode") as string;
            var values = Load(connection, path, log);
            var hasBests = HasTable(connection, BestTableName);
            var bestTable = hasBests
                ? LoadBestTable(connection, path, log, writable: true, live: connection)
                : new BestTable(new Dictionary<(string Course, int Level), HeldBest>(), writable: true, connection);
            var hasMedals = HasTable(connection, MedalTableName);
            var medalTable = hasMedals ? LoadMedalTable(connection, path, log, writable: true) : MedalTable.Empty(writable: true);
            var hasPlayers = HasTable(connection, PlayerTableName);
            var playerTable = hasPlayers ? LoadPlayerTable(connection, path, log, writable: true) : PlayerTable.Empty(writable: true);
            var hasLastRuns = HasTable(connection, LastRunTableName);
            var lastRunTable = hasLastRuns ? LoadLastRunTable(connection, path, log, writable: true) : LastRunTable.Empty(writable: true);

            var statements = new List<string>();
            if (layout == Layout.NeedsSchema)
                statements.Add($"PRAGMA user_version = {SchemaVersion}");
            if (!hasBests)
                statements.Add(CreateBestTableSql);
            if (!hasMedals)
                statements.Add(CreateMedalTableSql);
            if (!hasPlayers)
                statements.Add(CreatePlayerTableSql);
            if (!hasLastRuns)
                statements.Add(CreateLastRunTableSql);
            var switchToWal = !"wal".Equals(journal, StringComparison.OrdinalIgnoreCase);
            var unfinished = switchToWal || statements.Count > 0 ? new UnfinishedSchema(switchToWal, statements) : null;

            log.Write($"progress store {path} is locked by another program; saved progress is loaded, changes are " +
                      "kept in memory and saved once it lets go");
            return new PreferenceStore(path, connection, values, log, bestTable: bestTable, unfinished: unfinished, medalTable: medalTable,
                playerTable: playerTable, lastRunTable: lastRunTable);
        }
        catch (SqliteException)
        {
            connection.Dispose();
            return null;
        }
    }
}
