using System.Numerics;
using GateRally.Engine.Widgets;
using GateRally.Game.Play;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Runs;

/// <summary>"Save run" sits in the Complete panel's corner, apart from the title's text and the way-on buttons.</summary>
public sealed class SaveRunPlacementTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void SaveRun_StandsClearOfTheTitleText_AndTheButtons(int width, int height)
    {
        using var level = new LevelScene();
        level.Host.Input.WindowSize = new Vector2(width, height);
        level.Start();
        level.Step();
        var panel = level.Panel(LevelOutcome.CompletePanel);
        var save = UiRect.ComputeWindow(panel.FindChild("SaveRun")!);
        var titleBox = UiRect.ComputeWindow(panel.FindChild("Title")!);
        var title = panel.FindChild("Title")!.GetComponent<Text>()!;
        var scale = Canvas.Fit(width, height);
        // The text, not its box: about 0.6 of the font size a character (the game's font runs near 0.55 in it).
        var textRight = titleBox.X + titleBox.Width / 2 + title.Value.Length * 0.6f * title.FontSize * scale / 2;
        var textTop = titleBox.Y + (titleBox.Height - title.FontSize * scale) / 2;
        var buttons = UiRect.ComputeWindow(panel.FindChild("Buttons")!);

        Assert.True(save.X >= textRight + 8 * scale || save.Y + save.Height <= textTop,
            $"at {width}x{height} Save run {save} stands apart from '{title.Value}' (text right edge {textRight})");
        Assert.True(save.Y + save.Height < buttons.Y, "Save run is above the way-on buttons");
        var box = UiRect.ComputeWindow(panel);
        Assert.True(save.X + save.Width <= box.X + box.Width && save.Y >= box.Y, "Save run stays on the panel");
    }
}
