/*
 * Checks the gameplay canvas and the separate HUD canvas of a level built by the LevelScene
 * fixture: panel order, widget places, the shown values and pausing by click. Layout tests use the
 * 1280x720 reference coordinates of UiRect.Compute rather than window pixels. Tests change saved
 * values or input, step the level and then read the widgets.
 */
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>The gameplay canvas as the level rules and the player see it.</summary>
public class HudTests
{
    [Fact]
    public void Canvas_KeepsThePanelsTheRulesFindByNameAndIndex()
    {
        using var level = new LevelScene().Start();
        var canvas = level.Canvas;

        Assert.Equal("UI", canvas.Tag);
        // The order matters as much as the names, because panels are also fetched by index; child
        // 4, for example, is taken as the loading panel. A new child has to go after these five.
        Assert.Equal(["Complete", "Fail", "Pause", "TimeBar", "Loading"], canvas.Children.Take(5).Select(c => c.Name));
        Assert.False(canvas.GetChild(0).ActiveSelf || canvas.GetChild(1).ActiveSelf || canvas.GetChild(4).ActiveSelf,
            "the outcome panels and the loading panel start hidden");
        Assert.Equal("Player", level.Controls.Tag);
    }

    [Fact]
    public void Widgets_FitThe1280x720Layout_InTheirCorners()
    {
        using var level = new LevelScene().Start();
        level.Step();

        var screen = Canvas.ReferenceRect;
        foreach (var o in level.Scene.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<UiRect>() is not null))
        {
            var r = UiRect.Compute(o);
            // Edges may touch the border of the reference screen but not cross it. Hidden objects
            // were filtered out above, so a panel that starts hidden is not checked here.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= screen.Width && r.Y + r.Height <= screen.Height, $"'{o.Name}' {r} lies on the screen");
        }

        // A path is tried on the gameplay canvas first and then on the HUD canvas, so callers need
        // not know which one holds the widget.
        var centre = (string path) => UiRect.Compute((level.Canvas.FindPath(path) ?? level.HudCanvas.FindPath(path))!).Centre;
        Assert.True(centre("Pause") is { X: > 1100, Y: < 120 }, "pause button top right");
        // The constant pattern wants the centre at exactly 640, half of the 1280 wide layout, with
        // no tolerance.
        Assert.True(centre("TimeBar") is { X: 640, Y: < 100 }, "time bar top centre");
        Assert.True(centre("Hud/CheckPoint") is { X: < 300, Y: < 100 }, "gates top left");
        Assert.True(centre("Hud/Coins").X < 300 && centre("Hud/Coins").Y > centre("Hud/CheckPoint").Y, "coins under the gates");
        Assert.True(centre("Hud/Speed") is { X: 640, Y: > 600 }, "speed bottom centre");
    }

    [Fact]
    public void Hud_ShowsSpeedAndLevelCoins()
    {
        using var level = new LevelScene().Start();
        level.Step();
        Assert.Equal("0 km/h", level.HudCanvas.FindPath("Hud/Speed/Value")!.GetComponent<Text>()!.Value);

        // The count is written straight to the saved values while the level runs; one step must be
        // enough for the text to follow.
        level.Prefs.SetInt("CoinsLevel", 25);
        level.Step();

        Assert.Equal("25", level.HudCanvas.FindPath("Hud/Coins/Count")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void LoadingPanel_CoversTheHud()
    {
        using var level = new LevelScene().Start();

        level.GamePlay.Restart();
        level.Step();

        Assert.False(level.HudCanvas.FindChild("Hud")!.ActiveSelf, "nothing of the HUD draws over the loading panel");
        Assert.False(level.Panel("Pause").ActiveSelf, "the pause button cannot stop a load half-way");

        // The back key is the other way to pause. The clock scale staying at 1 shows that it, too,
        // is ignored while loading.
        level.Host.Input.BackPressed = true;
        level.Step();
        Assert.Equal(1f, level.Host.Runtime.Clock.Scale);
    }

    [Fact]
    public void ClickingThePauseButton_PausesThroughTheWidgetInput()
    {
        using var level = new LevelScene().Start();
        var at = UiRect.Compute(level.Panel("Pause")).Centre;

        // Clicks at a screen position instead of pressing the object directly, so the hit on the
        // button is tested along with its action.
        level.Host.ClickAt(at);

        Assert.Equal(0f, level.Host.Runtime.Clock.Scale);
        Assert.True(level.Canvas.FindChild("PauseScreen")!.ActiveSelf);
    }
}
