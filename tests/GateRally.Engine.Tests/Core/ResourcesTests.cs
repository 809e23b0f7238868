/*
 * Checks that JSON assets are read from a runtime's own content folder, kept in that runtime's
 * cache and forgotten when its root is moved. ContentFixture joins a headless host to a temporary
 * folder; a test writes files into it, loads them through Resources and compares instances, values
 * and load counts. A file has to be written before its first load, because later loads answer from
 * the cache until MoveContentRoot is called. The ownership tests run two hosts side by side, and
 * one worker thread, to show that neither folder nor cache hangs on which runtime or thread was
 * last active.
 */
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;

namespace GateRally.Engine.Tests.Core;

/// <summary>A runtime whose content folder is a fresh temporary folder.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // Property initialisers run before the constructor body, so Folder already holds its path
        // here.
        Directory.CreateDirectory(Folder);
        Host = new HeadlessHost(new SceneList());
        Resources.MoveContentRoot(Host.Runtime, Folder);
    }

    public GameRuntime Runtime => Host.Runtime;

    /// <summary>
    /// The initialiser runs once per fixture, so the path stays the same on later reads, while the
    /// new Guid keeps two fixtures in one test from overwriting each other's Settings.json.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "gate-rally-content-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; }

    public void Write(string name, string json) => File.WriteAllText(Path.Combine(Folder, name + ".json"), json);

    public void Dispose()
    {
        Host.Dispose();
        // A non-recursive delete would throw here, because the folder still holds the JSON files
        // the test wrote.
        Directory.Delete(Folder, recursive: true);
    }
}

public sealed class ResourcesTests
{
    /// <summary>
    /// Coins and Name are fields, which System.Text.Json skips by default, so the expected values
    /// also show that the reader takes in fields.
    /// </summary>
    public sealed class Tuning
    {
        public int Coins;
        public string Name = "";
    }

    [Fact]
    public void Load_ReadsOnce_AndSharesTheInstance()
    {
        using var content = new ContentFixture();
        // The comma after "base" is deliberate: a strict JSON reader would reject it.
        content.Write("Settings", """{ "Coins": 50, "Name": "base", }""");
        var before = Resources.LoadCount(content.Runtime);

        var first = Resources.Load<Tuning>(content.Runtime, "Settings");
        // With the file gone, a second read from disk would throw, so the second load can succeed
        // only from the cache.
        File.Delete(Path.Combine(content.Folder, "Settings.json"));
        var second = Resources.Load<Tuning>(content.Runtime, "Settings");

        Assert.Same(first, second);
        Assert.Equal(50, first.Coins);
        // Counting from a starting value leaves out earlier loads; two calls to Load add just one.
        Assert.Equal(before + 1, Resources.LoadCount(content.Runtime));
    }

    [Fact]
    public void Load_MissingFile_ThrowsNamingTheFile()
    {
        using var content = new ContentFixture();
        var e = Assert.Throws<AssetException>(() => Resources.Load<Tuning>(content.Runtime, "Bike"));

        Assert.Contains(Path.Combine(content.Folder, "Bike.json"), e.Message);
    }

    /// <summary>
    /// The cases fail in different ways: no text, an unclosed object, text where a number belongs,
    /// a valid null that yields no object, and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("""{ "Coins": "many" }""")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void Load_MalformedFile_ThrowsNamingTheFile(string json)
    {
        using var content = new ContentFixture();
        content.Write("Broken", json);

        var e = Assert.Throws<AssetException>(() => Resources.Load<Tuning>(content.Runtime, "Broken"));

        Assert.Contains("Broken.json", e.Message);
    }

    /// <summary>
    /// One name climbs out with "..", one is rooted, which makes Path.Combine drop the folder
    /// before it, and one is empty.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Load_NameLeavingTheContentFolder_IsRefused(string name)
    {
        using var content = new ContentFixture();
        Assert.Throws<AssetException>(() => Resources.Load<Tuning>(content.Runtime, name));
    }

    [Fact]
    public void ContentRootChange_ForgetsLoadedAssets()
    {
        using var content = new ContentFixture();
        content.Write("Settings", """{ "Coins": 1 }""");
        var first = Resources.Load<Tuning>(content.Runtime, "Settings");
        content.Write("Settings", """{ "Coins": 2 }""");

        // The path is the same as before, yet the move must still empty the cache; otherwise the
        // next load would give 1.
        Resources.MoveContentRoot(content.Runtime, content.Folder);

        Assert.Equal(2, Resources.Load<Tuning>(content.Runtime, "Settings").Coins);
        // The reload makes a new object, so code still holding the old one keeps seeing 1.
        Assert.Equal(1, first.Coins);
    }
}

/// <summary>The content folder and the cache are the runtime's own: two games never share a loaded asset.</summary>
public sealed class ResourcesOwnershipTests
{
    public sealed class Tuning
    {
        public int Coins;
    }

    [Fact]
    public void TwoRuntimes_EachReadTheirOwnContentFolder_AndKeepTheirOwnObjects()
    {
        using var a = new ContentFixture();
        a.Write("Settings", """{ "Coins": 1 }""");
        using var b = new ContentFixture();
        b.Write("Settings", """{ "Coins": 2 }""");

        Assert.Equal(2, Resources.Load<Tuning>(b.Runtime, "Settings").Coins);
        // Stepping a between the reads makes it the last runtime to run a frame; a root or cache
        // tied to the active runtime would show in the reads that follow.
        a.Host.Step();
        Assert.Equal(a.Folder, Resources.ContentRoot(a.Runtime));
        Assert.Equal(1, Resources.Load<Tuning>(a.Runtime, "Settings").Coins);
        Assert.Equal(b.Folder, Resources.ContentRoot(b.Runtime));
        Assert.Equal(2, Resources.Load<Tuning>(b.Runtime, "Settings").Coins);
    }

    [Fact]
    public void AnotherThread_ReadsThroughTheRuntimeItIsGiven()
    {
        using var a = new ContentFixture();
        a.Write("Settings", """{ "Coins": 7 }""");
        // The root of this host is not moved, so it should report the default even while a points
        // elsewhere.
        using var fresh = new HeadlessHost(new SceneList());
        Tuning? read = null;
        string? root = null;
        var worker = new Thread(() =>
        {
            read = Resources.Load<Tuning>(a.Runtime, "Settings");
            root = Resources.ContentRoot(fresh.Runtime);
        });
        worker.Start();
        // Join must come before the asserts, so that both captured variables have been written and
        // are visible to this thread.
        worker.Join();

        Assert.Same(Resources.Load<Tuning>(a.Runtime, "Settings"), read);
        Assert.Equal(Resources.DefaultContentRoot, root);
    }

    [Fact]
    public void TheSharedReadingOptions_CannotBeChanged_SoNoRuntimeChangesHowAnotherReads()
    {
        // Setting a property on read-only JsonSerializerOptions throws InvalidOperationException,
        // and the last assert shows that the failed assignment left the value alone.
        Assert.Throws<InvalidOperationException>(() => Resources.JsonOptions.AllowTrailingCommas = false);
        Assert.Throws<InvalidOperationException>(() => Resources.JsonOptions.PropertyNameCaseInsensitive = true);
        Assert.True(Resources.JsonOptions.AllowTrailingCommas, "assets are still read with their trailing commas");
    }
}
