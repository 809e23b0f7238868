/*
 * Follows medals from a finished drive to the places that show them. The finish tests let the
 * autopilot drive City level 1 against an author time set in memory, then read the Complete panel
 * and the stored best. The menu tests skip the drive: they store medals with LevelMedals.Keep,
 * open a menu and read its badges and count lines. Each test has its own data folder, through
 * which hosts in the same test share saved medals, while the reference drive is timed once and
 * reused by the finish tests.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;
using GateRally.Game.Medals;
using GateRally.Game.Play;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.Tests.Runs;
using GateRally.Game.Checks;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.Medals;

/// <summary>
/// Medals through the real game: the autopilot drives City level 1 to its finish, the Complete panel names the
/// medal and the next one's time, the best medal is kept (never lowered) and both menus show it.
/// </summary>
public sealed class MedalFlowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-medals-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing in this class creates the folder directly, so it may not exist when a test ends
        // early.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>What the autopilot's drive of City level 1 takes, seconds: the same every time, so the bands below can be set from it.</summary>
    private static readonly Lazy<double> DriveSeconds = new(() => AuthorTimes.Drive(Course.City, 1, Autopilot.Attach).Seconds!.Value);

    /// <summary>
    /// Gold, silver and bronze reach to 1.05, 1.25 and 1.5 times the author time. Factor 1.15 is
    /// therefore midway through silver, 1.375 midway through bronze, and 1.7 is past them all.
    /// </summary>
    [Theory]
    // The drive's own time is divided by the factor, so the same drive lands in the middle of each medal's band.
    [InlineData(1.0, Medal.None, Medal.Gold)]
    [InlineData(1.15, Medal.None, Medal.Silver)]
    [InlineData(1.375, Medal.None, Medal.Bronze)]
    [InlineData(1.7, Medal.None, Medal.None)]
    [InlineData(1.375, Medal.Gold, Medal.Gold)]   // a bronze drive after a gold keeps the gold
    [InlineData(1.0, Medal.Bronze, Medal.Gold)]   // and a gold drive raises a bronze
    public void Finish_ShowsTheMedalWonAndTheNextOnesTime_AndKeepsTheBest(double factor, Medal before, Medal kept)
    {
        // The drive stays the same and the author time moves. For a drive of 30.97 s, factor 1.15
        // gives an author time of 26.93 s, so gold is 28.3 s and silver 33.7 s, and the drive wins
        // silver.
        var author = Math.Round(DriveSeconds.Value / factor, 2);
        using var host = CourseRuns.Host(Course.City, 1, folder);
        // The earlier best has to be stored before the finish, or the last two rows could not tell
        // keeping the better medal from overwriting it.
        LevelMedals.Keep(host.Runtime, Course.City, 1, before);
        var award = host.Scene.FindFirst<MedalAward>()!;
        // Index 0 is level 1. This replaces the time read from the level file, and has to happen
        // before the drive so that the finish is judged by it.
        award.AuthorTimes[0] = author;

        var recorder = CourseRuns.DriveToEnd(host, 1);
        Assert.True(recorder.Result is not null, "the autopilot completes city level 1");
        // 65 is level 1's countdown in seconds, which caps the medal times.
        var times = MedalRule.TimesFor(author, 65);
        var won = MedalRule.Earned(recorder.Result!.Seconds, times);
        // The medal is fixed by the row here, because the line above uses the game's own rule and
        // would agree with it even if both were wrong. The factors are the same literals as in the
        // rows, so matching doubles exactly works.
        Assert.Equal(factor switch { 1.0 => Medal.Gold, 1.15 => Medal.Silver, 1.375 => Medal.Bronze, _ => Medal.None }, won);
        Assert.Equal(won, award.Won);
        // Spelled out here and not taken from MedalRule.PanelText, so a change of wording or of
        // the medal named next shows up. Gold has no next medal and so no time.
        var expected = won switch
        {
            Medal.Gold => "Gold!",
            Medal.Silver => $"Silver — gold at {MedalTimes.Format(times.GoldTenths)}",
            Medal.Bronze => $"Bronze — silver at {MedalTimes.Format(times.SilverTenths)}",
            _ => $"No medal — bronze at {MedalTimes.Format(times.BronzeTenths)}",
        };
        Assert.Equal(expected, MedalLine(host));
        var colour = LevelOutcome.Panel(host.Scene, LevelOutcome.CompletePanel)!.FindChild("Medal")!.GetComponent<Text>()!.Colour;
        // Medal.None takes its colour from MedalAward, the other medals from the menu badge, so
        // panel and badge have to match.
        Assert.Equal(won == Medal.None ? MedalAward.NoMedalColour : LevelMedalBadge.ColourOf(won), colour);
        // Differs from the medal won in the fifth row: the drive earns bronze, but the stored gold
        // stays.
        Assert.Equal(kept, LevelMedals.BestOf(host.Runtime, Course.City, 1));
    }

    [Fact]
    public void Finish_OfALevelWithoutAnAuthorTime_ShowsNoMedalLine_AndKeepsNone()
    {
        using var host = CourseRuns.Host(Course.City, 1, folder);
        // Removes the time the scene loaded from the file, so the autopilot's finish has nothing
        // to be judged against.
        host.Scene.FindFirst<MedalAward>()!.AuthorTimes[0] = null;
        Assert.True(CourseRuns.DriveToEnd(host, 1).Result is not null);
        // The Medal text object still has to be there, as the lookup goes through it; only its
        // text is empty.
        Assert.Equal("", MedalLine(host));
        Assert.Equal(Medal.None, LevelMedals.BestOf(host.Runtime, Course.City, 1));
    }

    [Fact]
    public void CourseScene_GivesTheAwardEveryLevelsAuthorTimeFromItsFile()
    {
        // Only the built scene is looked at, so nobody needs to drive.
        using var host = CourseRuns.Host(Course.Stunt, 1, folder, autopilot: false);
        var award = host.Scene.FindFirst<MedalAward>()!;
        // Compared in order, which holds the rule that level n's time is at index n - 1.
        Assert.Equal(LevelLoader.LoadCourse(Course.Stunt).Select(l => l.AuthorTime), award.AuthorTimes);
        Assert.All(award.AuthorTimes, t => Assert.True(t > 0, "every shipped level has an author time"));
    }

    [Fact]
    public void MainMenu_ShowsEachLevelsBestMedal_AndTheCountPerCourse()
    {
        // This host is disposed before the menu's host opens the same folder, so the badges can
        // only come from what was saved.
        using (var seed = new HeadlessHost(GameSceneList.Create(), folder))
        {
            LevelMedals.Keep(seed.Runtime, Course.City, 1, Medal.Gold);
            LevelMedals.Keep(seed.Runtime, Course.City, 2, Medal.Bronze);
            LevelMedals.Keep(seed.Runtime, Course.City, 3, Medal.Gold);
            LevelMedals.Keep(seed.Runtime, Course.Stunt, 15, Medal.Silver);
        }

        using var menu = new HeadlessHost(GameSceneList.Create(), folder);
        menu.Start(GameScenes.MainMenu);
        menu.Step(2);
        Assert.Equal("G", Badge(menu.Scene, "City1"));
        Assert.Equal("B", Badge(menu.Scene, "City2"));
        Assert.Equal("G", Badge(menu.Scene, "City3"));
        Assert.Null(Badge(menu.Scene, "City4"));
        Assert.Equal("S", Badge(menu.Scene, "Stunt15"));
        Assert.Null(Badge(menu.Scene, "Stunt1"));
        Assert.Equal(LevelMedalBadge.GoldColour, BadgeObject(menu.Scene, "City1").GetComponent<Image>()!.Colour);
        Assert.Equal(LevelMedalBadge.BronzeColour, BadgeObject(menu.Scene, "City2").GetComponent<Image>()!.Colour);
        // Levels 1 and 3 are gold and level 2 bronze. The silver on Stunt 15 counts only in the
        // other course's line.
        Assert.Equal("2 gold · 0 silver · 1 bronze", Line(menu.Scene, "CityMedals"));
        Assert.Equal("0 gold · 1 silver · 0 bronze", Line(menu.Scene, "StuntMedals"));
    }

    [Fact]
    public void MainMenu_WithNoMedals_CountsNoneAndShowsNoBadge()
    {
        using var menu = new HeadlessHost(GameSceneList.Create(), folder);
        menu.Start(GameScenes.MainMenu);
        menu.Step(2);
        Assert.Equal("0 gold · 0 silver · 0 bronze", Line(menu.Scene, "CityMedals"));
        Assert.All(Enumerable.Range(1, 15), n => Assert.Null(Badge(menu.Scene, "City" + n)));
        // CountText puts the course name in front, while the menu's own line above shows the
        // counts alone.
        Assert.Equal("City: 0 gold · 0 silver · 0 bronze", LevelMedals.CountText(menu.Runtime, Course.City));
    }

    [Fact]
    public void CareerMenu_LevelButtons_ShowTheStuntCoursesBestMedal()
    {
        using var career = new CareerMenu(dataFolder: folder, before: h =>
        {
            LevelMedals.Keep(h.Runtime, Course.Stunt, 1, Medal.Silver);
            // The career plays the stunt course: the city's gold on level 1 is not this button's.
            LevelMedals.Keep(h.Runtime, Course.City, 1, Medal.Gold);
        });
        career.LevelSelection.SetActive(true);
        career.Host.Step();
        // The button for level 1 is named just "1" and sits on the first page of the selection.
        var first = career.LevelSelection.FindPath("Page1/1/" + LevelMedalBadge.BadgeName)!;
        Assert.True(first.ActiveSelf);
        Assert.Equal("S", first.FindChild("Letter")!.GetComponent<Text>()!.Value);
        Assert.Equal(LevelMedalBadge.SilverColour, first.GetComponent<Image>()!.Colour);
    }

    private static string MedalLine(HeadlessHost host) =>
        LevelOutcome.Panel(host.Scene, LevelOutcome.CompletePanel)!.FindChild("Medal")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// The badge object has to exist under its button even when no medal was won: it is hidden, not
    /// left out, and a missing one makes these tests throw.
    /// </summary>
    private static SceneObject BadgeObject(Scene menu, string button) =>
        menu.Objects.First(o => o.Name == button).FindChild(LevelMedalBadge.BadgeName)!;

    /// <summary>The badge's letter, or null while it is hidden.</summary>
    private static string? Badge(Scene menu, string button)
    {
        var badge = BadgeObject(menu, button);
        return badge.ActiveSelf ? badge.FindChild("Letter")!.GetComponent<Text>()!.Value : null;
    }

    /// <summary>
    /// Takes the first object with this name anywhere in the scene, so the names of the count lines
    /// have to be unique.
    /// </summary>
    private static string Line(Scene menu, string name) =>
        menu.Objects.First(o => o.Name == name).GetComponent<Text>()!.Value;
}
