using GateRally.Engine.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace GateRally.Engine.Tests.Storage;

/// <summary>
/// A store the game may read but not write (a read-only folder, a later game's schema) still shows the saved
/// progress; changes last for the run and the file is left exactly as found.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceStoreReadOnlyTests(ITestOutputHelper output) : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose()
    {
        // The chmod test may have left the folder write-protected; deleting needs it writable again.
        File.SetUnixFileMode(folder.Directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        folder.Dispose();
    }

    private void SaveProgress()
    {
        using var store = folder.Open();
        store.SetInt("Coins", 1234);
        store.SetString("Level4", "unlocked");
    }

    /// <summary>Reads the loaded values, writes a change, and checks the file and its folder did not change.</summary>
    private void AssertReadOnlyRun(Func<PreferenceStore> open, string reason)
    {
        var before = File.ReadAllBytes(folder.StorePath);

        using (var store = open())
        {
            Assert.True(store.IsReadOnly);
            Assert.False(store.IsPersistent);
            Assert.Equal(1234, store.GetInt("Coins"));
            Assert.Equal("unlocked", store.GetString("Level4"));
            store.SetInt("Coins", 1239);
            store.DeleteKey("Level4");
            Assert.Equal(1239, store.GetInt("Coins"));
            Assert.False(store.HasKey("Level4"));
        }

        var line = Assert.Single(folder.Log.Lines);
        Assert.Contains("read-only", line);
        Assert.Contains(reason, line);
        Assert.Contains(folder.StorePath, line);
        Assert.Equal(before, File.ReadAllBytes(folder.StorePath));
        // A reading connection may leave SQLite's empty side files, but nothing else, and no log was written into them.
        Assert.All(Directory.GetFiles(folder.Directory), f => Assert.Matches(@"progress\.db(-wal|-shm)?$", f));
        Assert.True(!File.Exists(folder.StorePath + "-wal") || new FileInfo(folder.StorePath + "-wal").Length == 0);
    }

    [Fact]
    public void WriteProtectedFile_IsLoadedReadOnly()
    {
        SaveProgress();

        // Acts out a file the system refuses to write, which permissions cannot do for root.
        AssertReadOnlyRun(() => PreferenceStore.Open(folder.Directory, folder.Log, SqliteOpenMode.ReadOnly), "read-only");
    }

    [Fact]
    public void ReadOnlyFolder_ByPermissions_IsLoadedReadOnly()
    {
        SaveProgress();
        File.SetUnixFileMode(folder.StorePath, UnixFileMode.UserRead);
        File.SetUnixFileMode(folder.Directory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var probe = Path.Combine(folder.Directory, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            output.WriteLine("SKIPPED: permissions do not stop this user from writing (running as root); " +
                             "WriteProtectedFile_IsLoadedReadOnly covers the same path");
            return;
        }
        catch (UnauthorizedAccessException)
        {
            // Permissions bind: the real case.
        }

        AssertReadOnlyRun(folder.Open, "read-only");
    }

    [Fact]
    public void NewerSchema_IsLoadedReadOnly_AndNotMovedAside()
    {
        SaveProgress();
        using (var sql = folder.OpenSql())
            sql.Run("PRAGMA journal_mode = DELETE; PRAGMA user_version = 7; CREATE TABLE garage (slot INTEGER)");

        AssertReadOnlyRun(folder.Open, "schema version 7 is newer than this game's 1");
    }

    [Fact]
    public void NewerSchema_WithoutAReadablePrefsTable_IsLeftInPlace()
    {
        using (var sql = folder.OpenSql())
            sql.Run("CREATE TABLE settings (name TEXT, value BLOB); PRAGMA user_version = 3");
        var before = File.ReadAllBytes(folder.StorePath);

        using (var store = folder.Open())
        {
            Assert.False(store.IsPersistent);
            store.SetInt("Coins", 5);
            Assert.Equal(5, store.GetInt("Coins"));
        }

        Assert.Contains("newer than this game's", Assert.Single(folder.Log.Lines));
        Assert.False(File.Exists(folder.StorePath + ".corrupt-1"));
        Assert.Equal(before, File.ReadAllBytes(folder.StorePath));
    }

    // A file with the documented prefs table and things of the player's own beside it; all must be kept.
    [Theory]
    [InlineData("hand-made, unversioned, extra table and index",
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); " +
        "CREATE TABLE notes (line TEXT); INSERT INTO notes VALUES ('mine'); CREATE INDEX prefs_ints ON prefs (int_value)")]
    [InlineData("the game's own file with an extra table",
        "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); " +
        "PRAGMA user_version = 1; CREATE TABLE notes (line TEXT); INSERT INTO notes VALUES ('mine')")]
    [InlineData("columns in another order plus an optional one",
        "CREATE TABLE prefs (text_value TEXT, key TEXT PRIMARY KEY NOT NULL, note TEXT, int_value INTEGER); " +
        "CREATE TABLE notes (line TEXT); INSERT INTO notes VALUES ('mine')")]
    public void PrefsTableBesideThePlayersOwnObjects_IsUsed(string name, string schema)
    {
        using (var sql = folder.OpenSql())
            sql.Run(schema + "; INSERT INTO prefs (key, int_value, text_value) VALUES ('Coins', 900, NULL), ('Level', NULL, '6')");

        using (var store = folder.Open())
        {
            Assert.True(store.IsPersistent, name);
            Assert.Equal(900, store.GetInt("Coins"));
            Assert.Equal("6", store.GetString("Level"));
            store.SetInt("Coins", 905);
        }

        Assert.False(File.Exists(folder.StorePath + ".corrupt-1"));
        Assert.Empty(folder.Log.Lines);
        using var check = folder.OpenSql(SqliteOpenMode.ReadOnly);
        Assert.Equal("mine", check.Scalar("SELECT line FROM notes"));
        Assert.Equal(905L, check.Scalar("SELECT int_value FROM prefs WHERE key = 'Coins'"));
    }
}
