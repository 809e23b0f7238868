/*
 * Drives a car into the finish and fail zones of a small rule course, then reads the panels, the
 * preferences, the log and the car's drag. OutcomeLevel builds and starts the scene with chosen
 * preferences, and Finish picks one of two ways to end the level: a trigger zone or a solid wall.
 * Many cases run over both ways, because they share the progress rules but differ in what happens
 * to the vehicle, the delayed second showing and the vehicle unlock.
 */
using GateRally.Engine.Physics;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>Finishing and failing a level, and the progress a finish writes.</summary>
public class OutcomeTests
{
    /// <summary>
    /// Log entries are compared as whole strings, so the ending that only the collision line has
    /// tells the two finish paths apart.
    /// </summary>
    private const string TriggerLine = "TYessssssssssssssssssssssssssssss";
    private const string CollisionLine = "TYessssssssssssssssssssssssssssss=stunt+stunt";

    public enum FinishPath
    {
        Trigger,
        Collision,
    }

    /// <summary>A normal-course level scene; <paramref name="mode"/>, when given, replaces the mark its level label wrote.</summary>
    private static LevelScene OutcomeLevel(string level = "1", Action<Engine.IPreferenceStore>? prefs = null, bool useCarSelection = true, string? mode = "gameplay")
    {
        var settings = FixtureSettings.Create();
        settings.UseCarSelection = useCarSelection;
        var fixture = new LevelScene(new LevelSceneOptions { Course = RuleCourse.Outcomes }, settings);
        // The level and the caller's preferences go in before Start, so the scene finds them when
        // it comes up.
        fixture.Prefs.SetString("Level", level);
        prefs?.Invoke(fixture.Prefs);
        fixture.Start();
        // This has to follow Start, because the mark written there by the level label would
        // replace an earlier value. Null removes the key, which gives a finish with no mode at
        // all.
        if (mode is null)
            fixture.Prefs.DeleteKey("mode");
        else
            fixture.Prefs.SetString("mode", mode);
        return fixture;
    }

    private static void Finish(LevelScene level, FinishPath path) =>
        level.DriveTo(path == FinishPath.Trigger ? RuleCourse.FinishTrigger : RuleCourse.FinishWall);

    private static BoxCollider FinishWall(LevelScene level) =>
        level.Scene.Find("FinishWall")!.GetComponent<BoxCollider>()!;

    [Fact]
    public void FinishByTrigger_ShowsComplete_WritesProgress_AndTakesTheVehicleAway()
    {
        // "lock" equals the saved level, so level 4 counts as the last open one: the finish raises
        // the counter to 5 and unlocks "Level5".
        using var level = OutcomeLevel("4", p => p.SetInt("lock", 4));
        var car = level.Car;

        Finish(level, FinishPath.Trigger);

        Assert.True(level.Shown("Complete"));
        Assert.False(level.Panel("Pause").ActiveSelf);
        Assert.False(level.Controls.ActiveSelf);
        Assert.Equal("unlocked", level.Prefs.GetString("Level5"));
        Assert.Equal(5, level.Prefs.GetInt("lock"));
        Assert.False(car.ActiveSelf, "the vehicle leaves the scene");
        Assert.Equal(15f, car.GetComponent<RigidBody>()!.LinearDrag);
        Assert.Contains(TriggerLine, level.Log);
        // Six seconds outlast the five-second delay of the collision path, so the missing line
        // shows that a trigger finish has no second showing.
        level.StepSeconds(6f);
        Assert.DoesNotContain("Level complete", level.Log);
    }

