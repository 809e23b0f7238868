/*
 * Checks that PreferenceStore.Batch is all or nothing, by comparing what the store reads back with
 * the rows another connection can see. Inside a batch the memory changes at once while the file
 * keeps its last commit; the outermost end writes everything, and an exception puts the memory
 * back. The same rollback is run on a file, an in-memory and a read-only store. Under a foreign
 * lock, whole batches wait with the single writes around them until RetryPendingWrites can commit
 * them.
 */
using GateRally.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GateRally.Engine.Tests.Storage;

/// <summary>
/// A batch (a purchase: payment and unlock) reaches the file as one transaction, also when it has to wait for
/// another program's lock; reads inside it see its writes; one that throws leaves nothing of itself.
/// </summary>
public sealed class PreferenceStoreBatchTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>The file's committed rows as "key=value", in key order, the lock holder's own row left out.</summary>
    private string[] FileRows() =>
        folder.PrefsRows().Where(r => r.Key != "held").Select(r => $"{r.Key}={r.Value}").Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Batch_IsCommittedOnlyWhenTheOutermostEnds_AndReadsInsideSeeIt()
    {
        using var store = folder.Open();
        store.SetInt("Coins", 900);

        store.Batch(b =>
        {
            b.SetInt("Coins", b.GetInt("Coins") - 500);
            // Read through the store and not through b: both see the same pending value.
            Assert.Equal(400, store.GetInt("Coins"));
            Assert.Equal(["Coins=900"], FileRows());
            // A write made straight on the store, or in a nested batch, joins this one.
            store.Batch(inner => inner.SetString("Vehicle1", "Unlocked"));
            // Deleting and then setting the same key in one batch must leave the last write, 400,
            // and not a missing row.
            store.DeleteKey("Coins");
            store.SetInt("Coins", 400);
            // The nested batch has already ended here, and that must neither close nor commit the
            // outer one.
            Assert.True(store.InBatch);
            Assert.Equal(["Coins=900"], FileRows());
        });

        Assert.False(store.InBatch);
        Assert.Equal(["Coins=400", "Vehicle1=Unlocked"], FileRows());
        Assert.Empty(folder.Log.Lines);
    }

    public static TheoryData<string> Stores => new() { "file", "memory", "read-only" };

    /// <summary>
    /// The file is seeded for every kind, so FileRows has the same starting rows to compare even
    /// when the store under test does not use the file.
    /// </summary>
    private PreferenceStore OpenStore(string kind)
    {
        using (var seed = folder.Open())
        {
            seed.SetInt("Coins", 900);
            seed.SetString("Mode", "Snow");
        }

        return kind switch
        {
            "file" => folder.Open(),
            "memory" => PreferenceStore.InMemory(folder.Log),
            _ => PreferenceStore.Open(folder.Directory, folder.Log, SqliteOpenMode.ReadOnly),
        };
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Batch_ThatThrows_LeavesNeitherHalfInMemoryNorInTheFile(string kind)
    {
        using var store = OpenStore(kind);
        // Remembered instead of written as constants, because the in-memory store does not start
        // from the seeded file and so gives other values.
        var coins = store.GetInt("Coins");
        var mode = store.GetString("Mode");

        var thrown = Assert.Throws<InvalidOperationException>(() => store.Batch(b =>
        {
            b.SetInt("Coins", 100);
            b.SetString("Vehicle2", "Unlocked");
            b.DeleteKey("Mode");
            throw new InvalidOperationException("between the writes");
        }));

        Assert.Equal("between the writes", thrown.Message);
        Assert.Equal(coins, store.GetInt("Coins"));
        Assert.Equal(mode, store.GetString("Mode"));
        Assert.False(store.HasKey("Vehicle2"));
        Assert.False(store.InBatch);
        Assert.Equal(["Coins=900", "Mode=Snow"], FileRows());

        // The store goes on working: the next batch is saved whole (to the file where there is one).
        store.Batch(b =>
        {
            b.SetInt("Coins", 100);
            b.SetString("Vehicle2", "Unlocked");
        });
        Assert.Equal(100, store.GetInt("Coins"));
        Assert.Equal("Unlocked", store.GetString("Vehicle2"));
        // Only the "file" store may change the rows; for the other two the second batch succeeds
        // in memory and the seed stays as it was.
        Assert.Equal(kind == "file" ? ["Coins=100", "Mode=Snow", "Vehicle2=Unlocked"] : ["Coins=900", "Mode=Snow"], FileRows());
    }

    [Fact]
    public void Batch_UnderAnotherProgramsLock_IsHeldWhole_AndLandsWithTheChangesHeldBeforeIt()
    {
        using var store = folder.Open();
        store.SetInt("Coins", 900);
        using var holder = folder.OpenSql();
        holder.Run("BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('held', 1, NULL)");

        store.Batch(b =>
        {
            b.SetInt("Coins", 400);
            b.SetString("Vehicle1", "Unlocked");
        });
        store.SetInt("CoinsLevel", 5);
        store.Batch(b =>
        {
            b.SetInt("Coins", 200);
            b.SetString("Desert", "Unlocked");
        });
        for (var frame = 0; frame < 3; frame++)
            store.RetryPendingWrites();

        Assert.Equal(200, store.GetInt("Coins"));
        Assert.Equal("Unlocked", store.GetString("Desert"));
        // Five writes but four changes: Coins was set twice, to 400 and 200, and counts once,
        // beside Vehicle1, CoinsLevel and Desert.
        Assert.Equal(4, store.PendingWrites);
        Assert.Single(folder.Log.Lines, l => l.Contains("locked by another program"));

        holder.Run("COMMIT");
        // The lock is gone, yet nothing lands by itself: the held changes wait for the next retry.
        Assert.Equal(["Coins=900"], FileRows());
        store.RetryPendingWrites();

        Assert.Equal(0, store.PendingWrites);
        Assert.Equal(["Coins=200", "CoinsLevel=5", "Desert=Unlocked", "Vehicle1=Unlocked"], FileRows());
        Assert.Single(folder.Log.Lines, l => l.Contains("free again") && l.Contains("4 change(s)"));
    }
}
