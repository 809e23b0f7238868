/*
 * Leaves unusable files where the store expects its database, opens the store, and checks that the
 * old bytes survive under a numbered .corrupt- name while an empty store takes over. The Cases
 * table pairs an arranging action with the text the log line must contain; the theory receives
 * only the case name and looks the rest up. Separate tests cover a second bad file, a folder that
 * cannot be created and a zero-length file. xUnit makes a new instance for each test case, so no
 * two share a folder or a log.
 */
using System.Text;
using GateRally.Engine.Storage;

namespace GateRally.Engine.Tests.Storage;

/// <summary>A store file the game cannot use is moved aside, never deleted, and the game starts empty.</summary>
public sealed class PreferenceStoreRecoveryTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    private static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    // Each case leaves a bad progress.db (and maybe side files) in the folder; the text is what the log line must name.
    private static readonly Dictionary<string, (Action<StoreFolder> Arrange, string Reason)> Cases = new()
    {
        ["short text file"] = (f => File.WriteAllText(f.StorePath, "hello"), "not a database"),
        ["random bytes with side files"] = (f =>
        {
            File.WriteAllBytes(f.StorePath, Noise(8192, 1));
            // A different seed for each file makes the contents differ, so a side file moved to
            // the wrong name fails the byte comparison.
            File.WriteAllBytes(f.StorePath + "-wal", Noise(4000, 2));
            File.WriteAllBytes(f.StorePath + "-shm", Noise(32768, 3));
        }, "not a database"),
        ["SQLite header then garbage"] = (f =>
            File.WriteAllBytes(f.StorePath, [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. Noise(8176, 4)]), ""),
        ["foreign database"] = (f =>
        {
            using var sql = f.OpenSql();
            sql.Run("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
        }, "no prefs table"),
        ["prefs table of another layout"] = (f =>
        {
            using var sql = f.OpenSql();
            // Carries the schema version the game itself uses, so only the columns can be the
            // ground for refusal.
            sql.Run("CREATE TABLE prefs (key TEXT PRIMARY KEY, value BLOB); PRAGMA user_version = 1");
        }, "another layout"),
        ["prefs table with a required column the game cannot fill"] = (f =>
        {
            // The owner column is NOT NULL without a default, so an insert that names only the key
            // and the two values would fail.
            using var sql = f.OpenSql();
            sql.Run("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT, owner TEXT NOT NULL); " +
                    "PRAGMA user_version = 1");
        }, "another layout"),
        // Page 2 is the prefs table's root; 0xFF is no b-tree page type.
        ["damaged table root page"] = (f => Damage(f, (bytes, page) => bytes[page] = 0xFF), ""),
        // The last page is one the 300 keys filled (the empty best_times pages come before them).
        ["overwritten cell pointers"] = (f => Damage(f, (bytes, page) => bytes.AsSpan(bytes.Length - page + 100, 300).Fill(0x55)), ""),
    };

    /// <summary>A real store of 300 keys, closed, then hurt in place; the action gets the bytes and the page size.</summary>
    private static void Damage(StoreFolder f, Action<byte[], int> hurt)
    {
        // The block closes the store before its file is read and rewritten below.
        using (var store = f.Open())
        {
            for (var i = 0; i < 300; i++)
                store.SetString($"Level{i}", "unlocked");
        }

        var bytes = File.ReadAllBytes(f.StorePath);
        // SQLite keeps the page size big-endian at offsets 16 and 17: 0x10 and 0x00 give 4096,
        // which is also the offset where page 2 starts.
        hurt(bytes, (bytes[16] << 8) | bytes[17]);
        File.WriteAllBytes(f.StorePath, bytes);
    }

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Open_UnusableFile_IsMovedAside_AndAnEmptyStoreStarts(string name)
    {
        var (arrange, reason) = Cases[name];
        arrange(folder);
        var suffixes = new[] { "", "-wal", "-shm" };
        // Must be read before the store opens, because opening moves the files; suffixes without a
        // file are left out.
        var original = suffixes.Where(s => File.Exists(folder.StorePath + s))
                               .ToDictionary(s => s, s => File.ReadAllBytes(folder.StorePath + s));
        var aside = folder.StorePath + ".corrupt-1";

        using (var store = folder.Open())
        {
            Assert.True(store.IsPersistent, "a fresh file replaces the moved one");
            Assert.Equal(0, store.Count);
            store.SetInt("Coins", 7);
        }

        // Side files keep their suffix after the new name, as in .corrupt-1-wal, so they still
        // belong to the moved database.
        foreach (var (suffix, bytes) in original)
            Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
        var line = Assert.Single(folder.Log.Lines, l => l.Contains(".corrupt-"));
        // The trailing space matters: without it the moved file's path, which begins with the same
        // text, would satisfy the check.
        Assert.Contains($"{folder.StorePath} ", line);
        Assert.Contains(aside, line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain('\n', line);

        // The second open must find a sound file: the value is back, and the shared log still
        // holds just one move.
        using var reopened = folder.Open();
        Assert.Equal(7, reopened.GetInt("Coins"));
        Assert.Single(folder.Log.Lines, l => l.Contains(".corrupt-"));
    }

    [Fact]
    public void Open_SecondUnusableFile_KeepsTheFirstMovedFile()
    {
        File.WriteAllText(folder.StorePath, "first");
        // Moves the first file aside and leaves a fresh database at the same path, which the next
        // write replaces with bad text.
        folder.Open().Dispose();
        File.WriteAllText(folder.StorePath, "second");

        folder.Open().Dispose();

        Assert.Equal("first", File.ReadAllText(folder.StorePath + ".corrupt-1"));
        Assert.Equal("second", File.ReadAllText(folder.StorePath + ".corrupt-2"));
    }

    [Fact]
    public void Open_FolderThatCannotBeCreated_GivesAMemoryOnlyStore()
    {
        // A plain file used as a parent folder makes creation fail whatever the user's
        // permissions, even for root.
        var blocker = Path.Combine(folder.Directory, "file");
        File.WriteAllText(blocker, "not a folder");

        using var store = PreferenceStore.Open(Path.Combine(blocker, "data"), folder.Log);
        store.SetInt("Coins", 5);

        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("Coins"));
        Assert.Contains("progress will not be saved", Assert.Single(folder.Log.Lines));
    }

    [Fact]
    public void Open_EmptyFile_IsUsedAsANewStore()
    {
        // SQLite treats a zero-length file as a valid empty database, so nothing is moved or
        // logged.
        File.WriteAllBytes(folder.StorePath, []);

        using var store = folder.Open();
        store.SetString("Level", "2");

        Assert.False(File.Exists(folder.StorePath + ".corrupt-1"));
        Assert.Empty(folder.Log.Lines);
    }
}
