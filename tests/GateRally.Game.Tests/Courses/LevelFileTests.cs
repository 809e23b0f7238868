/*
 * Checks level loading from two sides: shipped files are read and compared with the gate table,
 * while GoodLevel, whole or with one edit, is written to a temporary folder to see it load or be
 * refused. LoadFixture writes the text as city-01.json, moves a host's content root to that folder
 * and loads City level 1 from it. CourseContentTests instead walks the shipped levels of both
 * courses and gathers the kinds, styles and tags they use.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Assets;
using GateRally.Game.Courses;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.Core;

namespace GateRally.Game.Tests.Courses;

/// <summary>The level files on disk match the gate table, and a faulty file is refused naming the file and fault.</summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// The faulty-file cases edit this text by exact match, so a change of spacing or numbers here
    /// must be made in their find strings too. As level 1 it needs three gates, which must rise and
    /// lie between the start and the finish at 280.
    /// </summary>
    private const string GoodLevel = """
        {
          "level": 1, "roadWidth": 12,
          "start": { "x": 0, "z": 5, "yaw": 0 },
          "route": [[0, 0], [0, 300]],
          "gates": [50, 100, 150],
          "finish": 280,
          "props": [ { "kind": "coin", "at": 60 } ]
        }
        """;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own and parallel runs cannot overwrite each other's city-01.json.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-levels-" + Guid.NewGuid().ToString("N"));

    public LevelFileTests()
    {
        // This creates the parent folder as well; the loader looks for its files in "levels" under
        // the content root.
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [MemberData(nameof(CourseLevels.All), MemberType = typeof(CourseLevels))]
    public void ShippedLevel_HasTheGateCountOfItsLevelNumber(Course course, int level)
    {
        var loaded = LevelLoader.Load(course, level);

        Assert.Equal(CourseInfo.GatesOf(level), loaded.Gates.Count);
        Assert.True(loaded.Props.Count(p => p.Kind == "coin") >= 3, "every level has several coins along the route");
    }

    [Fact]
    public void GateTable_IsWhatTheLevelControllerWrites()
    {
        for (var n = 1; n <= CourseInfo.LevelCount; n++)
        {
            // A new scene for each level keeps a gate count written for one level from passing as
            // the answer for the next.
            using var scene = new LevelScene();
            scene.Prefs.SetString(PrefKeys.Level, LevelNumber.Format(n));
            scene.Start();
            Assert.True(CourseInfo.GatesOf(n) == scene.Prefs.GetInt(PrefKeys.CheckPoint), $"level {n}: the controller writes the gate count the level file is checked against");
        }
    }

    [Fact]
    public void WellFormedFile_Loads()
    {
        var level = LoadFixture(GoodLevel);

        Assert.Equal(300f, level.Route.Length, 3);
        Assert.Equal([50f, 100f, 150f], level.Gates);
        Assert.Equal(280f, level.Finish);
    }

    /// <summary>
    /// Each case swaps one piece of GoodLevel and gives part of the message expected. Some sit just
    /// past a limit, such as -5000.5 against -5000 and 0.4999 against 0.5. 1e39 is too big for a
    /// float, so the message says Infinity. The zigzag route keeps each coordinate within 5000 m,
    /// but its five legs of about 4900 m add up to some 24500 m, over the 20000 m allowed.
    /// </summary>
    [Theory]
    [InlineData("\"gates\": [50, 100, 150]", "\"gates\": [50, 100]", "needs 3 checkpoint gates, the file has 2")]
    [InlineData("\"gates\": [50, 100, 150]", "\"gates\": [50, 150, 100]", "gate 2 at 100 m does not come after gate 1")]
    [InlineData("\"gates\": [50, 100, 150]", "\"gates\": [50, 100, 290]", "gate 2 at 290 m is not between the start and the finish")]
    [InlineData("\"roadWidth\": 12,", "", "missing field 'roadWidth'")]
    [InlineData("\"start\": { \"x\": 0, \"z\": 5, \"yaw\": 0 },", "\"start\": { \"x\": 0, \"z\": 5 },", "missing field 'start.x, start.z and start.yaw'")]
    [InlineData("\"route\": [[0, 0], [0, 300]],", "\"route\": [[0, 0]],", "'route' has 1 point(s)")]
    [InlineData("[0, 300]", "[0, 300, 1]", "route point 1 must be two numbers")]
    [InlineData("\"kind\": \"coin\"", "\"kind\": \"rocket\"", "prop 0: unknown kind 'rocket'")]
    [InlineData("\"kind\": \"coin\", \"at\": 60", "\"kind\": \"coin\"", "prop 0: coin has no 'at'")]
    [InlineData("\"kind\": \"coin\", \"at\": 60", "\"kind\": \"jump\", \"at\": 60, \"length\": 9", "prop 0: jump needs 'height'")]
    [InlineData("\"level\": 1,", "\"level\": 2,", "'level' is 2 but the file is level 1")]
    [InlineData("\"finish\": 280,", "\"finish\": 280, \"colour\": 3,", "colour")]
    [InlineData("\"finish\": 280,", "\"finish\": 280", "malformed at line")]
    // Numbers out of any sane course's reach: each once hung the loader or crashed the physics at the start.
    [InlineData("\"x\": 0, \"z\": 5", "\"x\": 1e39, \"z\": 5", "'start.x' is Infinity m; coordinates must be -5000 to 5000 m")]
    [InlineData("\"x\": 0, \"z\": 5", "\"x\": 0, \"z\": -5000.5", "'start.z' is -5000.5 m; coordinates must be -5000 to 5000 m")]
    [InlineData("\"yaw\": 0", "\"yaw\": 1e9", "'start.yaw' is 1E+09 degrees; it must be -360 to 360")]
    [InlineData("[0, 300]", "[1e30, 300]", "route point 1 x is 1E+30 m; coordinates must be -5000 to 5000 m")]
    [InlineData("[0, 300]", "[1e7, 1e7]", "route point 1 x is 1E+07 m")]
    [InlineData("[0, 300]", "[0, 4900], [10, 0], [20, 4900], [30, 0], [40, 4900]", "long; a route is at most 20000 m")]
    [InlineData("\"kind\": \"coin\", \"at\": 60", "\"kind\": \"coin\", \"at\": 60, \"offset\": 1e6", "prop 0: coin 'offset' is 1000000 m; it must be -100 to 100")]
    [InlineData("\"kind\": \"coin\", \"at\": 60", "\"kind\": \"hazard\", \"at\": 60, \"style\": \"spin\", \"sweep\": 3, \"period\": 0.0001", "hazard 'period' is 0.0001; it must be 0.5 to 30")]
    [InlineData("\"kind\": \"coin\", \"at\": 60", "\"kind\": \"hazard\", \"at\": 60, \"style\": \"spin\", \"sweep\": 3, \"period\": 0.4999", "hazard 'period' is 0.4999; it must be 0.5 to 30")]
    [InlineData("\"kind\": \"coin\", \"at\": 60", "\"kind\": \"tollPlaza\", \"at\": 60, \"style\": \"single\", \"length\": 1e20", "tollPlaza 'length' is 1E+20; it must be 10 to 300")]
    [InlineData("\"kind\": \"coin\", \"at\": 60", "\"kind\": \"traffic\", \"at\": 60, \"style\": \"pair\", \"cars\": [{\"from\": 10, \"to\": 200, \"offset\": 5e5, \"speed\": 10}, {\"from\": 10, \"to\": 200, \"offset\": 3, \"speed\": 10}]", "traffic car 0 'offset' is 500000 m; it must be -100 to 100")]
    public void FaultyFile_IsRefusedNamingTheFileAndFault(string find, string replace, string fault)
    {
        var text = GoodLevel.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns the text unchanged when nothing matches, so this tells an outdated find
        // string from a loader that accepts a faulty file.
        Assert.NotEqual(GoodLevel, text);

        // Throws accepts this exact exception type only, so a raw parser or file error that
        // reached the caller would fail the test.
        var e = Assert.Throws<AssetException>(() => LoadFixture(text));

        Assert.Contains("city-01.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("route", 2001, "'route' has 2001 points; a route has at most 2000")]
    [InlineData("props", 1001, "'props' has 1001 entries; a level has at most 1000")]
    public void FileWithTooManyEntries_IsRefused(string field, int count, string fault)
    {
        // Only the count is out of range in either case. The 2001 points run from z 0 to z 2000,
        // well inside the limits for coordinates and route length, and the 1001 props are copies
        // of the valid coin.
        var text = field == "route"
            ? GoodLevel.Replace("[[0, 0], [0, 300]]", "[" + string.Join(", ", Enumerable.Range(0, count).Select(i => $"[0, {i}]")) + "]", StringComparison.Ordinal)
            : GoodLevel.Replace("{ \"kind\": \"coin\", \"at\": 60 }", string.Join(", ", Enumerable.Repeat("{ \"kind\": \"coin\", \"at\": 60 }", count)), StringComparison.Ordinal);

        var e = Assert.Throws<AssetException>(() => LoadFixture(text));

        Assert.Contains("city-01.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFile_IsRefusedNamingTheFile()
    {
        using var host = new HeadlessHost(new SceneList());
        // Nothing has been written to the folder in this test, so its "levels" directory is empty
        // and stunt-04.json cannot be found.
        Resources.MoveContentRoot(host.Runtime, folder);

        var e = Assert.Throws<AssetException>(() => LevelLoader.Load(Course.Stunt, 4, Resources.ContentRoot(host.Runtime)));

        Assert.Contains("stunt-04.json", e.Message, StringComparison.Ordinal);
    }

    private CourseLevel LoadFixture(string text)
    {
        File.WriteAllText(Path.Combine(folder, "levels", "city-01.json"), text);
        // The content folder is the runtime's own; the level is read while this one runs.
        using var host = new HeadlessHost(new SceneList());
        // The root must be moved before it is read back on the next line, or the loader would get
        // the shipped content instead of the text just written.
        Resources.MoveContentRoot(host.Runtime, folder);
        return LevelLoader.Load(Course.City, 1, Resources.ContentRoot(host.Runtime));
    }
}

/// <summary>Across the two courses every kind of course object is used at least once.</summary>
public sealed class CourseContentTests
{
    [Fact]
    public void EveryPropKind_AppearsInSomeLevel()
    {
        var kinds = new HashSet<string>();
        var styles = new HashSet<string>();
        var tags = new HashSet<string>();
        foreach (var course in new[] { Course.City, Course.Stunt })
            for (var n = 1; n <= CourseInfo.LevelCount; n++)
                foreach (var p in LevelLoader.Load(course, n).Props)
                {
                    kinds.Add(p.Kind!);
                    // The style is joined to its kind, as in "hazard:spin", so a style name counts
                    // only for the kind that uses it.
                    if (p.Style is not null)
                        styles.Add(p.Kind + ":" + p.Style);
                    // Props without cars have a null list and add nothing; a car without a tag
                    // counts as "AI".
                    foreach (var car in p.Cars ?? [])
                        tags.Add(car.Tag ?? "AI");
                }

        // Equality works both ways: a kind the loader lists but no level uses fails, and so does a
        // used kind missing from the list. Both are sorted because a set promises no order.
        Assert.Equal(LevelLoader.PropKinds.OrderBy(k => k), kinds.OrderBy(k => k));
        // Only the named styles are required; others may appear without failing the test.
        Assert.Superset(new HashSet<string> { "traffic:pair", "traffic:pairWithBox", "tollPlaza:single", "tollPlaza:double", "hazard:slide", "hazard:spin" }, styles);
        Assert.Superset(new HashSet<string> { "AI", "car Tag", "Effect" }, tags);
    }
}
