/*
 * Checks the rule that chooses, frame by frame, between painting the interface straight into the
 * window and using a kept picture of it. Each test feeds one policy a sequence of changed and
 * covered tile counts, because the answer depends on earlier frames as well as the current one.
 * The table covers the switch to direct painting, and the second test covers the way back.
 */
using GateRally.Desktop.Rendering;

namespace GateRally.Desktop.Tests;

public class WidgetCachePolicyTests
{
    // Each step: changed tiles, covered tiles, whether that frame paints straight into the window.
    public static TheoryData<string, (int Changed, int Covered, bool Direct)[]> Runs() => new()
    {
        { "calm from the start uses the picture", [(0, 100, false), (10, 100, false), (30, 100, false)] },
        { "one busy frame turns it off", [(0, 100, false), (31, 100, true), (0, 100, true)] },
        { "nothing covered and nothing changed is calm", [(0, 0, false)] },
        { "a change where nothing is covered is busy", [(4, 0, true)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Policy_FollowsTheShareOfChangedTiles(string run, (int Changed, int Covered, bool Direct)[] steps)
    {
        var policy = new WidgetCachePolicy();
        for (var i = 0; i < steps.Length; i++)
            Assert.True(policy.PaintDirect(steps[i].Changed, steps[i].Covered) == steps[i].Direct, $"{run}: step {i}");
    }

    [Fact]
    public void Picture_ComesBack_OnlyAfterEnoughCalmFramesInARow()
    {
        var policy = new WidgetCachePolicy();
        Assert.True(policy.PaintDirect(50, 100));
        for (var i = 1; i < WidgetCachePolicy.CalmFrames; i++)
            Assert.True(policy.PaintDirect(0, 100), $"calm frame {i} of {WidgetCachePolicy.CalmFrames}");
        // A busy frame before the end starts the count again.
        Assert.True(policy.PaintDirect(40, 100));
        // Starting at 1 feeds CalmFrames - 1 calm frames, all still painted direct; the call after
        // the loop completes the run.
        for (var i = 1; i < WidgetCachePolicy.CalmFrames; i++)
            Assert.True(policy.PaintDirect(1, 100));
        Assert.False(policy.PaintDirect(1, 100));
        Assert.False(policy.Direct);
    }
}
