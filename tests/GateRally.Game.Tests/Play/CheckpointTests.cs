/*
 * Drives a car through numbered gates on a small rule course and checks the on-screen count, the
 * vehicle's own count, the gates' removal and the finish collider. The helpers look the course up
 * in the live scene at each call, so they see removed gates and reloaded scenes. Tests place the
 * car with DriveTo and step time separately where a delay matters.
 */
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>Gates count in order, vanish shortly after, and open the finish after the last one.</summary>
public class CheckpointTests
{
    /// <summary>
    /// The same number picks the level holding the gates and the level saved for play; if they
    /// differed, the car would run in a level without them.
    /// </summary>
    private static LevelScene GatesLevel(int played = 1)
    {
        var level = new LevelScene(new LevelSceneOptions { Course = RuleCourse.GatesIn(played) });
        level.Prefs.SetString("Level", played.ToString());
        return level;
    }

    /// <summary>
    /// Single throws unless exactly one level is active, so a wrongly loaded scene fails here and
    /// not in a later assertion.
    /// </summary>
    private static SceneObject Course(LevelScene level) => level.Scene.Find("Levels")!.Children.Single(l => l.ActiveSelf);

    private static BoxCollider FinishCollider(LevelScene level) => Course(level).FindChild("Finish")!.GetComponent<BoxCollider>()!;

    /// <summary>
    /// False both when no child has that name and when the object found is already destroyed.
    /// </summary>
    private static bool GateStands(LevelScene level, int i) => Course(level).FindChild(i.ToString()) is { IsDestroyed: false };

    [Fact]
    public void GatesInOrder_CountDown_Vanish_AndOpenTheFinishAfterTheLast()
    {
        using var level = GatesLevel().Start();
        Assert.Equal("3/3", level.CheckPointText);

        // Gate 1 is tried while gate 0 is next. It must neither count nor vanish, or the loop
        // below could not pass it in its turn.
        level.DriveTo(RuleCourse.Gate(1));
        level.StepSeconds(0.5f);
        Assert.Equal("3/3", level.CheckPointText);
        Assert.True(GateStands(level, 1), "a gate ahead of the next one stays");

        var expected = new[] { "2/3", "1/3", "0/3" };
        for (var i = 0; i < 3; i++)
        {
            level.DriveTo(RuleCourse.Gate(i));
            Assert.Equal(expected[i], level.CheckPointText);
            Assert.Equal(i == 2, FinishCollider(level).Enabled);
            // The two waits, 0.2 s and then 0.15 s, fall on either side of the 0.3 s delay.
            level.StepSeconds(0.2f);
            Assert.True(GateStands(level, i), "a passed gate stays for 0.3 s");
            level.StepSeconds(0.15f);
            Assert.False(GateStands(level, i), "a passed gate is gone 0.3 s later");
        }

        Assert.True(FinishCollider(level).Enabled, "the last gate opens the finish");
    }

    [Fact]
    public void GatePassedTwiceBeforeItVanishes_CountsOnce()
    {
        using var level = GatesLevel().Start();

        level.DriveTo(RuleCourse.Gate(0));
        level.DriveTo(LevelScene.Away);
        level.DriveTo(RuleCourse.Gate(0));

        Assert.Equal("2/3", level.CheckPointText);
        Assert.Equal(1, level.Vehicle.currentlyPassed);
    }

    [Fact]
    public void MissingCheckPointKey_Shows0Of0_GateZeroStillCounts_AndTheFinishNeverOpens()
    {
        // Level 16 has no gate total, so the count starts at 0 and three gates take it to -3. It
        // moves away from zero, and the finish collider stays disabled.
        using var level = GatesLevel(played: 16).Start();
        Assert.Equal("0/0", level.CheckPointText);

        level.DriveTo(RuleCourse.Gate(0));
        Assert.Equal("-1/0", level.CheckPointText);
        level.DriveTo(RuleCourse.Gate(1));
        level.DriveTo(RuleCourse.Gate(2));

        Assert.Equal("-3/0", level.CheckPointText);
        Assert.False(FinishCollider(level).Enabled);
    }

    [Fact]
    public void GateWhoseNameIsNotANumber_IsIgnored()
    {
        using var level = GatesLevel().Start();

        level.DriveTo(RuleCourse.OddGate);
        level.StepSeconds(0.5f);

        Assert.Equal("3/3", level.CheckPointText);
        Assert.Equal(0, level.Vehicle.currentlyPassed);
        Assert.NotNull(Course(level).FindChild("A"));
    }

    [Fact]
    public void Reload_StartsTheCountAgain()
    {
        using var level = GatesLevel().Start();
        level.DriveTo(RuleCourse.Gate(0));
        // The old scene is kept for comparison, because a restart loads the same level and a new
        // instance is the sign that it happened.
        var first = level.Scene;

        level.GamePlay.Restart();
        Assert.True(level.Host.StepUntil(() => level.Scene != first, 120));

        Assert.Equal("3/3", level.CheckPointText);
        Assert.Equal(0, level.Vehicle.currentlyPassed);
    }
}
