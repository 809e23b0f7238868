using System.Numerics;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.World;

namespace GateRally.Game.Tests.Courses;

/// <summary>The drawn road: the route's centre line thinned within a tolerance, cut where jumps leave open water.</summary>
public sealed class CourseRoadTests
{
    private static Vector3 P(float x, float z) => new(x, 0f, z);

    public static TheoryData<Vector3[], int> Lines() => new()
    {
        // Points on one straight line collapse to its two ends.
        { [P(0, 0), P(0, 10), P(0, 20), P(0, 30)], 2 },
        // A kink of 0.3 m is within the tolerance, a corner of 10 m is not.
        { [P(0, 0), P(0.3f, 10), P(0, 20)], 2 },
        { [P(0, 0), P(0, 20), P(20, 20)], 3 },
        // Two points stay two.
        { [P(0, 0), P(5, 5)], 2 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Simplify_KeepsTheEndsAndOnlyThePointsThatStrayTooFar(Vector3[] line, int kept)
    {
        var result = LevelBuilder.Simplify(line, 0.5f);

        Assert.Equal(kept, result.Count);
        Assert.Equal(line[0], result[0]);
        Assert.Equal(line[^1], result[^1]);
    }

    [Fact]
    public void Simplify_OfABend_LeavesEveryDroppedPointWithinTheTolerance()
    {
        // A quarter circle of radius 30 m in 2° steps.
        var arc = Enumerable.Range(0, 46).Select(i => P(30f * MathF.Cos(i * MathF.PI / 90f), 30f * MathF.Sin(i * MathF.PI / 90f))).ToList();

        var result = LevelBuilder.Simplify(arc, 0.5f);

        Assert.InRange(result.Count, 3, arc.Count - 10);
        Assert.All(arc, p => Assert.True(Decor.DistanceToPolyline(new Vector2(p.X, p.Z), result) <= 0.5f + 1e-3f));
    }

    [Fact]
    public void RoadPieces_WithoutGaps_RunFromTheStartToJustBeyondTheEnd()
    {
        var route = new RoutePath([P(0, 0), P(0, 100), P(50, 100)]);

        var pieces = LevelBuilder.RoadPieces(route, []);

        var piece = Assert.Single(pieces);
        Assert.Equal(P(0, 0), piece[0]);
        Assert.Equal(P(0, 100), piece[1]);
        Assert.Equal(58f, piece[^1].X, 3);
    }

    [Fact]
    public void RoadPieces_AreCutAtEachGap_AndOverlappingGapsMerge()
    {
        var route = new RoutePath([P(0, 0), P(0, 300)]);

        var pieces = LevelBuilder.RoadPieces(route, [(200f, 210f), (100f, 110f), (105f, 115f)]);

        Assert.Equal(3, pieces.Count);
        Assert.Equal([0f, 100f], [pieces[0][0].Z, pieces[0][^1].Z]);
        Assert.Equal([115f, 200f], [pieces[1][0].Z, pieces[1][^1].Z]);
        Assert.Equal([210f, 308f], [pieces[2][0].Z, pieces[2][^1].Z]);
    }
}
