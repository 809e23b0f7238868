using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;

namespace GateRally.Engine.Tests.Core;

/// <summary>A runtime whose content folder is a fresh temporary folder; made inside each test, on its thread.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        Directory.CreateDirectory(Folder);
        Host = new HeadlessHost(new SceneList());
        Resources.ContentRoot = Folder;
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "gate-rally-content-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; }

    public void Write(string name, string json) => File.WriteAllText(Path.Combine(Folder, name + ".json"), json);

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}

public sealed class ResourcesTests
{
    public sealed class Tuning
    {
        public int Coins;
        public string Name = "";
    }

    [Fact]
    public void Load_ReadsOnce_AndSharesTheInstance()
    {
        using var content = new ContentFixture();
        content.Write("Settings", """{ "Coins": 50, "Name": "base", }""");
        var before = Resources.LoadCount;

        var first = Resources.Load<Tuning>("Settings");
        File.Delete(Path.Combine(content.Folder, "Settings.json"));
        var second = Resources.Load<Tuning>("Settings");

        Assert.Same(first, second);
        Assert.Equal(50, first.Coins);
        Assert.Equal(before + 1, Resources.LoadCount);
    }

    [Fact]
    public void Load_MissingFile_ThrowsNamingTheFile()
    {
        using var content = new ContentFixture();
        var e = Assert.Throws<AssetException>(() => Resources.Load<Tuning>("Bike"));

        Assert.Contains(Path.Combine(content.Folder, "Bike.json"), e.Message);
    }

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

        var e = Assert.Throws<AssetException>(() => Resources.Load<Tuning>("Broken"));

        Assert.Contains("Broken.json", e.Message);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Load_NameLeavingTheContentFolder_IsRefused(string name)
    {
        using var content = new ContentFixture();
        Assert.Throws<AssetException>(() => Resources.Load<Tuning>(name));
    }

    [Fact]
    public void ContentRootChange_ForgetsLoadedAssets()
    {
        using var content = new ContentFixture();
        content.Write("Settings", """{ "Coins": 1 }""");
        var first = Resources.Load<Tuning>("Settings");
        content.Write("Settings", """{ "Coins": 2 }""");

        Resources.ContentRoot = content.Folder;

        Assert.Equal(2, Resources.Load<Tuning>("Settings").Coins);
        Assert.Equal(1, first.Coins);
    }
}

/// <summary>The content folder and the cache are the runtime's own; without a runtime nothing is kept.</summary>
public sealed class ResourcesOwnershipTests
{
    public sealed class Tuning
    {
        public int Coins;
    }

    [Fact]
    public void TwoRuntimes_EachReadTheirOwnContentFolder()
    {
        using var a = new ContentFixture();
        a.Write("Settings", """{ "Coins": 1 }""");
        using var b = new ContentFixture();
        b.Write("Settings", """{ "Coins": 2 }""");

        Assert.Equal(2, Resources.Load<Tuning>("Settings").Coins);
        a.Host.Step();
        Assert.Equal(a.Folder, Resources.ContentRoot);
        Assert.Equal(1, Resources.Load<Tuning>("Settings").Coins);
    }

    [Fact]
    public void WithoutARuntime_TheProgramsContentIsRead_AndTheFolderCannotMove()
    {
        using var other = new ContentFixture();
        string? root = null;
        Exception? moving = null;
        // A thread of its own: no runtime has ever run there.
        var bare = new Thread(() =>
        {
            root = Resources.ContentRoot;
            moving = Record.Exception(() => Resources.ContentRoot = Path.GetTempPath());
        });
        bare.Start();
        bare.Join();

        Assert.Equal(Resources.DefaultContentRoot, root);
        Assert.IsType<InvalidOperationException>(moving);
        Assert.Equal(other.Folder, Resources.ContentRoot);
    }
}
