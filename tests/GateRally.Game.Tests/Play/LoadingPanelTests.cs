using GateRally.Engine.Widgets;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>
/// The reload's loading panel: blank and busy through the routine's first wait (a reload is usually ready
/// before the routine looks), then the routine's own bar and percentage.
/// </summary>
public sealed class LoadingPanelTests
{
    [Fact]
    public void Restart_ShowsABusyLightThroughTheWait_NotAStuckZero_ThenTheRoutinesFullBar()
    {
        using var level = new LevelScene().Start();
        var first = level.Scene;
        var gp = level.GamePlay;
        var sweep = gp.Loading!.GetComponent<LoadingSweep>()!;
        var light = sweep.Light!;

        gp.Restart();
        level.Step(3);
        Assert.Equal("", gp.LoadingBarTex!.Value);
        Assert.True(light.ActiveSelf, "the light runs while the bar is empty");
        var at = light.GetComponent<UiRect>()!.AnchorMin.X;
        level.Step(10);
        Assert.NotEqual(at, light.GetComponent<UiRect>()!.AnchorMin.X);

        string? lastText = null;
        var lightWithFullBar = false;
        Assert.True(level.Host.StepUntil(() =>
        {
            if (level.Scene != first)
                return true;
            lastText = gp.LoadingBarTex.Value;
            if (gp.LoadingBar!.Fill > 0f && light.ActiveSelf && lastText.Length > 0)
                lightWithFullBar = true;
            return false;
        }, 120));
        Assert.Equal("100%", lastText);
        Assert.False(lightWithFullBar, "once the routine fills the bar the light is gone");
    }
}
