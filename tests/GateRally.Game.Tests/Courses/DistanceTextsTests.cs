/*
 * Checks the wording and rounding of the distance line under the map, and that repeated requests
 * return one shared string.
 */
using GateRally.Game.Courses;

namespace GateRally.Game.Tests.Courses;

public sealed class DistanceTextsTests
{
    /// <summary>
    /// Past 100 m the nearest ten is shown, so 104 gives 100 and 105 gives 110; negative distances
    /// show as 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "Next gate 0 m")]
    [InlineData(true, 48, "Next gate 48 m")]
    [InlineData(true, 100, "Next gate 100 m")]
    [InlineData(true, 104, "Next gate 100 m")]
    [InlineData(true, 105, "Next gate 110 m")]
    [InlineData(false, 1253, "Finish 1250 m")]
    [InlineData(false, 5000, "Finish 5000 m")]
    [InlineData(false, 7777, "Finish 7780 m")]
    [InlineData(true, -3, "Next gate 0 m")]
    public void Text_IsExactUpTo100Metres_ThenInTens(bool toGate, int metres, string expected) =>
        Assert.Equal(expected, DistanceTexts.For(toGate, metres));

    [Fact]
    public void TheSameDistance_GivesTheSameTextObject_SoDrivingAllocatesNothing()
    {
        // Assert.Same compares references, so equal text in a new string would fail.
        for (var m = 0; m <= DistanceTexts.MaxMetres; m += 7)
            Assert.Same(DistanceTexts.For(true, m), DistanceTexts.For(true, m));
    }
}