    [Fact]
    public void FinishByCollision_ShowsComplete_KeepsTheVehicle_AndShowsCompleteAgainFiveSecondsLater()
    {
        using var level = OutcomeLevel("4", p => p.SetInt("lock", 4));
        var car = level.Car;

        Finish(level, FinishPath.Collision);

        Assert.True(level.Shown("Complete"));
        Assert.False(level.Panel("Pause").ActiveSelf);
        Assert.False(FinishWall(level).Enabled, "the finish fires once");
        Assert.True(car.ActiveSelf);
        Assert.Equal(5f, car.GetComponent<RigidBody>()!.LinearDrag);
        Assert.Equal("unlocked", level.Prefs.GetString("Level5"));
        Assert.Equal(5, level.Prefs.GetInt("lock"));
        Assert.Contains(CollisionLine, level.Log);

        // The panel is hidden by hand so that only the delayed showing can bring it back. The
        // checks at 4.8 and 5.1 seconds bracket the five-second mark.
        level.Panel("Complete").SetActive(false);
        level.StepSeconds(4.8f);
        Assert.False(level.Shown("Complete"));
        level.StepSeconds(0.3f);
        Assert.True(level.Shown("Complete"));
        Assert.Contains("Level complete", level.Log);
    }

    /// <summary>Level, "lock", "lock1", "mode", then the counters after the finish and whether the line is logged.</summary>
    public static TheoryData<FinishPath, string, int, int, string?, int, int, bool> Counters()
    {
        // In "gameplay", "lock" goes up by one when it is not above the saved level: level 3 with
        // lock 1 gives 2, not 4, while level 2 with lock 5 stays at 5 and logs nothing. In
        // "stunt", "lock1" goes up instead, even where "lock" is past the level. Another mode, or
        // none, leaves both counters alone but still logs the line.
        var rows = new (string, int, int, string?, int, int, bool)[]
        {
            ("4", 4, 1, "gameplay", 5, 1, true),
            ("2", 5, 1, "gameplay", 5, 1, false),
            ("3", 1, 3, "gameplay", 2, 3, true),
            ("3", 3, 1, "stunt", 3, 2, true),
            ("1", 5, 1, "stunt", 5, 2, true),
            ("3", 3, 1, "gameplays", 3, 1, true),
            ("3", 3, 1, null, 3, 1, true),
        };
        var data = new TheoryData<FinishPath, string, int, int, string?, int, int, bool>();
        // The seven rows are crossed with both finish paths, which gives fourteen cases.
        foreach (var path in Enum.GetValues<FinishPath>())
            foreach (var (lv, l0, l1, mode, e0, e1, logged) in rows)
                data.Add(path, lv, l0, l1, mode, e0, e1, logged);
        return data;
    }

    [Theory]
    [MemberData(nameof(Counters))]
    public void Finish_RaisesTheCounterOfTheMode_WhenTheLevelWasTheLastOpenOne(
        FinishPath path, string saved, int lockValue, int lock1Value, string? mode, int expectLock, int expectLock1, bool logged)
    {
        using var level = OutcomeLevel(saved, p =>
        {
            p.SetInt("lock", lockValue);
            p.SetInt("lock1", lock1Value);
        }, mode: mode);

        Finish(level, path);

        Assert.Equal(expectLock, level.Prefs.GetInt("lock"));
        Assert.Equal(expectLock1, level.Prefs.GetInt("lock1"));
        // The next level is unlocked in each row, including those where neither counter moves.
        Assert.Equal("unlocked", level.Prefs.GetString("Level" + (int.Parse(saved) + 1)));
        Assert.Equal(logged, level.Log.Contains(path == FinishPath.Trigger ? TriggerLine : CollisionLine));
    }

