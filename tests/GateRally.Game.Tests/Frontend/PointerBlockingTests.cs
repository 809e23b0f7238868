using System.Numerics;
using GateRally.Game.Scenes;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Rewards;
using Xunit.Abstractions;

namespace GateRally.Game.Tests.Frontend;

/// <summary>
/// What is drawn over a button takes the pointer: with each dialog and panel of every scene up (and the
/// sponsor clip playing over it), a press on any visible button beneath, where the panel covers it, reaches
/// nothing under the panel.
/// </summary>
public sealed class PointerBlockingTests(ITestOutputHelper output)
{
    public static TheoryData<int, int, int> Scenes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var entry in GameSceneList.Create().Entries)
            foreach (var (w, h) in new[] { (1280, 720), (800, 600), (2560, 1080) })
                data.Add(entry.Index, w, h);
        return data;
    }

    /// <summary>A panel: a shown image the size of a dialog or bigger that is not itself a button.</summary>
    private const float PanelWidth = 100f, PanelHeight = 60f;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryPanelUp_NoButtonBeneathItReactsToAPressWhereItCovers(int sceneIndex, int width, int height)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetString(PrefKeys.Level, "1");
        host.Input.WindowSize = new Vector2(width, height);
        host.Start(sceneIndex);
        host.Step(3);

        var faults = new List<string>();
        var panels = host.Scene.Objects.Where(IsPanelShape).ToList();
        foreach (var panel in panels)
        {
            if (panel.IsDestroyed)
                continue;
            var raised = Raise(panel);
            host.Step();
            faults.AddRange(PressesUnder(host.Scene, panel));
            foreach (var o in raised)
                o.SetActive(false);
            host.Step();
        }

        // The full-screen clip over the scene as it stands at its start.
        var clip = SponsorClip.Build(host.Scene, 5f, _ => { });
        host.Step();
        faults.AddRange(PressesUnder(host.Scene, clip.SceneObject));

        output.WriteLine($"scene {sceneIndex}: {panels.Count} panels checked");
        Assert.True(faults.Count == 0, $"scene {sceneIndex} at {width}x{height}: presses reached buttons under a panel:\n" + string.Join("\n", faults.Distinct().Take(40)));
    }

    private static bool IsPanelShape(SceneObject o) =>
        o.GetComponent<Image>() is { } image && Shows(image) && o.GetComponent<Button>() is null && o.GetComponent<Slider>() is null
        && Canvas.Of(o) is not null && !InsideAButton(o);

    private static bool Shows(Image image) => image.Fill > 0f && (image.Colour.A > 0 || image.Sprite is not null);

    private static bool InsideAButton(SceneObject o)
    {
        for (var at = o.Parent; at is not null; at = at.Parent)
            if (at.GetComponent<Button>() is not null || at.GetComponent<Slider>() is not null)
                return true;
        return false;
    }

    /// <summary>Shows the panel and every hidden object above it; returns those it switched on.</summary>
    private static List<SceneObject> Raise(SceneObject panel)
    {
        var raised = new List<SceneObject>();
        for (var at = panel; at is not null; at = at.Parent)
            if (!at.ActiveSelf)
                raised.Add(at);
        for (var i = raised.Count - 1; i >= 0; i--)
            raised[i].SetActive(true);
        return raised;
    }

    /// <summary>Each button drawn before the panel (beneath it) where the panel covers it, pressed at the middle of the overlap.</summary>
    private static IEnumerable<string> PressesUnder(Scene scene, SceneObject panel)
    {
        if (!panel.ActiveInHierarchy || panel.GetComponent<Image>() is not { IsActiveAndEnabled: true })
            yield break;
        var order = DrawOrder(scene);
        var panelAt = order.IndexOf(panel);
        var cover = UiRect.ComputeWindow(panel);
        if (panelAt < 0 || cover.Width < PanelWidth || cover.Height < PanelHeight)
            yield break;
        for (var i = 0; i < panelAt; i++)
        {
            var o = order[i];
            if (IsAncestor(o, panel))
                continue;
            Component? control = o.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } b ? b
                : o.GetComponent<Slider>() is { IsActiveAndEnabled: true } s ? s : null;
            if (control is null)
                continue;
            var r = UiRect.ComputeWindow(o);
            var x0 = MathF.Max(r.X, cover.X);
            var y0 = MathF.Max(r.Y, cover.Y);
            var x1 = MathF.Min(r.X + r.Width, cover.X + cover.Width);
            var y1 = MathF.Min(r.Y + r.Height, cover.Y + cover.Height);
            if (x1 - x0 < 1f || y1 - y0 < 1f)
                continue;
            var at = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
            var hit = WidgetInput.HitTest(scene, at, out var slider);
            if (hit == control || slider == control)
                yield return $"  {Path(o)} reacted at {at} under {Path(panel)}";
        }
    }

    /// <summary>Objects in the order they are drawn: canvases by sort order, each depth first.</summary>
    private static List<SceneObject> DrawOrder(Scene scene)
    {
        var canvases = new List<Canvas>();
        scene.FindAll(canvases);
        var order = new List<SceneObject>();
        // An inset canvas is drawn in its place inside the outer one.
        foreach (var c in canvases.Select((c, i) => (c, i)).Where(p => !p.c.IsInset).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c))
            Walk(c.SceneObject, order);
        return order;
    }

    private static void Walk(SceneObject o, List<SceneObject> order)
    {
        if (!o.ActiveInHierarchy)
            return;
        order.Add(o);
        for (var i = 0; i < o.ChildCount; i++)
            Walk(o.GetChild(i), order);
    }

    private static bool IsAncestor(SceneObject a, SceneObject of)
    {
        for (var at = of.Parent; at is not null; at = at.Parent)
            if (at == a)
                return true;
        return false;
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
