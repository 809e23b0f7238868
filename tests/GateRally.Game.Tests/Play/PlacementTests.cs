/*
 * Starts a level with a saved vehicle index and level number, then checks which car is active,
 * what the camera follows and where the car stands. The preferences and settings are set before
 * Start, since the choice and the placement happen while the scene comes up. The later cases cover
 * the ways out: placement switched off, a scene name that rules it out, an index with no vehicle
 * and a level with no marker.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>The follow camera switches on the garage's vehicle and puts it on the level's start marker.</summary>
public class PlacementTests
{
    [Theory]
    [InlineData(0, "1", 1)]
    [InlineData(1, "3", 3)]
    [InlineData(1, "16", 16)]
    public void ChosenVehicle_IsSwitchedOn_Followed_AndStartsOnTheLevelsMarker(int bike, string saved, int marker)
    {
        using var level = new LevelScene();
        level.Prefs.SetInt("bikeindex", bike);
        level.Prefs.SetString("Level", saved);

        level.Start();

        var car = level.Cars[bike];
        Assert.True(car.ActiveSelf);
        Assert.Single(level.Cars, c => c.ActiveSelf);
        Assert.Same(car, level.Camera.Target);
        Assert.Equal(LevelScene.StartOf(marker), car.Transform.Position);
        // Marker n is turned by a yaw of 10 times n, so marker 3 expects 30; a car that kept its
        // built rotation would not match.
        AssertSameTurn(Transform.Yaw(10f * marker), car.Transform.Rotation);
    }

    [Fact]
    public void TestingMode_StartsAtTheTestLevelsMarker_ButKeepsTheSavedLevelsGatesAndTime()
    {
        var settings = FixtureSettings.Create();
        settings.TestingMode = true;
        settings.LevelToLoad = 3;
        using var level = new LevelScene(settings: settings);
        level.Prefs.SetString("Level", "1");

        level.Start();

        // The list counts from zero, so index 2 is the object of test level 3. The level time
        // checked below still comes from saved level 1.
        Assert.True(level.LevelObjects[2].ActiveSelf);
        Assert.Equal(LevelScene.StartOf(3), level.Car.Transform.Position);
        Assert.Equal(3, level.Prefs.GetInt("CheckPoint"));
        Assert.Equal(FixtureSettings.TimeOfLevel(1), level.GamePlay.LevelTime);
    }

    [Fact]
    public void StartLocationOff_LeavesTheVehicleWhereItWasBuilt()
    {
        var settings = FixtureSettings.Create();
        settings.StartLocation = false;
        using var level = new LevelScene(settings: settings);
        level.Prefs.SetString("Level", "4");

        level.Start();

        Assert.True(level.Cars[0].ActiveSelf);
        Assert.Equal(Vector3.Zero, level.Cars[0].Transform.Position);
    }

    [Fact]
    public void SceneNamedWithEnd_GetsNoStartPlacement()
    {
        using var level = new LevelScene(new LevelSceneOptions { SceneName = "Endless Highway", BuildIndex = 5 });
        level.Prefs.SetString("Level", "4");

        level.Start();

        Assert.Equal(Vector3.Zero, level.Cars[0].Transform.Position);
    }

    [Fact]
    public void BikeSeven_SkipsTheFollowChoice_ButIsStillSwitchedOnAndPlaced()
    {
        // Eight cars make index 7 a real vehicle, so the empty camera target comes from the index
        // itself and not from a missing car.
        using var level = new LevelScene(new LevelSceneOptions { CarCount = 8 });
        level.Prefs.SetInt("bikeindex", 7);
        level.Prefs.SetString("Level", "2");

        level.Start();

        Assert.True(level.Cars[7].ActiveSelf);
        Assert.Null(level.Camera.Target);
        Assert.Equal(LevelScene.StartOf(2), level.Cars[7].Transform.Position);
    }

    /// <summary>
    /// The indexes lie past the end of the car list or below zero. The row with StartLocation off
    /// shows that the log line does not depend on placement being on.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(9, true)]
    [InlineData(-1, true)]
    [InlineData(9, false)]
    public void BikeIndexWithoutAVehicle_LogsOnce_AndTheLevelStillRuns(int bike, bool startLocation)
    {
        var settings = FixtureSettings.Create();
        settings.StartLocation = startLocation;
        using var level = new LevelScene(settings: settings);
        level.Prefs.SetInt("bikeindex", bike);

        level.Start();
        level.StepSeconds(1.5f);

        Assert.DoesNotContain(level.Cars, c => c.ActiveSelf);
        Assert.Single(level.Log, l => l.Contains("\"bikeindex\"", StringComparison.Ordinal));
        Assert.True(level.LevelObjects[0].ActiveSelf);
    }

    [Fact]
    public void LevelWithoutAStartMarker_LogsOnce_AndTheVehicleStaysPut()
    {
        // Level 5 asks for a fifth marker where only two exist, so the car keeps its built
        // position at the origin.
        using var level = new LevelScene(new LevelSceneOptions { StartCount = 2 });
        level.Prefs.SetString("Level", "5");

        level.Start();

        Assert.True(level.Cars[0].ActiveSelf);
        Assert.Equal(Vector3.Zero, level.Cars[0].Transform.Position);
        Assert.Single(level.Log, l => l.Contains("\"StartLocations\" has 2 markers", StringComparison.Ordinal));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. A dot product
    /// above 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"the vehicle faces the marker's way ({expected} vs {actual})");
}
