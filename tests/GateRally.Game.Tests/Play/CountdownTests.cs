/*
 * Steps levels with chosen start times and checks the timer text, the panels and the fail state.
 * Start times come either from the settings table or, for a level outside it, from the scene's own
 * value. The first tick is spent as the level starts, so the text is already one second below the
 * start time before any test steps the clock. Tests switch the Complete and Fail panels on
 * directly to stand for the end of a level.
 */
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>The level countdown: its text, its end on completion, its hold on failure and the time-out.</summary>
public class CountdownTests
{
    /// <summary>A level scene whose level 1 allows <paramref name="seconds"/>.</summary>
    private static LevelScene WithTime(int seconds)
    {
        var settings = FixtureSettings.Create();
        // Index 0 belongs to level 1, the level these scenes play.
        settings.LevelsTime[0] = seconds;
        return new LevelScene(settings: settings);
    }

    /// <summary>A level outside the table, so the controller's builder value is the start time (it may be 0).</summary>
    private static LevelScene WithEditorTime(int seconds)
    {
        var level = new LevelScene(new LevelSceneOptions { EditorLevelTime = seconds });
        level.Prefs.SetString("Level", "16");
        return level;
    }

    /// <summary>
    /// Yields 29 + 1 + 59 = 89 texts, for 89 seconds left down to 1. Sixty seconds left is written
    /// "00:60", so it stands apart from both loops.
    /// </summary>
    private static IEnumerable<string> Expected90()
    {
        for (var s = 29; s >= 1; s--)
            yield return "01:" + s.ToString("00");
        yield return "00:60";
        for (var s = 59; s >= 1; s--)
            yield return "00:" + s.ToString("00");
    }

    [Fact]
    public void From90_ShowsEverySecond_Including00_60_ThenFailsASecondAfter00_01()
    {
        using var level = WithTime(90).Start();
        var seen = new List<string> { level.TimeText };
        // The text at the start plus 88 steps gives the 89 expected entries.
        for (var i = 0; i < 88; i++)
        {
            level.StepSeconds(1f);
            seen.Add(level.TimeText);
        }

        Assert.Equal(Expected90(), seen);
        Assert.False(level.Shown("Fail"), "00:01 is still running time");

        var car = level.Car;
        // Fetched before the time-out, because afterwards index 0 may no longer lead to the
        // removed child.
        var firstChild = car.GetChild(0);
        level.StepSeconds(1f);

        Assert.True(level.Shown("Fail"), "one second after 00:01 the level fails");
        Assert.False(level.Panel("Pause").ActiveSelf);
        Assert.False(level.Panel("TimeBar").ActiveSelf);
        Assert.False(level.Controls.ActiveSelf);
        Assert.True(firstChild.IsDestroyed, "the time-out removes the vehicle's first child");
    }

    /// <summary>
    /// A start of 61 drops to 60 at once and shows "00:60", then 59. A start of 121 drops to 120,
    /// shown as "01:00", and then 119 is "01:59". A null second text means that the level must have
    /// failed by then.
    /// </summary>
    [Theory]
    [InlineData(61, "00:60", "00:59")]
    [InlineData(2, "00:01", null)]
    [InlineData(150, "02:29", "02:28")]
    [InlineData(121, "01:00", "01:59")]
    [InlineData(600, "010:59", "010:58")]
    public void FirstTick_RunsAtOnce(int start, string atOnce, string? secondLater)
    {
        using var level = WithTime(start).Start();

        Assert.Equal(atOnce, level.TimeText);
        level.StepSeconds(1f);
        if (secondLater is null)
            Assert.True(level.Shown("Fail"), "the last second ran out");
        else
            Assert.Equal(secondLater, level.TimeText);
    }

    [Fact]
    public void From150_ReachesAMinuteAt120_Then01_59()
    {
        using var level = WithTime(150).Start();

        // The first tick leaves 149, and 29 more seconds bring it to 120.
        level.StepSeconds(29f);
        Assert.Equal("01:00", level.TimeText);
        level.StepSeconds(1f);
        Assert.Equal("01:59", level.TimeText);
    }

    /// <summary>
    /// With 0 or 1 at the start, the immediate first tick leaves nothing, so the level fails with
    /// no step taken.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void StartTimeBelowTwo_FailsAtTheStart(int start)
    {
        using var level = WithEditorTime(start).Start();

        Assert.True(level.Shown("Fail"));
        Assert.False(level.Panel("TimeBar").ActiveSelf);
        Assert.False(level.Controls.ActiveSelf);
    }

    [Fact]
    public void Complete_StopsTheCountdownAtTheNextTick_WithoutFailing()
    {
        using var level = WithTime(30).Start();
        level.StepSeconds(3f);
        // The countdown notices the panel at its next tick, so one second is stepped before the
        // bar and the controls are checked.
        level.Panel("Complete").SetActive(true);

        level.StepSeconds(1f);

        Assert.False(level.Panel("TimeBar").ActiveSelf);
        Assert.False(level.Controls.ActiveSelf);
        // At most 26 s were left (30, less the first tick and 3 s), so 40 s would have run into
        // the time-out.
        level.StepSeconds(40f);
        Assert.False(level.Shown("Fail"), "a completed level never times out");
    }

    [Fact]
    public void Fail_HoldsTheRemainingTime()
    {
        using var level = WithTime(40).Start();
        level.StepSeconds(10f);
        var held = level.TimeText;
        level.Panel("Fail").SetActive(true);

        // With 29 s left, a minute is long enough for a running timer to show a different text or
        // expire.
        level.StepSeconds(60f);

        Assert.Equal(held, level.TimeText);
        Assert.True(level.Panel("TimeBar").ActiveSelf, "a held countdown keeps running, so its bar stays");
    }

    [Fact]
    public void Pause_StopsTheCountdown()
    {
        using var level = WithTime(40).Start();
        level.StepSeconds(2f);
        var before = level.TimeText;

        level.GamePlay.Pause();
        // These seconds pass while the game is paused; the second stepped after Resume shows that
        // the countdown was held, not ended.
        level.StepSeconds(10f);

        Assert.Equal(before, level.TimeText);
        level.GamePlay.Resume();
        level.StepSeconds(1f);
        Assert.NotEqual(before, level.TimeText);
    }

    [Fact]
    public void TimeLeftCalculate_CountsDown_ThenSwapsToTheStopButton()
    {
        using var level = new LevelScene().Start();
        var gp = level.GamePlay;
        var holder = level.Scene.CreateObject("TimeLeftHolder");
        // The text sits under a holder because the routine hides the text's parent when it ends.
        gp.TimeLeft = level.Scene.CreateObject("TimeLeft", holder).AddComponent(new Engine.Widgets.Text());
        gp.StopButton = level.Scene.CreateObject("Stop");
        gp.StopButton.SetActive(false);

        // No step follows before the first checks, so the font size and "00:02" must be set as the
        // routine starts. Two more seconds take it through 1 to the swap.
        gp.RunRoutine(gp.TimeLeftCalculate(3));

        Assert.Equal(25, gp.TimeLeft.FontSize);
        Assert.Equal("00:02", gp.TimeLeft.Value);
        level.StepSeconds(1f);
        Assert.Equal("00:01", gp.TimeLeft.Value);
        level.StepSeconds(1f);
        Assert.False(holder.ActiveSelf);
        Assert.True(gp.StopButton.ActiveSelf);
    }
}
