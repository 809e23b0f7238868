/*
 * Steps the loading scene while the test decides how far the next scene has got. The constructor
 * starts the host in background mode with a recipe that reports progress on request; tests report
 * a value, step a frame, and read the bar, the text and whether the switch is allowed. Finish then
 * completes the load, and the free-driving scene takes over. A second class runs the real scene
 * list from start to end without that control.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Frontend;

/// <summary>The loading scene: it loads the free-driving scene behind a bar and a percentage and lets it in at the hold point.</summary>
public sealed class LoadTests : IDisposable
{
    private readonly ReportingRecipe next = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own host and recipe.
    /// The load mode is set before Start, so it already applies when the loading scene begins its
    /// load.
    /// </summary>
    public LoadTests()
    {
        var scenes = new SceneList()
            .Add(GameScenes.FreeDrive, "Free Drive", next)
            .Add(GameScenes.Loading, "Loading", new LoadingScene());
        host = new HeadlessHost(scenes);
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        host.Runtime.LoadMode = LoadMode.Background;
        host.Start(GameScenes.Loading);
    }

    public void Dispose()
    {
        next.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Looked up anew at each use and valid only while the loading scene is current; after the
    /// switch no Load is found and the access throws.
    /// </summary>
    private Image Bar => host.Scene.FindFirst<Load>()!.LoadingBar!;
    private Text Percent => host.Scene.FindFirst<Load>()!.LoadingBarTex!;

    [Fact]
    public void FirstTenthsOfASecond_KeepTheAuthoredBarAndText()
    {
        next.Report(0.45f);
        // A progress of 0.45 is already reported, yet at 0.25 seconds nothing may show. The other
        // tests wait 0.3 seconds to get past this delay.
        host.StepSeconds(0.25f);

        Assert.Equal(0f, Bar.Fill);
        Assert.Equal("0%", Percent.Value);
        Assert.Equal("Loading", host.Scene.Name);
    }

    [Fact]
    public void Progress_FillsTheBarToTheHoldPoint_TextCutsToWholePercents_ThenTheSceneGoesIn()
    {
        host.StepSeconds(0.3f);
        var seen = new List<(float Progress, float Fill, string Text)>();
        foreach (var p in new[] { 0.45f, 0.456f, 0.899f })
        {
            next.Report(p);
            host.Step();
            seen.Add((p, Bar.Fill, Percent.Value));
        }

        // The bar is progress divided by 0.9, so 0.45 fills half of it. The text is progress times
        // 100 with the fraction cut: 0.456 gives 45% and 0.899 gives 89%, though the bar is almost
        // full.
        Assert.Equal(0.5f, seen[0].Fill, 4);
        Assert.Equal(["45%", "45%", "89%"], seen.Select(s => s.Text));
        Assert.Equal(0.899f / 0.9f, seen[2].Fill, 4);
        Assert.Equal("Loading", host.Scene.Name);

        // The hold point: the bar is full, the text jumps to 100% and the load may finish.
        next.Report(0.9f);
        host.Step();
        Assert.Equal(1f, Bar.Fill, 4);
        Assert.Equal("100%", Percent.Value);
        Assert.True(host.Scene.FindFirst<Load>()!.load!.AllowActivation, "the switch is allowed in the first frame at the hold point");

        next.Finish();
        // The background load needs an unknown number of frames to be taken in, so stepping goes
        // on until the name changes, with 6000 as the limit.
        Assert.True(host.StepUntil(() => host.Scene.Name == "Free Drive", 6000), "the loaded scene replaces the loading scene");
        Assert.NotNull(host.Scene.Find("Loaded"));
    }

    [Fact]
    public void BelowTheHoldPoint_TheSwitchStaysHeld()
    {
        host.StepSeconds(0.3f);
        // Just under the hold point of 0.9, where rounding the text up would already give 90%.
        next.Report(0.899f);
        host.Step(3);

        Assert.False(host.Scene.FindFirst<Load>()!.load!.AllowActivation);
        Assert.Equal("89%", Percent.Value);
    }
}

/// <summary>The loading scene of the real scene list, stepped: it ends in the free-driving scene.</summary>
public sealed class LoadingSceneTests
{
    [Fact]
    public void RealSceneList_LoadingEndsInFreeDrive_At100Percent()
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Start(GameScenes.Loading);
        Assert.NotNull(host.Scene.FindFirst<SceneLoader>());
        string? last = null;

        Assert.True(host.StepUntil(() =>
        {
            // The component disappears with its scene, so the text is noted at each check and the
            // last value seen survives the switch.
            if (host.Scene.FindFirst<Load>() is { } load)
                last = load.LoadingBarTex!.Value;
            return host.Scene.Name == "Free Drive";
        }, 600));
        Assert.Equal("100%", last);
    }
}
