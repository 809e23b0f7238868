/*
 * Plays the real scenes headless from the main menu, with the autopilot attached before the start
 * so that it is there when the level opens. Progress passes between scenes through the host's
 * store: Level names the level to play, and Lock has risen to 2 once level 1 is complete.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Scenes;
using GateRally.Game.Tools;

namespace GateRally.Game.Tests.Courses;

/// <summary>
/// A first run through the real scenes, by clicks where a player would click: the menu, City level 1 driven by
/// the autopilot to its finish, back to the menu, and level 2 shows open.
/// </summary>
public sealed class MenuToLevelTests
{
    private static void Click(HeadlessHost host, SceneObject widget)
    {
        // The click goes to a point, not to the widget itself, so a hidden widget must be caught
        // here rather than let the click land on whatever is there.
        Assert.True(widget.ActiveInHierarchy, $"'{widget.Name}' is on screen");
        host.ClickAt(UiRect.Compute(widget).Centre);
    }

    private static SceneObject Canvas(HeadlessHost host) => host.Scene.FindWithTag("UI")!;

    [Theory]
    [InlineData("Menu")] // straight back from the Complete panel
    [InlineData("Next")] // on to level 2, then to the menu from its pause screen
    public void FirstRun_FinishCityLevel1_BackInTheMenuLevel2IsOpen(string way)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        Autopilot.Attach(host.Runtime);
        host.Start(GameScenes.MainMenu);
        host.Step();
        Assert.True(host.Scene.Find("City2")!.FindChild("Lock")!.ActiveSelf, "level 2 starts locked");

        Click(host, host.Scene.Find("City1")!);
        host.Step();
        Assert.Equal("City Course", host.Scene.Name);
        Assert.Equal("1", host.Store.GetString(PrefKeys.Level));

        // The limit is level 1's allowed time plus 5 seconds, turned into frames: 60 s with frames
        // of 0.02 s would give 3250. Waiting for either panel ends a failed run early.
        var limit = (int)((Settings.Instance(host.Runtime).LevelsTime[0] + 5) / host.FrameTime);
        Assert.True(host.StepUntil(() => CourseLevels.PanelShown(host, "Complete") || CourseLevels.PanelShown(host, "Fail"), limit));
        Assert.True(CourseLevels.PanelShown(host, "Complete"), "the autopilot finishes City level 1");
        Assert.Equal(2, host.Store.GetInt(PrefKeys.Lock));

        var level1 = host.Scene;
        Click(host, Canvas(host).FindPath("Complete/Buttons/" + way)!);
        if (way == "Next")
        {
            // Both levels run in a scene called "City Course", so the change is seen by comparing
            // scene objects, not names.
            Assert.True(host.StepUntil(() => host.Scene != level1, 600), "the next level loads");
            Assert.Equal(("City Course", "2"), (host.Scene.Name, host.Store.GetString(PrefKeys.Level)));
            host.Step(30);
            Click(host, Canvas(host).FindChild("Pause")!);
            Click(host, Canvas(host).FindPath("PauseScreen/Buttons/Menu")!);
        }

        Assert.True(host.StepUntil(() => host.Scene.Name == "Main Menu", 600), "the menu comes back behind the loading bar");
        host.Step();
        var menu = host.Scene.FindFirst<PlayGame>()!;
        // Hidden lock images mark open levels: two in the first list now, still one in the second.
        Assert.Equal(2, menu.lockedImage.Count(o => !o.ActiveSelf));
        Assert.Equal(1, menu.lockedImage1.Count(o => !o.ActiveSelf));

        Click(host, host.Scene.Find("City2")!);
        host.Step();
        Assert.Equal(("City Course", "2"), (host.Scene.Name, host.Store.GetString(PrefKeys.Level)));
    }
}
