/*
 * Starts the career menu without a real window at several window sizes and compares the boxes of
 * its buttons in window coordinates. The size is set before the scene starts, and two steps run
 * before the boxes are read.
 */
using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Scenes;

namespace GateRally.Game.Tests.Frontend.Career;

/// <summary>The career menu's Replays and Options stay by the bottom row at every window shape, clear of it.</summary>
public sealed class SideButtonsLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void ReplaysAndOptions_SitJustAboveMoreGames_LeftOfPlay(int width, int height)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Input.WindowSize = new Vector2(width, height);
        host.Start(GameScenes.CareerMenu);
        host.Step(2);

        var buttons = new List<Button>();
        host.Scene.FindAll(buttons, includeInactive: true);
        // Counts only buttons that are active in the hierarchy, and Single throws if a name is
        // missing or appears twice among them.
        Rect Box(string name) => UiRect.ComputeWindow(buttons.Single(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy).SceneObject);
        var (replays, options, more, play) = (Box("Replays"), Box("Options"), Box("More"), Box("Play"));
        var scale = Canvas.Fit(width, height);

        // Y grows downwards, so the gap is the top of the lower button minus the bottom edge of
        // the upper one; a negative value means they overlap.
        var gap = more.Y - (options.Y + options.Height);
        Assert.True(gap > 0 && gap < 40 * scale, $"at {width}x{height} Options {options} sits just above More Games {more} (gap {gap})");
        Assert.True(options.Y - (replays.Y + replays.Height) is > 0 and < 20, $"Replays {replays} stands just above Options {options}");
        Assert.True(options.X + options.Width < play.X, $"Options {options} is left of Play {play}");
    }
}
