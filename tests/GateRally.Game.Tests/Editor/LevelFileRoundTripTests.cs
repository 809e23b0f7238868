/*
 * Turns editor documents into level files and reads them back, checks the road curve built from
 * route points, and checks that damaged files are refused. A document becomes a LevelFile through
 * ToFile, is written as JSON in a temporary folder, and is read and rebuilt with
 * LevelDocument.From. Copies of shipped levels are instead compared with what LevelLoader gives
 * for the same course and level.
 */
using System.Numerics;
using System.Text.Json;
using GateRally.Engine.Assets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Editor;
using GateRally.Game.Tests.Courses;

namespace GateRally.Game.Tests.Editor;

/// <summary>The document as a level file and back: nothing lost, and the file is one the loader takes.</summary>
public sealed class LevelFileRoundTripTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test, so a test has its own folder, made in
    /// the constructor and deleted with its contents in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-editor-" + Guid.NewGuid().ToString("N"));

    public LevelFileRoundTripTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Uses one fixed name, so a second call in a test would overwrite the first file.
    /// </summary>
    private string Save(LevelFile file)
    {
        var path = Path.Combine(folder, "level.json");
        File.WriteAllText(path, JsonSerializer.Serialize(file, Resources.JsonOptions));
        return path;
    }

    [Fact]
    public void Document_ThroughAFile_ComesBackTheSame()
    {
        var d = LevelDocumentTests.Sample();
        // The sample has no start or finish; setting them makes the trip cover those fields too.
        d.Gates.Add(250f);
        d.Start = new StartSpot(0, 4, 0);
        d.Finish = 300f;
        var file = d.ToFile(out var problem)!;
        Assert.Equal("", problem);

        // The level time is not taken from the file but handed over separately, so the comparison
        // below needs the document's own value here.
        var back = LevelDocument.From(Resources.Read<LevelFile>(Save(file)), d.LevelTime);

        Assert.Equal(LevelDocumentTests.Text(d), LevelDocumentTests.Text(back));
    }

    [Fact]
    public void Road_GoesThroughEveryRoutePoint_WithNoRepeatedPoints()
    {
        var d = LevelDocumentTests.Sample();
        var curve = RouteCurve.Through(d.Route);

        // The curve lies on the ground, so a route point's Y becomes Z at height 0. Neighbouring
        // curve points must stay 0.1 m apart, or a piece of road would have no direction.
        foreach (var p in d.Route)
            Assert.Contains(curve, c => Vector3.Distance(c, new Vector3(p.X, 0, p.Y)) < 1e-3f);
        for (var i = 1; i < curve.Count; i++)
            Assert.True(Vector3.Distance(curve[i - 1], curve[i]) >= 0.1f, $"curve point {i} repeats the one before");
    }

    [Fact]
    public void LongRoute_StaysWithinWhatALevelFileHolds()
    {
        // The 399 legs of just over 4,000 m each come to about 1,600 km, so the curve's points
        // have to be spaced wider to fit the limit.
        var d = new LevelDocument();
        // 40 km of zigzag: far more than the loader's point limit at the usual spacing.
        for (var i = 0; i < 400; i++)
            d.Route.Add(new Vector2(i % 2 == 0 ? -2000 : 2000, i * 10f));

        Assert.InRange(d.ToFile(out _)!.Route!.Count, 2, LevelLoader.MaxRoutePoints);
    }

    [Fact]
    public void TooFewRoutePoints_MakeNoFile_WithTheReason()
    {
        var d = new LevelDocument();
        d.Route.Add(Vector2.Zero);

        // A refusal is a null file with the reason in the out value; the reason is empty when it
        // succeeds.
        Assert.Null(d.ToFile(out var problem));
        Assert.Equal("the route needs at least two points", problem);
    }

    [Theory]
    [MemberData(nameof(CourseLevels.All), MemberType = typeof(CourseLevels))]
    public void CopyOfAShippedLevel_KeepsItsRoadGatesAndProps(Course course, int level)
    {
        var shipped = LevelLoader.Load(course, level);
        var copy = LevelDocument.FromShipped(course, level);

        var road = copy.Road()!;
        Assert.Equal(course, copy.Course);
        Assert.Equal(shipped.Gates, copy.Gates);
        Assert.Equal(shipped.Props.Count, copy.Props.Count);
        Assert.True(copy.Route.Count < shipped.Route.Points.Count, "the points along the straights are left out of the copy");
        // The curve through a shipped road's own points is that road, give or take a few centimetres a bend.
        Assert.InRange(road.Length, shipped.Route.Length * 0.998f, shipped.Route.Length * 1.002f);
        for (var s = 0f; s < shipped.Route.Length; s += 25f)
            Assert.True(Vector3.Distance(shipped.Route.PointAt(s), road.PointAt(road.Project(shipped.Route.PointAt(s), s - 30f, s + 30f))) < 0.5f,
                $"the copy's road is within half a metre of the shipped one at {s} m");
    }

    [Theory]
    [InlineData("[[0, 0], [1e9, 0]]", "control point 1 x is")]
    [InlineData("[[0, 0], [0]]", "control point 1 must be two numbers")]
    [InlineData("[null]", "control point 0 must be two numbers")]
    public void DamagedControlPoints_AreRefusedOnLoad(string points, string fault)
    {
        var path = Path.Combine(folder, "bad.json");
        // The rest of the level is complete, so the control points are what is refused. The
        // doubled dollar sign leaves the JSON's single braces as text and fills in only the double
        // ones.
        File.WriteAllText(path, $$"""
            { "level": 1, "roadWidth": 12, "start": { "x": 0, "z": 5, "yaw": 0 }, "route": [[0, 0], [0, 300]],
              "gates": [50, 100, 150], "controlPoints": {{points}} }
            """);

        var e = Assert.Throws<AssetException>(() => LevelLoader.Read(path, Course.City, 1));
        Assert.Contains(fault, e.Message);
    }
}
