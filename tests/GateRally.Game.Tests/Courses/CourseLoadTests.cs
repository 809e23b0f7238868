/*
 * Checks what a course scene holds once loaded: fifteen level objects, each with its "Target" as
 * first child, of which only the played level has further content. FilledLevels reduces a scene to
 * the numbers of the levels with content, and the load and Next tests compare that list with a
 * single expected number. Settings come from a fixture, so the shipped Settings.json does not
 * decide the results.
 */
using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Play;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Courses;

/// <summary>A course load fills in the level being played and keeps the other fourteen as bare targets.</summary>
public sealed class CourseLoadTests
{
    /// <summary>Levels whose object holds more than its "Target", by number.</summary>
    private static List<int> FilledLevels(Scene scene)
    {
        var levels = scene.Find("Levels")!;
        Assert.Equal(CourseInfo.LevelCount, levels.ChildCount);
        var filled = new List<int>();
        for (var i = 0; i < levels.ChildCount; i++)
        {
            var level = levels.GetChild(i);
            Assert.Equal("Level " + (i + 1), level.Name);
            Assert.Equal("Target", level.GetChild(0).Name);
            // The target is the one child a bare level has, so a second child means the level was
            // filled in.
            if (level.ChildCount > 1)
                filled.Add(i + 1);
        }

        return filled;
    }

    [Theory]
    [InlineData(Course.City, "10", false, 1, 10)]
    [InlineData(Course.Stunt, "15", false, 1, 15)]
    [InlineData(Course.City, " 7 ", false, 1, 7)]  // the menus' digits, read as the level controller reads them
    [InlineData(Course.City, "seven", false, 1, 1)] // not a number: level 1 is played
    [InlineData(Course.Stunt, "4", true, 12, 12)]  // testing mode plays its own level
    public void ALoad_FillsInThePlayedLevelOnly_AndSwitchesThatOneOn(Course course, string saved, bool testing, int testLevel, int played)
    {
        var settings = FixtureSettings.Create();
        settings.TestingMode = testing;
        settings.LevelToLoad = testLevel;
        // CourseLevels.Start takes a number and cannot write texts such as " 7 " or "seven", so
        // the scene is started once at level 1, then again after the raw text is saved.
        using var host = CourseLevels.Start(course, 1, settings: settings);
        host.Store.SetString(PrefKeys.Level, saved);
        host.Runtime.StartScene(CourseInfo.SceneIndex(course));
        host.Step();

        Assert.Equal([played], FilledLevels(host.Scene));
        var levels = host.Scene.Find("Levels")!;
        Assert.True(levels.GetChild(played - 1).ActiveSelf, "the filled level is the one the controller switches on");
        var shapes = new List<ShapeView>();
        levels.GetChild(played - 1).GetComponentsInChildren(shapes);
        // Guards against a level filled only with objects that have no shape to draw.
        Assert.NotEmpty(shapes);
    }

    [Theory]
    [InlineData(Course.City)]
    [InlineData(Course.Stunt)]
    public void EveryTarget_StandsAtItsLevelsFinish_FilledOrNot(Course course)
    {
        // Level 5 is filled and the other fourteen are bare, so the loop covers both kinds.
        using var host = CourseLevels.Start(course, 5, settings: FixtureSettings.Create());
        var levels = host.Scene.Find("Levels")!;
        for (var n = 1; n <= CourseInfo.LevelCount; n++)
        {
            var file = LevelLoader.Load(course, n);
            var target = levels.GetChild(n - 1).GetChild(0);
            // The expected place is worked out from the level file's route and finish, and must
            // match without tolerance.
            Assert.Equal(file.Route.PointAt(file.Finish), target.Transform.Position);
        }
    }

    [Fact]
    public void Next_ReloadsTheScene_WhichFillsInTheNextLevel()
    {
        using var host = CourseLevels.Start(Course.City, 3, settings: FixtureSettings.Create());
        host.Step();
        // The reloaded course is the same scene by name, so the reload is recognised by a new
        // Scene object.
        var first = host.Scene;

        host.Scene.FindFirst<GamePlay>()!.Next();
        Assert.True(host.StepUntil(() => host.Scene != first, 60), "Next reloads the course scene");
        host.Step();

        // Level 4 alone shows that Next moved the choice on before the reload and that nothing of
        // level 3 was carried over.
        Assert.Equal([4], FilledLevels(host.Scene));
        Assert.True(host.Scene.Find("Levels")!.GetChild(3).ActiveSelf);
    }
}
