/*
 * Starts levels from chosen settings and saved values and checks what stands ready afterwards: the
 * active level object, the gate count, the time, the steering and the references held by the
 * controller. Preferences, settings and the clock are prepared before Start, because creation is
 * what reads or resets them. Broken input, such as an unreadable level number or missing level
 * objects, must leave the scene running and produce a single log line. Where a value is expected
 * to change, the test first gives it a different one.
 */
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Tests.Fixtures;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Play;

/// <summary>What the level controller and the camera's vehicle placement do when a level scene loads.</summary>
public class LevelSetupTests
{
    /// <summary>
    /// Differs from all gate counts in the table, so finding 77 afterwards proves that nothing was
    /// written.
    /// </summary>
    private const int EarlierCheckPoint = 77;

    /// <summary>Saved "Level" (null: missing), testing level (0: off), then the expected outcome.</summary>
    public static TheoryData<string?, int, int, int?, int?> LevelTable => new()
    {
        // level text, testing level, active level index, "CheckPoint" (null: earlier value kept), time of level (null: builder value)
        { null, 0, 0, 3, 1 },
        { "1", 0, 0, 3, 1 },
        { "9", 0, 8, 16, 9 },
        { "10", 0, 9, 16, 10 },
        { "15", 0, 14, 3, 15 },
        { "16", 0, 15, null, null },
        { "2", 4, 3, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(LevelTable))]
    public void Creation_ActivatesTheLevel_WritesItsGates_AndTakesItsTime(string? saved, int testingLevel, int activeIndex, int? checkPoint, int? timeOfLevel)
    {
        var settings = FixtureSettings.Create();
        // The testing level only picks the level object. In the last row the saved level is 2 and
        // the testing level 4: index 3 is switched on, but the gate count 4 and the time still
        // belong to level 2.
        settings.TestingMode = testingLevel > 0;
        settings.LevelToLoad = testingLevel > 0 ? testingLevel : 1;
        using var level = new LevelScene(settings: settings);
        if (saved is not null)
            level.Prefs.SetString("Level", saved);
        level.Prefs.SetInt("CheckPoint", EarlierCheckPoint);
        level.Prefs.SetInt("CoinsLevel", 30);

        level.Start();

        // Collects the indexes of all active levels, so a second level left on fails the
        // comparison just as a wrong one does.
        var active = level.LevelObjects.Select((o, i) => (o, i)).Where(p => p.o.ActiveSelf).Select(p => p.i).ToArray();
        Assert.True(active.SequenceEqual([activeIndex]), $"only level index {activeIndex} is switched on, got [{string.Join(",", active)}]");
        Assert.Equal(checkPoint ?? EarlierCheckPoint, level.Prefs.GetInt("CheckPoint"));
        // Level 16 has no entry in the table: its object is switched on, but the earlier gate
        // count stays and the time is the one the canvas was built with.
        var expectedTime = timeOfLevel is int n ? FixtureSettings.TimeOfLevel(n) : GameplayCanvas.UntabledLevelTime;
        Assert.Equal(expectedTime, level.GamePlay.LevelTime);
        // The key must be gone, not merely set to 0.
        Assert.False(level.Prefs.HasKey("CoinsLevel"), "every level counts its pick-ups from 0");
    }

    [Fact]
    public void Creation_RunsTimeAtNormalSpeed_AndKeepsTheScreenAwake()
    {
        using var level = new LevelScene();
        // Time is stopped beforehand, so creation has to set the scale back to 1 itself.
        level.Host.Runtime.Clock.Scale = 0f;

        level.Start();

        Assert.Equal(1f, level.Host.Runtime.Clock.Scale);
        Assert.Equal(PlatformServices.NeverSleep, level.Host.Runtime.Platform.SleepTimeout);
    }

    [Fact]
    public void Creation_FindsTheCanvasPieces()
    {
        using var level = new LevelScene().Start();
        var gp = level.GamePlay;

        Assert.Same(level.Controls, gp.ControlCanvas);
        Assert.Same(level.Canvas, gp.GamePlayCanvas);
        Assert.Same(level.Canvas.GetChild(4), gp.Loading);
        Assert.NotNull(gp.LoadingBar);
        Assert.NotNull(gp.LoadingBarTex);
        Assert.Same(level.Panel("TimeBar"), gp.TimeDisplay!.SceneObject.Parent);
        // The controller registers itself for the runtime, so a lookup by runtime must give this
        // same object.
        Assert.Same(gp, GamePlay.Instance(level.Host.Runtime));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("2.5")]
    [InlineData("99999999999")]
    public void NotANumberLevel_PlaysLevelOne_WithOneLogLine(string saved)
    {
        using var level = new LevelScene();
        level.Prefs.SetString("Level", saved);

        level.Start();
        // Kept before the stepping below, during which the car may move away from its start.
        var placed = level.Car.Transform.Position;
        level.StepSeconds(1f);

        Assert.True(level.LevelObjects[0].ActiveSelf, "an unreadable level number plays level 1");
        Assert.Equal(3, level.Prefs.GetInt("CheckPoint"));
        Assert.Equal(LevelScene.StartOf(1), placed);
        // The second of stepping gives a repeated message the chance to appear; the bad value must
        // be logged once and not on each frame. The long number fails because it exceeds the int
        // range, which ends at 2147483647.
        Assert.Single(level.Log, l => l.Contains($"'{saved}'", StringComparison.Ordinal));
    }

