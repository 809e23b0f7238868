/*
 * Checks the optional authorTime of a level file from both ends: what the loader accepts or
 * refuses, and what the author-times tool measures, rounds and writes. The file tests work in a
 * temporary folder that the constructor makes and Dispose deletes, and read their text back
 * through the real LevelLoader. The drive tests run the tool on the first level of each course,
 * and the last test reads each level without naming a folder and compares its time with the
 * countdown in Settings.
 */
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Tests.Courses;
using GateRally.Game.Checks;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.Medals;

/// <summary>
/// A level's author time: an optional field of the level file, checked like the others, written by the
/// author-times tool from a headless drive, the same number every time.
/// </summary>
public sealed class AuthorTimeTests : IDisposable
{
    /// <summary>
    /// Tests build their variants by replacing text in this literal, so "level": 1, has to stay in
    /// it exactly once. The Write test also needs that line to begin with one space and end in a
    /// bare line feed.
    /// </summary>
    private const string Level = """
        {
         "level": 1,
         "roadWidth": 12,
         "start": { "x": 0, "z": 5, "yaw": 0 },
         "route": [[0, 0], [0, 300]],
         "gates": [50, 100, 150],
         "finish": 280
        }
        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-author-" + Guid.NewGuid().ToString("N"));

    public AuthorTimeTests() => Directory.CreateDirectory(Path.Combine(folder, "levels"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => LevelLoader.PathOf(Course.City, 1, folder);

    /// <summary>
    /// Writes to the path the loader itself works out for City level 1, so each call overwrites the
    /// last text. A load failure passes straight to the caller, which the refusal test depends on.
    /// </summary>
    private CourseLevel LoadFile(string text)
    {
        File.WriteAllText(FilePath, text);
        return LevelLoader.Load(Course.City, 1, folder);
    }

    [Fact]
    public void FileWithoutAnAuthorTime_StillLoads_WithNone() => Assert.Null(LoadFile(Level).AuthorTime);

    [Theory]
    [InlineData("0.01", 0.01)]
    [InlineData("41.69", 41.69)]
    [InlineData("6000", 6000.0)]
    public void AuthorTime_WithinItsBounds_Loads(string value, double expected) =>
        Assert.Equal(expected, LoadFile(Level.Replace("\"level\": 1,", $"\"level\": 1, \"authorTime\": {value},")).AuthorTime);

    /// <summary>
    /// Each value goes into the JSON unquoted, so the last row carries its own quotes to become a
    /// string. That row asks only for the file name again, not for a particular wording.
    /// </summary>
    [Theory]
    [InlineData("0", "'authorTime' is 0 s; it must be above 0 and at most 6000 s")]
    [InlineData("-3", "'authorTime' is -3 s")]
    [InlineData("6000.5", "'authorTime' is 6000.5 s")]
    [InlineData("1e300", "'authorTime' is 1E+300 s")]
    [InlineData("\"fast\"", "city-01.json")]
    public void AuthorTime_OutOfBoundsOrNotANumber_IsRefusedNamingTheFile(string value, string fault)
    {
        var e = Assert.Throws<AssetException>(() => LoadFile(Level.Replace("\"level\": 1,", $"\"level\": 1, \"authorTime\": {value},")));
        Assert.Contains("city-01.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Write_AddsTheLineAfterLevel_ThenReplacesIt_LeavingEveryOtherByteAsItWas()
    {
        File.WriteAllText(FilePath, Level);
        // 41.683333 s is 4168.3333 hundredths, which goes up to 4169 and is written as 41.69.
        AuthorTimes.Write(FilePath, 41.683333);
        Assert.Equal(Level.Replace(" \"level\": 1,\n", " \"level\": 1,\n \"authorTime\": 41.69,\n"), File.ReadAllText(FilePath));
        Assert.Equal(41.69, LevelLoader.Load(Course.City, 1, folder).AuthorTime);

        AuthorTimes.Write(FilePath, 39.5);
        // The expected text is built from the original Level, so a leftover 41.69 line would fail
        // here. 39.5 also shows that two decimals are written.
        Assert.Equal(Level.Replace(" \"level\": 1,\n", " \"level\": 1,\n \"authorTime\": 39.50,\n"), File.ReadAllText(FilePath));
    }

    /// <summary>
    /// A whole hundredth stays as it is. 41.001 s is 4100.1 hundredths and becomes 41.01, where
    /// rounding to the nearest would give 41.00.
    /// </summary>
    [Theory]
    [InlineData(30.0, "30.00")]
    [InlineData(1858 / 60.0, "30.97")] // 30.9666…: rounded up, so the driver's own run is within its author time
    [InlineData(41.001, "41.01")]
    public void Format_RoundsUpToAHundredth(double seconds, string expected) => Assert.Equal(expected, AuthorTimes.Format(seconds));

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void Drive_WithTheSameDriver_WritesTheSameTimeEveryTime(Course course, int level)
    {
        var first = AuthorTimes.Drive(course, level, Autopilot.Attach);
        var second = AuthorTimes.Drive(course, level, Autopilot.Attach);

        Assert.Equal(RunOutcome.Complete, first.Outcome);
        // Seconds is nullable and a comparison with null is false, so this also proves that a time
        // was given.
        Assert.True(first.Seconds > 0);
        // Compared without a tolerance: the drive has to repeat exactly, not just closely.
        Assert.Equal(first.Seconds, second.Seconds);
        // Deliberately not compared with the shipped file: a change to the driving (or the driver) changes the
        // drive, and the files are then made again with the tool, not matched by a test.
    }

    [Fact]
    public void Drive_WithADriverThatNeverFinishes_GivesNoTime()
    {
        // Nobody at the wheel: the countdown runs out on level 1 (65 s).
        var run = AuthorTimes.Drive(Course.City, 1, _ => { });
        Assert.Null(run.Seconds);
        Assert.NotEqual(RunOutcome.Complete, run.Outcome);
    }

    public static TheoryData<Course, int> FirstLevels => new() { { Course.City, 1 }, { Course.Stunt, 1 } };

    [Theory]
    [MemberData(nameof(CourseLevels.All), MemberType = typeof(CourseLevels))]
    public void ShippedLevel_HasAnAuthorTime_WithinItsCountdown(Course course, int level)
    {
        // The scene list can be empty because the host only supplies the runtime that Settings is
        // read from.
        using var host = new HeadlessHost(new SceneList());
        var author = LevelLoader.Load(course, level).AuthorTime;
        Assert.True(author is > 0, $"{course} level {level} has an author time");
        // LevelsTime counts from zero, so level 1's countdown is at index 0.
        Assert.True(author < Settings.Instance(host.Runtime).LevelsTime[level - 1], $"{course} level {level}: the author finished within the countdown");
    }
}
