/*
 * Opens the real career menu scene and checks what the set-up leaves behind: the references held
 * by DataLoader, the level buttons offered, and the number of press listeners on the buttons. The
 * tests read DataLoader and UI_Manager through the host's runtime once the CareerMenu fixture has
 * started. The broken-layout test builds the same scene, damages it in one named way before the
 * menu starts, and expects MenuLayout.Check, the log and IsSetUp to agree.
 */
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend.MenuKit;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Frontend.Career;

/// <summary>The kit's look-ups and button wiring against the real layout, and what a layout that breaks the contract does.</summary>
public sealed class MenuSetUpTests
{
    [Fact]
    public void RealLayout_KeepsTheContract()
    {
        using var menu = new CareerMenu();
        Assert.True(UI_Manager.Instance(menu.Host.Runtime).IsSetUp);
        // The set-up hides the showroom camera; the contract is about the layout as built.
        menu.StaticCamera.SetActive(true);
        // Null means that no fault was found; for a broken layout the same call returns a text
        // that begins with the path of the missing object.
        Assert.Null(MenuLayout.Check(menu.Host.Scene));
        var d = DataLoader.Instance(menu.Host.Runtime);
        Assert.Same(menu.MainMenu.GetChild(4), d.Sound);
        Assert.Same(menu.EndLoading.GetChild(0).GetChild(0).GetComponent<Image>(), d.LoadingBar);
        // The range includes NoInternet itself, so the ten fields must stand in screen index order
        // and NoInternet must be 9. A screen inserted in the middle shifts every later pair.
        Assert.Equal(Enumerable.Range(0, MenuLayout.NoInternet + 1).Select(menu.Screen),
            [d.MainMenu, d.CarSelection, d.ModeSelection, d.LevelSelection, d.ControlSelection, d.ExitMenu, d.Store, d.RateUsDialoge, d.EndLoading, d.NoInternet]);
        Assert.Equal(7, d.Cars.Length);
        Assert.Equal(Engine.Platform.PlatformServices.NeverSleep, menu.Host.Runtime.Platform.SleepTimeout);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    [InlineData(15, 15)]
    [InlineData(4, 4)]
    [InlineData(0, 1)] // outside the layout's 1..15: kept to the nearest end
    [InlineData(20, 15)]
    public void LevelButtons_UpToTotalLevels_AreStoredShownAndWired(int totalLevels, int wired)
    {
        using var menu = new CareerMenu(CareerMenu.With(totalLevels: totalLevels));
        var d = DataLoader.Instance(menu.Host.Runtime);

        // Level 1 has no entry, so Levels[j] is the button of level j + 2: with 7 offered levels
        // the array holds 6 buttons, for levels 2 to 7. With one level it is empty and the loop
        // below does not run.
        Assert.Equal(wired - 1, d.Levels.Length);
        for (var j = 0; j < d.Levels.Length; j++)
            Assert.Same(menu.LevelButton(j + 2), d.Levels[j]);
        // Runs to MaxLevels rather than to the offered count, so the buttons beyond it are proved
        // hidden and unbound as well.
        for (var n = 1; n <= MenuLayout.MaxLevels; n++)
        {
            var button = menu.LevelButton(n);
            Assert.True(n <= wired == button.ActiveSelf, $"level {n} button shown exactly when it is offered ({wired})");
            Assert.True((n <= wired ? 1 : 0) == button.GetComponent<Button>()!.ListenerCount, $"level {n} bound to the level handler exactly when offered");
        }
    }

    [Fact]
    public void LevelButton_StoresItsNameAsTheLevel()
    {
        // The key of level 12 must be stored before the menu opens, because the locks are set at
        // start. Level 11 gets no key and stays locked although its number is lower.
        using var menu = new CareerMenu(CareerMenu.With(totalLevels: 15), h => h.Store.SetString(PrefKeys.LevelOpen(12), "unlocked"));
        menu.LevelSelection.SetActive(true);
        menu.Press(menu.LevelSelection.FindChild("NextPage")!);
        menu.Press(menu.LevelSelection.FindChild("NextPage")!);

        menu.Press(menu.LevelButton(12));

        Assert.Equal("12", menu.Store.GetString(PrefKeys.Level));
        Assert.False(menu.Host.Press(menu.LevelButton(11)), "a locked level takes no press");
    }

    /// <summary>
    /// The counts are exact, so a handler bound twice fails just as a missing one does. A 2 is one
    /// listener from the layout plus one from the kit.
    /// </summary>
    [Fact]
    public void KitButtons_EachGetTheirHandlerOnce()
    {
        using var menu = new CareerMenu();
        // Layout listeners: the sound switch, the quit-to-exit-menu and the rate dialog's close stay beside the kit's.
        (SceneObject Button, int Listeners)[] expected =
        [
            (menu.MainMenu.GetChild(0), 1), (menu.MainMenu.GetChild(2), 1), (menu.MainMenu.GetChild(3), 1), (menu.MainMenu.GetChild(4), 2),
            (menu.ModeSelection.GetChild(3), 1), (menu.CarSelection.GetChild(0), 1), (menu.CarSelection.GetChild(1), 1), (menu.CarSelection.GetChild(2), 1),
            (menu.ControlSelection.GetChild(0), 1), (menu.ControlSelection.GetChild(1), 1), (menu.ControlSelection.GetChild(2), 1), (menu.ControlSelection.GetChild(3), 1),
            (menu.ExitMenu.GetChild(1), 1), (menu.RateUs.GetChild(1), 2), (menu.LevelSelection.FindChild("Back")!, 1), (menu.CarConfirmation.GetChild(1), 1),
        ];
        foreach (var (button, listeners) in expected)
            Assert.True(listeners == button.GetComponent<Button>()!.ListenerCount, $"{button.Parent!.Name}/{button.Name} has {listeners} listener(s)");
    }

    /// <summary>
    /// Pairs a case of Break with the beginning of the fault text. Indexes count from 0, so "UI/3/2
    /// child 5" is child 5 of child 2 of child 3 of the canvas.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { "untag", "an active object tagged \"UI\"" },
        { "no-dynamic-camera", "the active object \"DynamicCamera\"" },
        { "no-car-result", "UI child named \"CarResult\"" },
        { "main-menu-short", "UI/0 child 5" },
        { "no-free", "UI/CarResult child named \"Free\"" },
        { "no-level-back", "UI/3 child named \"Back\"" },
        { "renamed-next", "UI/1 child 0 named \"Next\"" },
        { "short-page", "UI/3/2 child 5" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void BrokenLayout_IsOneLogLineNamingThePath_NotACrash(string breakage, string path)
    {
        // The damage is done inside the scene's build step, so the set-up meets the layout already
        // broken when it starts.
        var scenes = new SceneList().Add(GameScenes.CareerMenu, "Career Menu", scene =>
        {
            new CareerMenuScene().Build(scene, null);
            Break(scene, breakage);
        });

        using var menu = new CareerMenu(scenes: scenes);
        menu.Host.Step(10);

        var fault = MenuLayout.Check(menu.Host.Scene);
        // Only the start is compared, as the fault text may say more after the path; the whole
        // text is then expected in the log line below.
        Assert.StartsWith(path, fault);
        var lines = menu.Host.Log.Lines.Where(l => l.StartsWith("career menu:", StringComparison.Ordinal)).ToArray();
        // Comparing the full array also proves that the ten steps did not repeat the message.
        Assert.Equal([$"career menu: the layout has no {fault}; the menu is not set up"], lines);
        Assert.False(UI_Manager.Instance(menu.Host.Runtime).IsSetUp);
    }

    /// <summary>
    /// A breakage name without a case leaves the layout whole; Check then returns null and the test
    /// fails on the path.
    /// </summary>
    private static void Break(Scene scene, string breakage)
    {
        var canvas = scene.Roots.First(o => o.Name == "UI");
        switch (breakage)
        {
            case "untag": canvas.Tag = "Untagged"; break;
            case "no-dynamic-camera": scene.Roots.First(o => o.Name == "DynamicCamera").SetActive(false); break;
            case "no-car-result": canvas.FindChild("CarResult")!.Name = "Result"; break;
            // Once child 5 has moved, the old child 6 takes its place, so the same call is made
            // twice. Moving only one would leave an object at index 5 and hide the gap.
            case "main-menu-short": canvas.GetChild(0).GetChild(5).SetParent(canvas.GetChild(6)); canvas.GetChild(0).GetChild(5).SetParent(canvas.GetChild(6)); break;
            case "no-free": canvas.FindChild("CarResult")!.FindChild("Free")!.Name = "Gift"; break;
            case "no-level-back": canvas.GetChild(3).FindChild("Back")!.Name = "Return"; break;
            case "renamed-next": canvas.GetChild(1).GetChild(0).Name = "Forward"; break;
            // Takes child 6 before child 5, so nothing slides down into place 5.
            case "short-page": canvas.GetChild(3).GetChild(2).GetChild(6).SetParent(null); canvas.GetChild(3).GetChild(2).GetChild(5).SetParent(null); break;
        }
    }
}