    [Fact]
    public void TooFewLevels_ActivatesNothing_AndLogsOnce()
    {
        // Level 5 needs index 4, but three levels only offer indexes 0 to 2.
        using var level = new LevelScene(new LevelSceneOptions { LevelCount = 3 });
        level.Prefs.SetString("Level", "5");

        level.Start();
        level.Step(10);

        Assert.DoesNotContain(level.LevelObjects, o => o.ActiveSelf);
        Assert.Single(level.Log, l => l.Contains("\"Levels\" has 3 children", StringComparison.Ordinal));
        // The gate count of level 5 is still written, as it depends on the saved number and not on
        // the level object.
        Assert.Equal(6, level.Prefs.GetInt("CheckPoint"));
    }

    [Fact]
    public void NoLevelsObject_LogsOnce_AndTheSceneStillRuns()
    {
        using var level = new LevelScene(new LevelSceneOptions { LevelCount = -1 });

        level.Start();
        level.StepSeconds(1.5f);

        Assert.Single(level.Log, l => l.Contains("\"Levels\"", StringComparison.Ordinal));
        // The time text still being filled in shows that the controller keeps working without any
        // level object.
        Assert.Equal("01:39", level.TimeText);
    }

    [Theory]
    [InlineData("Button", false, false)]
    [InlineData("Tilt", true, false)]
    [InlineData("Steering", false, true)]
    public void Start_SetsSteeringFromTheSavedControlType(string saved, bool tilt, bool wheel)
    {
        using var level = new LevelScene();
        level.Prefs.SetString("ControlType", saved);
        // The starting type differs from the saved one in each case, so a matching result comes
        // from reading the saved value.
        VehicleInputSettings.Of(level.Host.Runtime).Control = tilt ? ControlType.Steering : ControlType.Tilt;

        level.Start();

        Assert.Equal(tilt, VehicleInputSettings.Of(level.Host.Runtime).TiltSteering);
        Assert.Equal(wheel, VehicleInputSettings.Of(level.Host.Runtime).WheelSteering);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Wheel")]
    [InlineData("button")]
    public void Start_WithAnotherControlType_LeavesSteeringAsItWas(string? saved)
    {
        using var level = new LevelScene();
        if (saved is not null)
            level.Prefs.SetString("ControlType", saved);
        // Tilt must survive the three cases: no saved value, an unknown word, and "button", which
        // shows that upper and lower case matter.
        VehicleInputSettings.Of(level.Host.Runtime).Control = ControlType.Tilt;

        level.Start();

        Assert.Equal(ControlType.Tilt, VehicleInputSettings.Of(level.Host.Runtime).Control);
        Assert.True(VehicleInputSettings.Of(level.Host.Runtime).TiltSteering && !VehicleInputSettings.Of(level.Host.Runtime).WheelSteering, "an unknown control type changes no flag");
    }

    [Fact]
    public void Creation_PressesTheDashboardButtonOnce()
    {
        using var level = new LevelScene().Start();

        Assert.True(level.Camera.IsNearView, "one press of the dashboard's camera button at creation switches the view once");
    }

    [Fact]
    public void UseTimeOff_SwitchesTheTimeTextOff_AndNothingCountsDown()
    {
        var settings = FixtureSettings.Create();
        settings.UseTime = false;
        using var level = new LevelScene(settings: settings).Start();

        // A long run, so that a clock still counting down would have time to bring up the fail
        // panel.
        level.StepSeconds(200f);

        // Enabled belongs to the text component alone, so switching it off leaves its parent, the
        // time bar, active.
        Assert.False(level.GamePlay.TimeDisplay!.Enabled);
        Assert.True(level.Panel("TimeBar").ActiveSelf, "the time bar stays; only its text is off");
        Assert.False(level.Shown("Fail"), "without the clock the level cannot time out");
    }
}