    /// <summary>
    /// Levels 3 to 6 unlock the vehicle numbered two lower, so level 3 gives "Vehicle1" and level 6
    /// gives "Vehicle4". Levels 2 and 7 test just outside that range.
    /// </summary>
    [Theory]
    [InlineData(FinishPath.Collision, "3", true, 1)]
    [InlineData(FinishPath.Collision, "4", true, 2)]
    [InlineData(FinishPath.Collision, "5", true, 3)]
    [InlineData(FinishPath.Collision, "6", true, 4)]
    [InlineData(FinishPath.Collision, "2", true, null)]
    [InlineData(FinishPath.Collision, "7", true, null)]
    [InlineData(FinishPath.Collision, "3", false, null)]
    [InlineData(FinishPath.Trigger, "3", true, null)]
    public void VehicleUnlock_OnlyByCollision_OnlyLevels3To6_OnlyWithCarSelection(FinishPath path, string saved, bool useCarSelection, int? vehicle)
    {
        using var level = OutcomeLevel(saved, useCarSelection: useCarSelection);

        Finish(level, path);

        // The loop also covers the neighbouring numbers, so an unlock written to the wrong key is
        // caught. A null vehicle equals no number, so those cases expect an empty string for each
        // key.
        for (var v = 0; v <= 6; v++)
            Assert.Equal(v == vehicle ? "Unlocked" : "", level.Prefs.GetString("Vehicle" + v));
    }

    [Theory]
    [InlineData(FinishPath.Trigger)]
    [InlineData(FinishPath.Collision)]
    public void Finish_WhileFailShown_ChangesNothing(FinishPath path)
    {
        using var level = OutcomeLevel("3", p => p.SetInt("lock", 3));
        var car = level.Car;
        level.Panel("Fail").SetActive(true);

        Finish(level, path);

        Assert.False(level.Shown("Complete"));
        Assert.True(car.ActiveSelf);
        Assert.False(level.Prefs.HasKey("Level4"));
        Assert.Equal(3, level.Prefs.GetInt("lock"));
        Assert.True(FinishWall(level).Enabled, "a refused finish stays armed");
        // An accepted finish sets the drag to 5 or 15, so zero shows that the refusal comes before
        // the car is touched.
        Assert.Equal(0f, car.GetComponent<RigidBody>()!.LinearDrag);
    }

    [Fact]
    public void FailAfterAFinishByCollision_ShowsFailBesideComplete()
    {
        using var level = OutcomeLevel();
        Finish(level, FinishPath.Collision);

        // Only the collision finish leaves the car in the scene, so this is the path on which a
        // fail can still follow.
        level.DriveTo(RuleCourse.Hardle);

        Assert.True(level.Shown("Complete") && level.Shown("Fail"));
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("finish")]
    [InlineData("Hardle")]
    public void FailContact_ShowsFail_HidesPauseAndControls_AndWritesNothing(string tag)
    {
        using var level = OutcomeLevel("2", p => p.SetInt("lock", 2));
        var keysBefore = level.Prefs.GetInt("lock");

        level.DriveTo(tag switch
        {
            "Enemy" => RuleCourse.Enemy,
            "finish" => RuleCourse.LowerFinish,
            _ => RuleCourse.Hardle,
        });

        Assert.True(level.Shown("Fail"));
        Assert.False(level.Panel("Pause").ActiveSelf);
        Assert.False(level.Controls.ActiveSelf);
        Assert.False(level.Prefs.HasKey("Level3"));
        Assert.Equal(keysBefore, level.Prefs.GetInt("lock"));
        // The clock keeps its normal rate, so the fail panel does not pause the game.
        Assert.Equal(1f, level.Host.Runtime.Clock.Scale);
    }

    [Fact]
    public void FinishWithoutASavedLevel_ShowsComplete_WritesNoProgress_AndLogsOnce()
    {
        // The scene is built directly because OutcomeLevel would save a level. The key is then
        // deleted after Start, so the finish itself meets the missing value.
        var fixture = new LevelScene(new LevelSceneOptions { Course = RuleCourse.Outcomes });
        using var level = fixture.Start();
        fixture.Prefs.DeleteKey("Level");

        Finish(level, FinishPath.Collision);

        Assert.True(level.Shown("Complete"));
        // A missing level counted as zero would have unlocked "Level1", so that is the key to look
        // for.
        Assert.False(level.Prefs.HasKey("Level1"));
        Assert.Single(level.Log, l => l.Contains("no progress written", StringComparison.Ordinal));
    }
}
