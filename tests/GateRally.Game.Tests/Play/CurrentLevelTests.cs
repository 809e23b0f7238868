/*
 * Checks how the saved level text becomes the level to play, first on the resolver alone and then
 * in a started level scene. The first test needs just a store and settings, so its host has an
 * empty scene list. The second compares the car's position with the start of the saved level.
 */
using GateRally.Engine.Hosting;
using GateRally.Engine;
using GateRally.Game.Play;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>One reading of the saved "Level" per load: one parser, one fallback, the testing override once.</summary>
public sealed class CurrentLevelTests
{
    /// <summary>
    /// Spaces around a number are accepted. Missing text falls back to 1 and still counts as a
    /// number, while empty or non-numeric text falls back to 1 and does not. Testing mode changes
    /// the played level and leaves the saved one: "2" with testing level 4 gives saved 2, played 4.
    /// </summary>
    [Theory]
    // saved text (null: missing), testing level (0: off), saved, played, read as a number
    [InlineData(null, 0, 1, 1, true)]
    [InlineData("7", 0, 7, 7, true)]
    [InlineData(" 12 ", 0, 12, 12, true)]
    [InlineData("16", 0, 16, 16, true)]
    [InlineData("seven", 0, 1, 1, false)]
    [InlineData("", 0, 1, 1, false)]
    [InlineData("2", 4, 2, 4, true)]
    [InlineData("x", 9, 1, 9, false)]
    public void Resolve_ReadsTheSavedLevel_AndAppliesTestingModeToThePlayedOne(string? text, int testing, int saved, int played, bool isNumber)
    {
        using var host = new HeadlessHost(new SceneList());
        if (text is not null)
            host.Store.SetString("Level", text);
        var settings = FixtureSettings.Create();
        settings.TestingMode = testing > 0;
        settings.LevelToLoad = testing > 0 ? testing : 1;

        var level = CurrentLevel.Resolve(host.Store, settings);

        Assert.Equal((saved, played, isNumber), (level.Saved, level.Played, level.SavedIsNumber));
    }

    [Fact]
    public void ThePlacement_StartsTheVehicleOnTheControllersLevel()
    {
        using var level = new LevelScene();
        // Saved before the start, because the level is resolved while the scene loads.
        level.Prefs.SetString("Level", "3");
        level.Start();

        Assert.True(level.GamePlay.IsLevelResolved);
        Assert.Equal(3, level.GamePlay.PlayingLevel.Played);
        var at = level.Car.Transform.Position;
        Assert.Equal(LevelScene.StartOf(3).X, at.X, 0.5f);
    }
}
