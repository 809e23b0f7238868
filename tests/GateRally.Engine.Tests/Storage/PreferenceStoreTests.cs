/*
 * Checks the behaviour callers of PreferenceStore rely on, and the file it leaves for other SQLite
 * tools. The Cases table drives Semantics, which runs each case's writes and compares its reads,
 * joined into one string, with the expected text, either on the same store or after closing and
 * reopening it. The remaining tests go around the store with plain SQL connections, to inspect
 * what was committed or to plant rows and tables before an open. A store has to be disposed before
 * a reopen can show what was really saved.
 */
using GateRally.Engine.Storage;

namespace GateRally.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Pasted into SQL text, these two would end the quoted literal and run as statements. The case
    /// that uses them, SqlValue also as a key, expects both back unchanged and the Coins row still
    /// present.
    /// </summary>
    private const string SqlKey = "x'); DROP TABLE prefs; --";
    private const string SqlValue = "'; DELETE FROM prefs WHERE '1'='1'; SELECT \"";

    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so every case starts in an
    /// empty folder.
    /// </summary>
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Read folds several lookups into one string, so a single comparison with Expected covers them
    /// all.
    /// </summary>
    private sealed record Case(Action<IPreferenceStore> Arrange, Func<IPreferenceStore, string> Read, string Expected);

    /// <summary>
    /// Answers in the order of the keys given, so a present key followed by a missing one gives
    /// "yes no".
    /// </summary>
    private static string Has(IPreferenceStore s, params string[] keys) =>
        string.Join(" ", keys.Select(k => s.HasKey(k) ? "yes" : "no"));

    // Each case: writes, then what the reads show. Every case runs on the open store and again after reopening.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["missing key reads the built-in defaults"] = new(_ => { },
            s => $"{s.GetInt("Coins")}|{s.GetString("Level")}|{Has(s, "Coins", "Level")}", "0||no no"),
        ["missing key reads the given defaults"] = new(_ => { },
            s => $"{s.GetInt("Coins", 50)}|{s.GetString("Audio", "On")}", "50|On"),
        ["int round trip incl. extremes"] = new(s => { s.SetInt("Coins", 500); s.SetInt("min", int.MinValue); s.SetInt("max", int.MaxValue); },
            s => $"{s.GetInt("Coins", 50)} {s.GetInt("min")} {s.GetInt("max")}", "500 -2147483648 2147483647"),
        ["string round trip incl. unicode and NUL"] = new(s => { s.SetString("Level", "12"); s.SetString("u", "Gänse 🚗\0end"); },
            s => $"{s.GetString("Level", "1")}|{s.GetString("u")}", "12|Gänse 🚗\0end"),
        ["empty string is a stored value, not a missing key"] = new(s => s.SetString("Level2", ""),
            s => $"[{s.GetString("Level2", "default")}] {Has(s, "Level2")}", "[] yes"),
        ["empty key is a key like any other"] = new(s => s.SetInt("", 4),
            s => $"{s.GetInt("", -1)} {Has(s, "")}", "4 yes"),
        ["keys are case-sensitive"] = new(s => { s.SetString("Mode", "EndlessDesert"); s.SetString("mode", "stunt"); },
            s => $"{s.GetString("Mode")}|{s.GetString("mode")}|{s.GetString("MODE", "none")}", "EndlessDesert|stunt|none"),
        ["int read of a string key gives the default"] = new(s => s.SetString("Coins", "500"),
            s => $"{s.GetInt("Coins", 7)} {Has(s, "Coins")}", "7 yes"),
        ["string read of an int key gives the default"] = new(s => s.SetInt("Level", 3),
            s => $"{s.GetString("Level", "d")} {Has(s, "Level")}", "d yes"),
        ["same-kind overwrite keeps the last value"] = new(s => { s.SetInt("Coins", 1); s.SetInt("Coins", 2); s.SetString("Level", "1"); s.SetString("Level", "2"); },
            s => $"{s.GetInt("Coins")} {s.GetString("Level")}", "2 2"),
        ["repeating the same value keeps it"] = new(s => { s.SetInt("Coins", 9); s.SetInt("Coins", 9); s.SetString("Rate", "Hide"); s.SetString("Rate", "Hide"); },
            s => $"{s.GetInt("Coins")} {s.GetString("Rate")}", "9 Hide"),
        ["string write replaces an int"] = new(s => { s.SetInt("k", 5); s.SetString("k", "five"); },
            s => $"{s.GetString("k")} {s.GetInt("k", -1)}", "five -1"),
        ["int write replaces a string"] = new(s => { s.SetString("k", "five"); s.SetInt("k", 5); },
            s => $"{s.GetInt("k")} {s.GetString("k", "gone")}", "5 gone"),
        ["delete removes either kind"] = new(s => { s.SetInt("CoinsLevel", 15); s.SetString("Level3", "unlocked"); s.DeleteKey("CoinsLevel"); s.DeleteKey("Level3"); },
            s => $"{Has(s, "CoinsLevel", "Level3")} {s.GetInt("CoinsLevel")} [{s.GetString("Level3")}]", "no no 0 []"),
        ["delete of a missing key changes nothing"] = new(s => { s.SetInt("Coins", 1); s.DeleteKey("coins"); s.DeleteKey("nothing"); },
            s => $"{s.GetInt("Coins")} {Has(s, "Coins", "coins")}", "1 yes no"),
        ["a deleted key can be written again"] = new(s => { s.SetInt("CoinsLevel", 5); s.DeleteKey("CoinsLevel"); s.SetInt("CoinsLevel", 10); },
            s => $"{s.GetInt("CoinsLevel")}", "10"),
        ["SQL text in keys and values is stored literally"] = new(s => { s.SetInt("Coins", 3); s.SetString(SqlKey, SqlValue); s.SetInt(SqlValue, 8); s.DeleteKey("' OR '1'='1"); },
            s => $"{s.GetString(SqlKey) == SqlValue} {s.GetInt(SqlValue)} {s.GetInt("Coins")} {Has(s, "x")}", "True 8 3 no"),
    };

    /// <summary>
    /// Yields each name twice, without and with a reopen. Names are passed instead of the cases
    /// because xUnit cannot serialise the delegates a Case holds.
    /// </summary>
    public static TheoryData<string, bool> CaseNames()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Cases.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Semantics(string name, bool reopen)
    {
        var c = Cases[name];
        var store = folder.Open();
        c.Arrange(store);
        // The first store is closed before the second opens, so the reads below can only be
        // answered from what reached the file.
        if (reopen)
        {
            store.Dispose();
            store = folder.Open();
        }

        using (store)
            Assert.Equal(c.Expected, c.Read(store));
    }

    [Fact]
    public void Open_MissingFolder_CreatesFolderAndFile()
    {
        // Two levels are missing, so creating just the last folder would not be enough.
        var nested = Path.Combine(folder.Directory, "a", "b");

        using var store = PreferenceStore.Open(nested, folder.Log);

        Assert.Equal(Path.Combine(nested, PreferenceStore.FileName), store.FilePath);
        Assert.True(store.IsPersistent);
        Assert.True(File.Exists(store.FilePath));
    }

    [Fact]
    public void Write_IsCommittedBeforeTheCallReturns_AndReadableWithPlainSql()
    {
        using var store = folder.Open();
        store.SetInt("Coins", 500);
        store.SetString("Level", "it's; 3");
        store.SetInt("Level", 4);   // other kind replaces: text_value must be NULL now
        store.SetString("mode", "stunt");
        store.DeleteKey("mode");

        // A second connection while the store is still open sees only committed data.
        using var sql = folder.OpenSql(Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly);
        using var command = sql.CreateCommand();
        // quote() turns SQL NULL into the text NULL, which GetString can read and which differs
        // from a stored empty string. ORDER BY fixes the row order for the comparison below.
        command.CommandText = "SELECT key, int_value, quote(text_value) FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add($"{reader.GetString(0)}={reader.GetInt64(1)},{reader.GetString(2)}");
        // Five calls leave two rows: Level was replaced in place, and mode was written and then
        // deleted.
        Assert.Equal(["Coins=500,NULL", "Level=4,NULL"], rows);
    }

    [Fact]
    public void File_HasTheDocumentedSchema()
    {
        folder.Open().Dispose();

        using var sql = folder.OpenSql();
        // sqlite_master keeps the column definitions as they were written, so even a change of
        // spacing or column order fails here.
        Assert.Equal(
            "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, " +
            "CHECK ((int_value IS NULL) <> (text_value IS NULL)))",
            sql.Scalar("SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'prefs'"));
        // The cast is needed: Scalar returns a boxed long, and a boxed int of the same value would
        // not equal it.
        Assert.Equal((long)PreferenceStore.SchemaVersion, sql.Scalar("PRAGMA user_version"));
        // WAL mode is recorded in the file, so this separate connection sees it too.
        Assert.Equal("wal", sql.Scalar("PRAGMA journal_mode"));
        // Exactly one of the two values: both or neither is refused by the table itself.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => sql.Run("INSERT INTO prefs VALUES ('both', 1, 'x')"));
        // With both values NULL the CHECK compares 1 <> 1, and with both set 0 <> 0; either is
        // false, so SQLite refuses the row.
        Assert.Throws<Microsoft.Data.Sqlite.SqliteException>(() => sql.Run("INSERT INTO prefs VALUES ('neither', NULL, NULL)"));
    }

    [Fact]
    public void Open_RowsWrittenByATool_AreRead_AndRowsOfOtherTypesIgnored()
    {
        // Creates the real table first, so the rows below also have to pass its CHECK.
        folder.Open().Dispose();
        using (var sql = folder.OpenSql())
        {
            sql.Run("INSERT INTO prefs VALUES ('Coins', 500, NULL), ('Level', NULL, '3'), ('lock', '2', NULL)");
            // Not values the game can hold: 64-bit, real, blob.
            sql.Run("INSERT INTO prefs VALUES ('big', 4294967296, NULL), ('real', 1.5, NULL), ('blob', NULL, x'00ff')");
        }

        using var store = folder.Open();

        Assert.Equal(500, store.GetInt("Coins"));
        Assert.Equal("3", store.GetString("Level"));
        Assert.Equal(2, store.GetInt("lock"));   // INTEGER affinity stored the text '2' as a number
        // 4294967296 is 2^32, above int.MaxValue, and cutting it to 32 bits would give 0. 1.5
        // stays a real because INTEGER affinity converts only without loss, and TEXT affinity
        // leaves a blob as it is.
        Assert.False(store.HasKey("big") || store.HasKey("real") || store.HasKey("blob"), "ignored rows are missing keys");
        // Six rows were inserted and three ignored, which leaves Coins, Level and lock.
        Assert.Equal(3, store.Count);
        Assert.Single(folder.Log.Lines, l => l.Contains("ignored 3 rows"));
        Assert.False(File.Exists(folder.StorePath + ".corrupt-1"), "odd rows are no reason to move the file aside");

        // The key column allows one row named 'big', so this write has to succeed even if the
        // ignored row is still there. Reading 1 after the reopen shows the new value took its
        // place.
        store.SetInt("big", 1);
        // Closes the store ahead of the reopen; the using declaration disposes it again at the end
        // of the method, so a second Dispose must do no harm.
        store.Dispose();
        using var again = folder.Open();
        Assert.Equal(1, again.GetInt("big"));
    }

    [Fact]
    public void Open_FileMadeByHandWithTheDocumentedTable_IsAdopted()
    {
        // This table lacks the CHECK the game's own table has, and its user_version is still
        // SQLite's initial 0.
        using (var sql = folder.OpenSql())
            sql.Run("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT); " +
                    "INSERT INTO prefs VALUES ('lock', 4, NULL)");

        using (var store = folder.Open())
            Assert.Equal(4, store.GetInt("lock"));

        Assert.False(File.Exists(folder.StorePath + ".corrupt-1"));
        using var check = folder.OpenSql();
        // The version is no longer 0, so opening the store stamped the adopted file.
        Assert.Equal((long)PreferenceStore.SchemaVersion, check.Scalar("PRAGMA user_version"));
    }

    [Fact]
    public void Dispose_Twice_IsSafe_AndUseAfterDisposeFailsLoudly()
    {
        // Declared without using, because the test makes both Dispose calls itself.
        var store = folder.Open();
        store.SetInt("Coins", 1);

        store.Dispose();
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.GetInt("Coins"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Coins", 2));
        using var again = folder.Open();
        // Still 1: the refused write of 2 left no trace in the file.
        Assert.Equal(1, again.GetInt("Coins"));
    }
}
