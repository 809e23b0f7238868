/*
 * Lays out the course HUD on several window shapes and checks, in window pixels, that widgets stay
 * inside the window, keep to their corners and leave the car visible. Margins are scaled with the
 * window, so one set of limits serves all sizes.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>The course HUD on windows of other shapes than the 16:9 it is written for.</summary>
public class HudWindowShapeTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    [InlineData(1280, 720)]
    public void Hud_StaysOnTheWindow_InItsCorners_AndOffTheCar(int w, int h)
    {
        using var level = new LevelScene().Start();
        level.Host.Input.WindowSize = new Vector2(w, h);
        level.Step();

        foreach (var o in level.Scene.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<UiRect>() is not null))
        {
            var r = UiRect.ComputeWindow(o);
            // Half a pixel of slack on each side absorbs rounding when the layout is scaled to the
            // window.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= w + 0.5f && r.Y + r.Height <= h + 0.5f, $"'{o.Name}' {r} lies on the {w}x{h} window");
        }

        var at = (string path) => UiRect.ComputeWindow((level.Canvas.FindPath(path) ?? level.HudCanvas.FindPath(path))!);
        // The smaller ratio decides the scale. For 800x600 it is min(0.625, 0.833) = 0.625, so the
        // 40 unit margin becomes 25 pixels; for 2560x1080 it is min(2, 1.5) = 1.5, giving 60
        // pixels.
        var s = MathF.Min(w / 1280f, h / 720f);
        var pause = at("Pause");
        Assert.True(w - (pause.X + pause.Width) < 40 * s && pause.Y < 40 * s, $"pause button in the top right corner ({pause})");
        var gates = at("Hud/CheckPoint");
        Assert.True(gates.X < 40 * s && gates.Y < 40 * s, $"gates in the top left corner ({gates})");
        var speed = at("Hud/Speed");
        Assert.Equal(w / 2f, speed.Centre.X, 1);
        Assert.True(h - (speed.Y + speed.Height) < 40 * s, $"speed at the bottom edge ({speed})");
        // The car sits a little below the middle of the picture: the speed box stays under it.
        Assert.True(speed.Y > h * 0.8f, $"speed box clear of the car ({speed} on {w}x{h})");
    }
}
