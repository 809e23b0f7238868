using System.Numerics;
using GateRally.Engine.Widgets;

namespace GateRally.Engine.Tests.Core;

/// <summary>Layouts written for 1280x720 on windows of other shapes: corners stay in corners, the middle stays centred.</summary>
public sealed class WindowShapeLayoutTests
{
    // A canvas with: a 200x60 box pinned to the top-left anchor but placed at the top right of the reference
    // (as many screens place things); a 300x200 centred panel; a bottom-right corner button; a full-width top
    // bar; and a button inside the panel.
    private static Hosting.HeadlessHost Screen(Vector2 window, float factor = 1f)
    {
        var host = Hosts.One(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>().ScaleFactor = factor;
            canvas.CreateChild("topRight").AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(1150, 40), new Vector2(200, 60));
            var panel = canvas.CreateChild("panel");
            panel.AddComponent<UiRect>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 200));
            var inner = panel.CreateChild("inner");
            inner.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(100, 40));
            inner.AddComponent<Button>();
            var corner = canvas.CreateChild("corner");
            corner.AddComponent<UiRect>().Place(Vector2.One, new Vector2(-100, -50), new Vector2(160, 60));
            corner.AddComponent<Button>();
            canvas.CreateChild("bar").AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(1280, 72));
        });
        host.Input.WindowSize = window;
        return host;
    }

    private static Rect Window(Hosting.HeadlessHost host, string name) => UiRect.ComputeWindow(host.Scene.Find(name) ?? FindDeep(host, name));

    private static SceneObject FindDeep(Hosting.HeadlessHost host, string name) => host.Scene.Find("panel")!.FindChild(name)!;

    [Theory]
    [InlineData(800, 600)]    // 4:3
    [InlineData(1920, 1200)]  // 16:10
    [InlineData(2560, 1080)]  // 21:9
    [InlineData(1280, 720)]
    public void EdgeWidgets_KeepTheirDistanceFromTheWindowEdges_InScaledPixels(int w, int h)
    {
        using var host = Screen(new Vector2(w, h));
        var s = MathF.Min(w / 1280f, h / 720f);

        var topRight = Window(host, "topRight");
        Assert.Equal(w - 30 * s, topRight.X + topRight.Width, 2);   // 30 px from the right edge, as on the reference
        Assert.Equal(10 * s, topRight.Y, 2);
        var corner = Window(host, "corner");
        Assert.Equal(w - 20 * s, corner.X + corner.Width, 2);
        Assert.Equal(h - 20 * s, corner.Y + corner.Height, 2);
        Assert.Equal(160 * s, corner.Width, 2);                      // uniform scale: shapes are kept

        var panel = Window(host, "panel");
        Assert.Equal(new Vector2(w / 2f, h / 2f), panel.Centre);
        Assert.Equal(300 * s, panel.Width, 2);

        var bar = Window(host, "bar");
        Assert.Equal(0f, bar.X, 2);
        Assert.Equal(w, bar.Width, 2);                               // a full-width bar spans the real window
    }

    [Fact]
    public void ReferenceWindow_LaysOutExactlyAsWritten()
    {
        using var host = Screen(new Vector2(1280, 720));
        Assert.Equal(new Rect(1050, 10, 200, 60), UiRect.Compute(host.Scene.Find("topRight")!));
        Assert.Equal(new Rect(1100, 640, 160, 60), UiRect.Compute(host.Scene.Find("corner")!));
        Assert.Equal(new Rect(0, 0, 1280, 72), UiRect.Compute(host.Scene.Find("bar")!));
    }

    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1200, 0.75f)]
    public void Pointer_HitsWhatIsDrawnThere_OnAnyWindowAndScale(int w, int h, float factor)
    {
        using var host = Screen(new Vector2(w, h), factor);
        foreach (var name in new[] { "corner", "inner" })
        {
            var drawn = Window(host, name);
            var hit = WidgetInput.HitTest(host.Scene, drawn.Centre, out _);
            Assert.True(hit is not null && hit.SceneObject.Name == name, $"a click at the drawn centre of {name} presses it");
        }

        var bottomRight = WidgetInput.HitTest(host.Scene, new Vector2(w - 1, h - 1), out _);
        Assert.Null(bottomRight); // the margin beyond the corner button stays a margin
    }

    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0.75f, 0.75f)]
    [InlineData(10f, Canvas.MaxScaleFactor)]
    [InlineData(float.NaN, 1f)]
    public void ScaleFactor_GrowsWidgets_AndEdgesStayOnEdges(float factor, float expected)
    {
        using var host = Screen(new Vector2(1280, 720), factor);
        Assert.Equal(expected, host.Scene.Find("canvas")!.GetComponent<Canvas>()!.ScaleFactor);
        var corner = Window(host, "corner");
        Assert.Equal(160 * expected, corner.Width, 2);
        Assert.Equal(1280 - 20 * expected, corner.X + corner.Width, 2);
    }
}
