using System.Numerics;
using GateRally.Game.Scenes;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;

namespace GateRally.Game.Tests.Options;

/// <summary>On every tab of the Options screen, at every window shape, no row is drawn over another.</summary>
public sealed class OptionsLayoutTests
{
    public static TheoryData<int, int, int> TabsAndSizes()
    {
        var data = new TheoryData<int, int, int>();
        for (var tab = 0; tab < OptionsScreen.TabNames.Length; tab++)
            foreach (var (w, h) in new[] { (800, 600), (1280, 720), (2560, 1080) })
                data.Add(tab, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(TabsAndSizes))]
    public void Tab_RowsDoNotOverlap(int tab, int width, int height)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Input.WindowSize = new Vector2(width, height);
        host.Start(GameScenes.MainMenu);
        host.Step();
        var screen = host.Scene.FindFirst<OptionsScreen>()!;
        screen.Open();
        screen.ShowTab(tab);
        host.Step();

        var page = screen.Root!.FindPath("Panel/" + OptionsScreen.TabNames[tab] + "Page")!;
        var rows = Enumerable.Range(0, page.ChildCount).Select(page.GetChild).Where(r => r.ActiveInHierarchy)
            .Select(r => (r.Name, Bounds: Drawn(r))).Where(r => r.Bounds is not null).ToList();
        var overlaps = new List<string>();
        for (var i = 0; i < rows.Count; i++)
            for (var j = i + 1; j < rows.Count; j++)
                if (Overlap(rows[i].Bounds!.Value, rows[j].Bounds!.Value))
                    overlaps.Add($"{rows[i].Name} {rows[i].Bounds} and {rows[j].Name} {rows[j].Bounds}");

        Assert.True(overlaps.Count == 0, $"{OptionsScreen.TabNames[tab]} at {width}x{height}: " + string.Join("; ", overlaps));
    }

    /// <summary>The rectangle round everything the row draws (texts, pictures, controls), in window pixels.</summary>
    private static Rect? Drawn(SceneObject row)
    {
        Rect? box = null;
        void Add(SceneObject o)
        {
            if (!o.ActiveInHierarchy)
                return;
            if (o.GetComponent<Text>() is { Value.Length: > 0 } || o.GetComponent<Image>() is not null || o.GetComponent<Slider>() is not null)
            {
                var r = UiRect.ComputeWindow(o);
                box = box is not { } b ? r : Union(b, r);
            }

            for (var i = 0; i < o.ChildCount; i++)
                Add(o.GetChild(i));
        }

        Add(row);
        return box;
    }

    private static Rect Union(Rect a, Rect b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
