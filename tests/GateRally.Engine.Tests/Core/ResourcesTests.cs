using GateRally.Engine.Assets;

namespace GateRally.Engine.Tests.Core;

/// <summary>The content folder is static, so every test that moves it runs in this one collection.</summary>
[CollectionDefinition("Resources", DisableParallelization = true)]
public sealed class ResourcesCollection
{
}

[Collection("Resources")]
public sealed class ResourcesTests : IDisposable
{
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-content-" + Guid.NewGuid().ToString("N"));

    public ResourcesTests()
    {
        Directory.CreateDirectory(folder);
        Resources.ContentRoot = folder;
    }

    public void Dispose()
    {
        Resources.ContentRoot = previousRoot;
        Directory.Delete(folder, recursive: true);
    }

    public sealed class Tuning
    {
        public int Coins;
        public string Name = "";
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(folder, name + ".json"), json);

    [Fact]
    public void Load_ReadsOnce_AndSharesTheInstance()
    {
        Write("Settings", """{ "Coins": 50, "Name": "base", }""");
        var before = Resources.LoadCount;

        var first = Resources.Load<Tuning>("Settings");
        File.Delete(Path.Combine(folder, "Settings.json"));
        var second = Resources.Load<Tuning>("Settings");

        Assert.Same(first, second);
        Assert.Equal(50, first.Coins);
        Assert.Equal(before + 1, Resources.LoadCount);
    }

    [Fact]
    public void Load_MissingFile_ThrowsNamingTheFile()
    {
        var e = Assert.Throws<AssetException>(() => Resources.Load<Tuning>("Bike"));

        Assert.Contains(Path.Combine(folder, "Bike.json"), e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("""{ "Coins": "many" }""")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    public void Load_MalformedFile_ThrowsNamingTheFile(string json)
    {
        Write("Broken", json);

        var e = Assert.Throws<AssetException>(() => Resources.Load<Tuning>("Broken"));

        Assert.Contains("Broken.json", e.Message);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Load_NameLeavingTheContentFolder_IsRefused(string name)
    {
        Assert.Throws<AssetException>(() => Resources.Load<Tuning>(name));
    }

    [Fact]
    public void ContentRootChange_ForgetsLoadedAssets()
    {
        Write("Settings", """{ "Coins": 1 }""");
        var first = Resources.Load<Tuning>("Settings");
        Write("Settings", """{ "Coins": 2 }""");

        Resources.ContentRoot = folder;

        Assert.Equal(2, Resources.Load<Tuning>("Settings").Coins);
        Assert.Equal(1, first.Coins);
    }
}
