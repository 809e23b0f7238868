using GateRally.Engine.Assets;
using GateRally.Game.Core;

namespace GateRally.Game.Tests.Core;

public sealed class SettingsTests : IDisposable
{
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    public SettingsTests()
    {
        Resources.ContentRoot = ShippedContent;
        Settings.Substitute(null);
    }

    public void Dispose()
    {
        Resources.ContentRoot = ShippedContent;
        Settings.Substitute(null);
    }

    [Fact]
    public void Instance_TwoAccesses_LoadTheAssetOnce()
    {
        var before = Resources.LoadCount;
        var first = Settings.Instance;
        var second = Settings.Instance;

        Assert.Same(first, second);
        Assert.Equal(before + 1, Resources.LoadCount);
    }

    [Fact]
    public void ShippedAsset_HasATimeForEveryLevel_AndTheAuthoredSwitches()
    {
        var s = Settings.Instance;

        Assert.Equal(15, s.TotalLevels);
        Assert.Equal(15, s.LevelsTime.Count);
        Assert.All(s.LevelsTime, t => Assert.InRange(t, 45, 180));
        Assert.True(s.UseCarSelection && s.UseModeSelection && s.LockLevels && s.UseTime && s.StartLocation);
        Assert.False(s.TestingMode);
        // The career menu wears the shipped button picture and font.
        Assert.True(s.SingleSpriteMode && s.SingleFontMode);
        Assert.Equal(("ui/button.png", "fonts/DejaVuSans.ttf"), (s.sprite, s.font));
        Assert.Equal(1, s.LevelToLoad);
        Assert.Empty(s.UnlockLevel);
    }

    [Fact]
    public void MissingAsset_StopsWithAnErrorNamingTheFile()
    {
        var empty = Path.Combine(Path.GetTempPath(), "gate-rally-no-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            Resources.ContentRoot = empty;
            var e = Assert.Throws<AssetException>(() => Settings.Instance);
            Assert.Contains("Settings.json", e.Message);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Theory]
    [InlineData("""{"TotalLevels": 15, "LevelsTime": [60,60,60,60,60,60,60,60,60,60,60,60,60,60]}""", "LevelsTime needs at least 15")]
    [InlineData("""{"TotalLevels": 15, "LevelsTime": [60,60,60,0,60,60,60,60,60,60,60,60,60,60,60]}""", "entry 3 (level 4) is 0")]
    [InlineData("""{"TotalLevels": 0, "LevelsTime": [60,60,60,60,60,60,60,60,60,60,60,60,60,60,60]}""", "TotalLevels is 0")]
    [InlineData("""{"TotalLevels": 16, "LevelsTime": [60,60,60,60,60,60,60,60,60,60,60,60,60,60,60]}""", "TotalLevels is 16")]
    [InlineData("""{"TotalLevels": 15, "LevelsTime": null}""", "LevelsTime needs at least 15")]
    public void FaultyAsset_IsRefusedWithTheFileAndTheFault(string json, string fault)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gate-rally-bad-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "Settings.json"), json);
            Resources.ContentRoot = folder;

            var e = Assert.Throws<AssetException>(() => Settings.Instance);

            Assert.Contains("content/Settings.json", e.Message);
            Assert.Contains(fault, e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
