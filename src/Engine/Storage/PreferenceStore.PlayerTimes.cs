using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Storage;

// The player's own levels keep their best run and medal in a fourth table of the same file, one row per level id,
// written and held back on a lock as the course levels' are. As with best_times, only the times and medals are
// loaded at open; a replay is read from the file when the level's ghost asks for it.
public sealed partial class PreferenceStore : IPlayerTimes
{
    private const string PlayerTableName = "player_times";

    private const string CreatePlayerTableSql =
        "CREATE TABLE IF NOT EXISTS player_times (level_id TEXT PRIMARY KEY NOT NULL, seconds REAL, replay BLOB, medal INTEGER)";

    private const string PlayerBestUpsertSql =
        "INSERT INTO player_times (level_id, seconds, replay) VALUES (?1, ?2, ?3) " +
        "ON CONFLICT (level_id) DO UPDATE SET seconds = excluded.seconds, replay = excluded.replay";

    private const string PlayerMedalUpsertSql =
        "INSERT INTO player_times (level_id, medal) VALUES (?1, ?2) " +
        "ON CONFLICT (level_id) DO UPDATE SET medal = max(coalesce(medal, 0), excluded.medal)";

    private const string ReadPlayerReplaySql = "SELECT replay FROM player_times WHERE level_id = ?1";

    private Dictionary<string, PlayerRow> players = new(StringComparer.Ordinal);

    // What each level's row was before a batch first changed it (null: none), to put back when the batch throws.
    private readonly Dictionary<string, PlayerRow?> batchUndoPlayers = new(StringComparer.Ordinal);

    /// <summary>One player level's row: its best time (with the run once this game holds it) and its medal rank (0: none).</summary>
    private readonly record struct PlayerRow(double? Seconds, BestRun? Run, int Medal);

    private sealed class PlayerTable(Dictionary<string, PlayerRow> rows, bool writable)
    {
        public Dictionary<string, PlayerRow> Rows { get; } = rows;
        public bool Writable { get; } = writable;

        public static PlayerTable Empty(bool writable) => new(new Dictionary<string, PlayerRow>(StringComparer.Ordinal), writable);
    }

    public bool TryGetPlayerBest(string levelId, out BestRun best)
    {
        ArgumentNullException.ThrowIfNull(levelId);
        ObjectDisposedException.ThrowIf(disposed, this);
        best = null!;
        if (!players.TryGetValue(levelId, out var row) || row.Seconds is not { } seconds)
            return false;
        if (row.Run is { } run)
        {
            best = run;
            return true;
        }

        if (ReadBlob(ReadPlayerReplaySql, levelId, null, $"player level {levelId}") is not { } replay)
            return false;
        best = new BestRun(seconds, replay);
        return true;
    }

    public bool TryGetPlayerSeconds(string levelId, out double seconds)
    {
        ArgumentNullException.ThrowIfNull(levelId);
        ObjectDisposedException.ThrowIf(disposed, this);
        seconds = 0;
        if (!players.TryGetValue(levelId, out var row) || row.Seconds is not { } held)
            return false;
        seconds = held;
        return true;
    }

    public void SetPlayerBest(string levelId, BestRun best)
    {
        ArgumentNullException.ThrowIfNull(levelId);
        ArgumentNullException.ThrowIfNull(best);
        ArgumentNullException.ThrowIfNull(best.Replay);
        ObjectDisposedException.ThrowIf(disposed, this);
        NotePlayerChange(levelId);
        players[levelId] = new PlayerRow(best.Seconds, best, players.TryGetValue(levelId, out var old) ? old.Medal : 0);
        writer?.SavePlayerBest(levelId, best);
    }

    public bool TryGetPlayerMedal(string levelId, out int rank)
    {
        ArgumentNullException.ThrowIfNull(levelId);
        ObjectDisposedException.ThrowIf(disposed, this);
        rank = players.TryGetValue(levelId, out var row) ? row.Medal : 0;
        return rank > 0;
    }

    public void RaisePlayerMedal(string levelId, int rank)
    {
        ArgumentNullException.ThrowIfNull(levelId);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rank);
        ObjectDisposedException.ThrowIf(disposed, this);
        var found = players.TryGetValue(levelId, out var row);
        if (found && row.Medal >= rank)
            return;
        NotePlayerChange(levelId);
        players[levelId] = found ? row with { Medal = rank } : new PlayerRow(null, null, rank);
        writer?.SavePlayerMedal(levelId, rank);
    }

    private void NotePlayerChange(string levelId)
    {
        if (batchDepth > 0 && !batchUndoPlayers.ContainsKey(levelId))
            batchUndoPlayers[levelId] = players.TryGetValue(levelId, out var old) ? old : null;
    }

    /// <summary>A batch that threw: the player rows it changed go back to what they were.</summary>
    private void UndoPlayers()
    {
        foreach (var (levelId, old) in batchUndoPlayers)
        {
            if (old is { } row)
                players[levelId] = row;
            else
                players.Remove(levelId);
        }
        batchUndoPlayers.Clear();
    }

    /// <summary>On the writing connection: makes the table when it is missing (an older file gains it here) and loads it.</summary>
    private static PlayerTable PreparePlayerTable(SqliteConnection connection, string path, GameLog log)
    {
        if (!HasTable(connection, PlayerTableName))
            Execute(connection, CreatePlayerTableSql);
        return LoadPlayerTable(connection, path, log, writable: true);
    }

    /// <summary>
    /// Loads the times and medals when the table has this game's layout; an empty, read-only set when it is missing or
    /// differs (a tool's table of the same name is left alone, and player levels' times then last for this run).
    /// </summary>
    private static PlayerTable LoadPlayerTable(SqliteConnection connection, string path, GameLog log, bool writable)
    {
        if (!HasTable(connection, PlayerTableName))
            return PlayerTable.Empty(false);
        if (!HasKeyedColumns(connection, PlayerTableName, ["level_id TEXT 1", "seconds REAL 0", "replay BLOB 0", "medal INTEGER 0"]))
        {
            log.Write($"progress store {path}: the player_times table has another layout; left as it is, player levels' times last for this run only");
            return PlayerTable.Empty(false);
        }

        var rows = new Dictionary<string, PlayerRow>(StringComparer.Ordinal);
        var skipped = 0;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT level_id, seconds, medal FROM player_times";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            // A tool may have stored other types than the game writes: a row keeps what of it reads as the game's.
            if (reader.GetValue(0) is not string levelId)
            {
                skipped++;
                continue;
            }

            double? seconds = reader.GetValue(1) is double s && double.IsFinite(s) && s >= 0 ? s : null;
            var medal = reader.GetValue(2) is long m && m is > 0 and <= int.MaxValue ? (int)m : 0;
            if (seconds is null && medal == 0)
                skipped++;
            else
                rows[levelId] = new PlayerRow(seconds, null, medal);
        }

        if (skipped > 0)
            log.Write($"progress store {path}: ignored {skipped} player_times rows that hold no level id with a time or medal");
        return new PlayerTable(rows, writable);
    }
}
