/*
 * Checks how the game's settings are loaded from Settings.json, cached per runtime, validated,
 * substituted and copied. Apart from the copy test, each test creates a headless host, calls
 * Settings.Instance on its runtime and examines the object or the AssetException that comes out.
 * The file is read on that first call and not when the host is built, which is why the failure
 * tests can still point the content root at a temporary folder beforehand.
 */
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Core;

/// <summary>Each test runs its own runtime, which reads the shipped content unless the test moves its folder.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// An empty scene list is enough because no test in this class starts a scene. The caller owns
    /// the host and disposes it.
    /// </summary>
    private static HeadlessHost Runtime() => new(new SceneList());

    [Fact]
    public void Instance_TwoAccesses_LoadTheAssetOnce()
    {
        using var host = Runtime();
        // Counted after the host exists, so loads made while building it do not matter; the two
        // Instance calls together may add exactly one.
        var before = Resources.LoadCount(host.Runtime);
        var first = Settings.Instance(host.Runtime);
        var second = Settings.Instance(host.Runtime);

        Assert.Same(first, second);
        Assert.Equal(before + 1, Resources.LoadCount(host.Runtime));
    }

    [Fact]
    public void ShippedAsset_HasATimeForEveryLevel_AndTheAuthoredSwitches()
    {
        using var host = Runtime();
        var s = Settings.Instance(host.Runtime);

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
        // The random part of the name gives each run a folder of its own, so no Settings.json left
        // by another run can be found in it.
        var empty = Path.Combine(Path.GetTempPath(), "gate-rally-no-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        using var host = Runtime();
        try
        {
            // The move comes before the first Instance call, so the load itself meets the empty
            // folder.
            Resources.MoveContentRoot(host.Runtime, empty);
            var e = Assert.Throws<AssetException>(() => Settings.Instance(host.Runtime));
            Assert.Contains("Settings.json", e.Message);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    /// <summary>
    /// Each case breaks one rule: 14 times for 15 levels, a time of 0, a level count below or above
    /// the allowed range, and a null list. Entries are counted from zero and levels from one, so
    /// the 0 at entry 3 is reported as level 4. With 16 levels and 15 times, the message must blame
    /// TotalLevels and not the length of the list.
    /// </summary>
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
        using var host = Runtime();
        try
        {
            File.WriteAllText(Path.Combine(folder, "Settings.json"), json);
            Resources.MoveContentRoot(host.Runtime, folder);

            var e = Assert.Throws<AssetException>(() => Settings.Instance(host.Runtime));

            // The message names the file by its content path, even though the file was read from a
            // temporary folder.
            Assert.Contains("content/Settings.json", e.Message);
            Assert.Contains(fault, e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>A configuration put in place belongs to one runtime; another runtime in the process reads its own.</summary>
public sealed class SettingsOwnershipTests
{
    [Fact]
    public void Substitute_ChangesOnlyItsOwnRuntime()
    {
        using var first = new HeadlessHost(new SceneList());
        var fixture = FixtureSettings.Create();
        Settings.Substitute(first.Runtime, fixture);
        Assert.Same(fixture, Settings.Instance(first.Runtime));

        // Created after the substitution, so a replacement kept for the whole process would show
        // up here.
        using var second = new HeadlessHost(new SceneList());
        Assert.NotSame(fixture, Settings.Instance(second.Runtime));
        Assert.Equal(GateRally.Game.Core.CourseInfo.LevelCount, Settings.Instance(second.Runtime).LevelsTime.Count);

        // Running the second runtime must not displace the first one's substitute.
        second.Step();
        Assert.Same(fixture, Settings.Instance(first.Runtime));
    }

    [Fact]
    public void Copy_SharesNoListWithTheOriginal()
    {
        var original = FixtureSettings.Create();
        var copy = original.Copy();
        // Writing through the copy exposes a shallow copy: a shared list would show the 999 or the
        // added 3 in the original.
        copy.LevelsTime[0] = 999;
        copy.UnlockLevel.Add(3);

        Assert.NotEqual(999, original.LevelsTime[0]);
        Assert.Empty(original.UnlockLevel);
        Assert.Equal(original.TotalLevels, copy.TotalLevels);
    }
}
