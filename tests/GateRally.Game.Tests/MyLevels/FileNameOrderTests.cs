using GateRally.Game.Courses;

namespace GateRally.Game.Tests.MyLevels;

/// <summary>My Levels lists files as a player counts them, and the order is total (no two names tie).</summary>
public sealed class FileNameOrderTests
{
    [Theory]
    [InlineData("level-2.json", "level-10.json", -1)] // by number, not by character
    [InlineData("level-10.json", "level-9.json", 1)]
    [InlineData("alpha.json", "Zed.json", -1)] // letters without regard to case
    [InlineData("run.json", "run-1.json", 1)]
    [InlineData("run-02.json", "run-2.json", -1)] // the same number: still one order, ordinal
    [InlineData("Run-2.json", "run-2.json", -1)]
    [InlineData("run-00000000000000000000000099.json", "run-100.json", -1)] // longer than any integer type
    [InlineData("same.json", "same.json", 0)]
    public void Compare_CountsNumbers_IgnoresCase_AndNeverTiesDifferentNames(string x, string y, int expected)
    {
        Assert.Equal(expected, Math.Sign(FileNameOrder.Instance.Compare(x, y)));
        Assert.Equal(-expected, Math.Sign(FileNameOrder.Instance.Compare(y, x)));
    }
}
