using Microsoft.Data.Sqlite;

namespace GateRally.StoreWriter;

/// <summary>Another program holding the store's write lock: the game must not wait for it.</summary>
internal static class LockHolder
{
    public static int Run(string folder)
    {
        var path = Path.Combine(folder, "progress.db");
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var transaction = connection.BeginTransaction(deferred: false);
        using (var command = connection.CreateCommand())
        {
            // Writing a row takes the lock for certain, as an edit in a shell would.
            command.CommandText = "INSERT INTO prefs (key, int_value, text_value) VALUES ('held', 1, NULL) " +
                                  "ON CONFLICT (key) DO UPDATE SET int_value = 1, text_value = NULL";
            command.ExecuteNonQuery();
        }

        Console.Out.WriteLine("locked");
        Console.Out.Flush();
        Console.In.ReadLine();
        transaction.Commit();
        return 0;
    }
}
