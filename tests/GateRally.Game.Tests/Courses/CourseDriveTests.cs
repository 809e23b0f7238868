using GateRally.Game.Tools;
using GateRally.Game.Courses;
using GateRally.Game.Core;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Courses;

/// <summary>Every level of both courses can be driven to its finish by the autopilot within its time limit.</summary>
public sealed class CourseDriveTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(CourseLevels.All), MemberType = typeof(CourseLevels))]
    public void Level_DrivenByAutopilot_CompletesWithinItsTime(Course course, int level)
    {
        var run = LevelCheck.RunLevel(course, level);
        output.WriteLine(LevelCheck.Describe(run));

        Assert.True(run.Outcome == "complete", $"{LevelCheck.Describe(run)}: the level must end on the Complete panel");
        Assert.True(run.Seconds <= run.TimeLimit, $"{LevelCheck.Describe(run)}: the autopilot must finish inside the level's time");
        Assert.True(run.NextUnlocked, $"the finish of level {level} must write \"Level{level + 1}\" = \"unlocked\"");
    }

    [Fact]
    public void LevelTimes_AreBetween45And180Seconds_AndNoWholeMinutes()
    {
        var times = Settings.Instance.LevelsTime;
        Assert.All(times.Take(CourseInfo.LevelCount), t => Assert.InRange(t, 45, 180));
        // The countdown's minute counter only drops when the time crosses a whole minute, so a start on a whole
        // minute would show one minute too many for the whole level (01:59 with 59 s left).
        Assert.All(times.Take(CourseInfo.LevelCount), t => Assert.True(t % 60 != 0, $"{t} s is a whole number of minutes"));
    }
}
