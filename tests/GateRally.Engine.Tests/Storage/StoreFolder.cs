using GateRally.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Tests.Storage;

/// <summary>A temporary data folder for one test, with its log; deleted with everything in it afterwards.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Directory = Path.Combine(Path.GetTempPath(), "gate-rally-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    public GameLog Log { get; } = new();

    public string StorePath => Path.Combine(Directory, PreferenceStore.FileName);

    public PreferenceStore Open() => PreferenceStore.Open(Directory, Log);

    /// <summary>A plain SQLite connection to the store file, as an outside tool would open it.</summary>
    public SqliteConnection OpenSql(SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        // Unpooled, so that disposing it really closes the file before the test looks at the bytes.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = StorePath,
            Mode = mode,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>The prefs rows the file holds now (committed only), each value as text.</summary>
    public Dictionary<string, string> PrefsRows()
    {
        using var sql = OpenSql(SqliteOpenMode.ReadOnly);
        using var command = sql.CreateCommand();
        command.CommandText = "SELECT key, coalesce(int_value, text_value) FROM prefs";
        using var reader = command.ExecuteReader();
        var rows = new Dictionary<string, string>();
        while (reader.Read())
            rows[reader.GetString(0)] = reader.GetValue(1).ToString()!;
        return rows;
    }

    /// <summary>The first column of what <paramref name="sql"/> reads from the file now (committed only), as text.</summary>
    public List<string> TextRows(string sql)
    {
        using var connection = OpenSql(SqliteOpenMode.ReadOnly);
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(reader.GetValue(0).ToString()!);
        return rows;
    }

    public void Dispose()
    {
        Log.Dispose();
        if (System.IO.Directory.Exists(Directory))
            System.IO.Directory.Delete(Directory, recursive: true);
    }
}

internal static class SqlExtensions
{
    public static object? Scalar(this SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Run(this SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
