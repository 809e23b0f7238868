using GateRally.Desktop.Rendering;

namespace GateRally.Desktop.Tests;

/// <summary>The automatic render scale, driven by made-up frame times: windows of about a second decide each step.</summary>
public class AutoRenderScaleTests
{
    private const int Target = 60;

    /// <summary>Feeds one measuring window of frames at <paramref name="fps"/>; the scale after it.</summary>
    private static int Window(AutoRenderScale auto, double fps)
    {
        var frames = (int)Math.Ceiling(fps * AutoRenderScale.WindowSeconds) + 1;
        var changes = 0;
        for (var i = 0; i < frames; i++)
            if (auto.Frame(1.0 / fps, Target))
                changes++;
        Assert.True(changes <= 1, $"{changes} changes within one window");
        return auto.Scale;
    }

    [Theory]
    [InlineData(100, 40.0, 90)]    // slow: one step down, not straight to the bottom
    [InlineData(50, 40.0, 50)]     // slow at the bottom: stays there
    [InlineData(100, 500.0, 100)]  // fast at the top: stays there
    [InlineData(70, 60.0, 70)]     // on target: holds
    [InlineData(70, 56.0, 70)]     // a little slow, inside the band: holds
    [InlineData(70, 80.0, 70)]     // fast, but not enough that 80 % would surely hold 60: holds
    [InlineData(70, 90.0, 80)]     // fast enough for 80 % with headroom: one step up
    [InlineData(50, 300.0, 60)]    // very fast: still one step at a time
    public void OneWindow_StepsOnlyWhenOutsideTheBand(int start, double fps, int after)
    {
        var auto = new AutoRenderScale();
        auto.Reset(start);

        Assert.Equal(after, Window(auto, fps));
    }

    [Fact]
    public void FramesShortOfAWindow_ChangeNothing()
    {
        var auto = new AutoRenderScale();
        for (var i = 0; i < 29; i++)   // just short of a second at 30 fps
            Assert.False(auto.Frame(1.0 / 30, Target));
        Assert.Equal(100, auto.Scale);
    }

    [Fact]
    public void AStallFrame_StartsTheWindowAgain_InsteadOfCountingAsSlow()
    {
        var auto = new AutoRenderScale();
        for (var i = 0; i < 50; i++)
            auto.Frame(1.0 / 60, Target);
        auto.Frame(2.0, Target);    // a course loading

        Assert.Equal(100, Window(auto, 60.0));
    }

    /// <summary>
    /// A frame whose cost is a fixed part plus a part that grows with the 3D view's pixels, as on software GL:
    /// the controller settles on one scale and stays there, window after window, without going back and forth.
    /// </summary>
    [Theory]
    [InlineData(4.0, 20.0, 80)]    // 24 ms at full size: settles where 60 fps holds
    [InlineData(0.0, 20.0, 90)]    // nothing but pixels: 90 % holds 60
    [InlineData(2.0, 10.0, 100)]   // 12 ms at full size: never leaves 100 %
    [InlineData(15.0, 20.0, 50)]   // cannot reach 60 at all: settles at the bottom
    public void PixelBoundFrames_SettleOnOneScale_WithoutFlicker(double fixedMs, double pixelsMsAtFull, int settled)
    {
        var auto = new AutoRenderScale();
        double Fps(int scale) => 1000.0 / (fixedMs + pixelsMsAtFull * scale * scale / 10000.0);
        var history = new List<int>();
        for (var w = 0; w < 30; w++)
            history.Add(Window(auto, Fps(auto.Scale)));

        Assert.Equal(settled, history[^1]);
        Assert.All(history.Skip(10), s => Assert.Equal(settled, s));
        Assert.All(history, s => Assert.InRange(s, 50, 100));
        Assert.True(Fps(settled) >= Target * AutoRenderScale.SlowShare || settled == 50, $"settled at {settled} % with {Fps(settled):0} fps");
    }

    [Fact]
    public void Reset_BringsTheStartIntoRange()
    {
        var auto = new AutoRenderScale();
        auto.Reset(20);
        Assert.Equal(50, auto.Scale);
        auto.Reset(130);
        Assert.Equal(100, auto.Scale);
    }
}
