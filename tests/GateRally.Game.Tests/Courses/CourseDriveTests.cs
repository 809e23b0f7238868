using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Tools;
using GateRally.Game.Courses;
using GateRally.Game.Core;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Courses;

/// <summary>
/// One level of a course can be driven to its finish by the autopilot within its time limit. One class per level
/// below, because the runner runs classes side by side and the cases of one class one after another.
/// </summary>
public abstract class CourseDrive(Course course, int level, ITestOutputHelper output)
{
    [Fact]
    public void Level_DrivenByAutopilot_CompletesWithinItsTime()
    {
        var run = LevelCheck.RunLevel(course, level);
        output.WriteLine(LevelCheck.Describe(run));

        Assert.True(run.Outcome == "complete", $"{LevelCheck.Describe(run)}: the level must end on the Complete panel");
        Assert.True(run.Seconds <= run.TimeLimit, $"{LevelCheck.Describe(run)}: the autopilot must finish inside the level's time");
        Assert.True(run.NextUnlocked, $"the finish of level {level} must write \"Level{level + 1}\" = \"unlocked\"");
    }
}

public sealed class City01(ITestOutputHelper o) : CourseDrive(Course.City, 1, o);
public sealed class City02(ITestOutputHelper o) : CourseDrive(Course.City, 2, o);
public sealed class City03(ITestOutputHelper o) : CourseDrive(Course.City, 3, o);
public sealed class City04(ITestOutputHelper o) : CourseDrive(Course.City, 4, o);
public sealed class City05(ITestOutputHelper o) : CourseDrive(Course.City, 5, o);
public sealed class City06(ITestOutputHelper o) : CourseDrive(Course.City, 6, o);
public sealed class City07(ITestOutputHelper o) : CourseDrive(Course.City, 7, o);
public sealed class City08(ITestOutputHelper o) : CourseDrive(Course.City, 8, o);
public sealed class City09(ITestOutputHelper o) : CourseDrive(Course.City, 9, o);
public sealed class City10(ITestOutputHelper o) : CourseDrive(Course.City, 10, o);
public sealed class City11(ITestOutputHelper o) : CourseDrive(Course.City, 11, o);
public sealed class City12(ITestOutputHelper o) : CourseDrive(Course.City, 12, o);
public sealed class City13(ITestOutputHelper o) : CourseDrive(Course.City, 13, o);
public sealed class City14(ITestOutputHelper o) : CourseDrive(Course.City, 14, o);
public sealed class City15(ITestOutputHelper o) : CourseDrive(Course.City, 15, o);
public sealed class Stunt01(ITestOutputHelper o) : CourseDrive(Course.Stunt, 1, o);
public sealed class Stunt02(ITestOutputHelper o) : CourseDrive(Course.Stunt, 2, o);
public sealed class Stunt03(ITestOutputHelper o) : CourseDrive(Course.Stunt, 3, o);
public sealed class Stunt04(ITestOutputHelper o) : CourseDrive(Course.Stunt, 4, o);
public sealed class Stunt05(ITestOutputHelper o) : CourseDrive(Course.Stunt, 5, o);
public sealed class Stunt06(ITestOutputHelper o) : CourseDrive(Course.Stunt, 6, o);
public sealed class Stunt07(ITestOutputHelper o) : CourseDrive(Course.Stunt, 7, o);
public sealed class Stunt08(ITestOutputHelper o) : CourseDrive(Course.Stunt, 8, o);
public sealed class Stunt09(ITestOutputHelper o) : CourseDrive(Course.Stunt, 9, o);
public sealed class Stunt10(ITestOutputHelper o) : CourseDrive(Course.Stunt, 10, o);
public sealed class Stunt11(ITestOutputHelper o) : CourseDrive(Course.Stunt, 11, o);
public sealed class Stunt12(ITestOutputHelper o) : CourseDrive(Course.Stunt, 12, o);
public sealed class Stunt13(ITestOutputHelper o) : CourseDrive(Course.Stunt, 13, o);
public sealed class Stunt14(ITestOutputHelper o) : CourseDrive(Course.Stunt, 14, o);
public sealed class Stunt15(ITestOutputHelper o) : CourseDrive(Course.Stunt, 15, o);

/// <summary>Every level of both courses has a drive above, and the level times suit the countdown.</summary>
public sealed class CourseDriveTests
{
    [Fact]
    public void EveryLevelOfBothCourses_HasItsOwnDrive()
    {
        var drives = typeof(CourseDrive).Assembly.GetTypes().Count(t => t.IsSubclassOf(typeof(CourseDrive)) && !t.IsAbstract);
        Assert.Equal(CourseLevels.All().Count(), drives);
    }

    [Fact]
    public void LevelTimes_AreBetween45And180Seconds_AndNoWholeMinutes()
    {
        using var host = new HeadlessHost(new SceneList());
        var times = Settings.Instance(host.Runtime).LevelsTime;
        Assert.All(times.Take(CourseInfo.LevelCount), t => Assert.InRange(t, 45, 180));
        // The countdown's minute counter only drops when the time crosses a whole minute, so a start on a whole
        // minute would show one minute too many for the whole level (01:59 with 59 s left).
        Assert.All(times.Take(CourseInfo.LevelCount), t => Assert.True(t % 60 != 0, $"{t} s is a whole number of minutes"));
    }
}
