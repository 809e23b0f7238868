using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Courses;
using GateRally.Game.Medals;
using GateRally.Game.Options;
using GateRally.Game.Rewards;
using static GateRally.Game.Ui.UiKit;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// The career menu's canvas, built on the kit's layout contract: screens at canvas children 0 to 9, the
/// vehicle dialogs by name, then the dialogs of the mode and level shop. Everything here starts hidden; the
/// kit's start-up shows the first screen. Only the handlers the kit leaves to the layout are bound here.
/// </summary>
public static partial class CareerMenuLayout
{
    public static readonly Colour Gold = new(226, 170, 40);

    /// <summary>Lockable modes with their prices as the mode shop charges them, then the open ones.</summary>
    public static IReadOnlyList<string> ThemedModes => ModeTheme.ModeNames;

    public const string OpenMode = "Career";
    public const string EndlessMode = "Endless";

    public static SceneObject Build(Scene scene)
    {
        var canvas = scene.CreateObject("UI");
        canvas.Tag = Tags.UI;
        canvas.AddComponent(new Canvas());

        var main = MainMenu(canvas);
        CarSelection(canvas, main);
        var modes = Screen(canvas, "ModeSelection");
        var levels = Screen(canvas, "LevelSelection");
        ControlSelection(canvas);
        var exit = ExitMenu(canvas, main);
        Store(canvas, main);
        RateUs(canvas, main);
        EndLoading(canvas);
        NoInternet(canvas);
        VehicleDialogs(canvas);

        var kit = scene.CreateObject("MenuKit");
        var shop = kit.AddComponent(new ModesSystem { ModeSelection = modes, LevelSelection = levels });
        ShopDialogs(canvas, shop);
        ModeSelection(modes, shop);
        LevelSelection(levels, shop);

        main.GetChild(5).GetComponent<Button>()!.AddListener(() =>
        {
            main.SetActive(false);
            exit.SetActive(true);
        });
        // The Options screen is an overlay of its own, not a canvas child, and its button hangs off Play (left of
        // it, above More Games, so it stays by the bottom row at every window shape): the screens keep their
        // indices and the main screen its children.
        var options = OptionsScreen.Build(scene);
        var play = main.GetChild(0);
        Button(play, "Options", "Options", Centre, new Vector2(-380, 0), new Vector2(230, 64), Neutral, options.Open);
        Button(play, "Replays", "Replays", Centre, new Vector2(-380, -70), new Vector2(230, 64), Neutral,
            () => Theatre.ReplayTheatre.OpenList(scene.Runtime));
        kit.AddComponent(new UI_Manager());
        kit.AddComponent(new CoinsDisplay());
        // Last, so the reward panels draw over every screen.
        RewardCorner.Attach(kit, CoinsBar(scene), canvas);
        UnshownGateLabel(scene);
        return canvas;
    }

    private static SceneObject Screen(SceneObject canvas, string name)
    {
        var s = Filled(canvas, name);
        s.SetActive(false);
        return s;
    }

    /// <summary>A title strip: a panel with its text (skinned as a decoration).</summary>
    private static SceneObject Title(SceneObject parent, string name, string value, float y = 60f, float width = 640f)
    {
        var o = Panel(parent, name, TopCentre, new Vector2(0, y), new Vector2(width, 78), PanelBack, 0.4f);
        Label(o, "Text", value, 44, Centre, Vector2.Zero, new Vector2(width, 70), TitleColour);
        return o;
    }

    private static void Switch(SceneObject from, SceneObject to)
    {
        from.SetActive(false);
        to.SetActive(true);
    }

    private static SceneObject MainMenu(SceneObject canvas)
    {
        var s = Screen(canvas, "MainMenu");
        var size = new Vector2(230, 64);
        Button(s, "Play", "Play", BottomCentre, new Vector2(0, -150), new Vector2(320, 90), Good);
        Title(s, "Title", "GATE RALLY  CAREER", 80, 760);
        Button(s, "More", "More Games", BottomCentre, new Vector2(-380, -60), size, Neutral);
        Button(s, "RateUs", "Rate Us", BottomCentre, new Vector2(-125, -60), size, Neutral);
        var sound = Button(s, "Sound", "Sound On", BottomCentre, new Vector2(125, -60), size, Quiet);
        var toggle = sound.SceneObject.AddComponent(new SoundSwitch());
        sound.AddListener(toggle.Toggle);
        Button(s, "Quit", "Quit", BottomCentre, new Vector2(380, -60), size, Bad);
        // The vehicle the game scene will switch on, whichever shop chose it; under the title strip, so the
        // screen keeps its children.
        Label(s.GetChild(1), "Driven", "", 26, BottomCentre, new Vector2(0, 34), new Vector2(600, 36), Colour.White)
            .SceneObject.AddComponent(new DrivenVehicleLabel());
        return s;
    }

    private static SceneObject CarSelection(SceneObject canvas, SceneObject main)
    {
        var s = Screen(canvas, "CarSelection");
        Button(s, "Next", ">", new Vector2(1f, 0.5f), new Vector2(-90, 0), new Vector2(90, 110), Quiet);
        Button(s, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(90, 110), Quiet);
        var select = Button(s, "Select", "Select", BottomCentre, new Vector2(0, -70), new Vector2(200, 56), Good);
        select.SceneObject.FindChild("Label")!.Name = "Text";
        Label(s, "Hint", "", 26, BottomCentre, new Vector2(0, -140), new Vector2(700, 40), TitleColour);
        Title(s, "Title", "Choose Your Car");
        var back = Button(s, "Back", "Back", BottomCentre, new Vector2(-420, -70), new Vector2(180, 64), Quiet);
        back.AddListener(() =>
        {
            // The vehicle screen looks through the showroom camera; the main menu through the moving one.
            var d = DataLoader.Instance(s.Scene.Runtime);
            d.StaticCamera.SetActive(false);
            d.DynamicCamera.SetActive(true);
            Switch(s, main);
        });
        Label(s, "CarName", "", 36, TopCentre, new Vector2(0, 140), new Vector2(600, 48)).SceneObject.AddComponent(new ShownCarName());
        // Select here replaces the garage's choice too: say which vehicle that is now.
        Label(s, "Driven", "", 24, TopCentre, new Vector2(0, 184), new Vector2(600, 32), new Colour(200, 204, 214))
            .SceneObject.AddComponent(new DrivenVehicleLabel());
        return s;
    }

    private static void ModeSelection(SceneObject s, ModesSystem shop)
    {
        var holder = Filled(s, "Modes");
        string[] names = [OpenMode, .. ThemedModes, EndlessMode];
        var modes = new List<SceneObject>();
        var unlocks = new List<SceneObject>();
        for (var i = 0; i < names.Length; i++)
        {
            var name = names[i];
            var x = (i - (names.Length - 1) / 2f) * 236f;
            var tile = Button(holder, name, name, Centre, new Vector2(x, -10), new Vector2(216, 200), ModeColour(name));
            var themed = ThemedModes.Contains(name);
            // The themed modes are the shop's; their own handler always leads to levels. The open and the endless
            // modes go through the flow's handler, which sends an endless choice straight to the controls.
            if (themed)
                tile.AddListener(shop.StoreMode);
            else
                tile.AddListener(() => MainBehaviours.Instance(s.Scene.Runtime).SaveMode());
            Label(tile.SceneObject, "Note", name == EndlessMode ? "no levels, no end" : themed ? "themed course" : "open to all", 18,
                BottomCentre, new Vector2(0, -24), new Vector2(200, 26), new Colour(230, 230, 230));
            if (!themed)
                continue;
            var unlock = Button(tile.SceneObject, name, "Unlock " + ModesSystem.PriceText(name), BottomCentre, new Vector2(0, 40), new Vector2(200, 54), Gold, shop.StoreModeToUnlock);
            modes.Add(tile.SceneObject);
            unlocks.Add(unlock.SceneObject);
        }

        shop.Modes = modes.ToArray();
        shop.UnlockButtons = unlocks.ToArray();
        Title(s, "Title", "Select Mode");
        var strip = Panel(s, "Footer", BottomCentre, new Vector2(0, -160), new Vector2(760, 44), StripBack, 0.5f);
        Label(strip, "Text", "Themed modes open for coins and stay open", 22, Centre, Vector2.Zero, new Vector2(760, 40));
        Button(s, "Back", "Back", BottomCentre, new Vector2(0, -70), new Vector2(200, 64), Quiet);
    }

    private static Colour ModeColour(string mode) => mode switch
    {
        ModeTheme.DesertMode => new Colour(196, 140, 64),
        ModeTheme.SnowMode => new Colour(120, 168, 210),
        ModeTheme.ForestMode => new Colour(54, 130, 70),
        "Endless" => new Colour(150, 70, 160),
        _ => Neutral,
    };

    private static void LevelSelection(SceneObject s, ModesSystem shop)
    {
        Title(s, "Title", "Select Level");
        var pages = new SceneObject[3];
        for (var p = 0; p < 3; p++)
        {
            var page = Filled(s, "Page" + (p + 1).ToString(CultureInfo.InvariantCulture));
            for (var i = 0; i < MenuLayout.LevelsPerPage; i++)
                LevelButton(page, p * MenuLayout.LevelsPerPage + i + 1, i);
            var first = p * 5 + 1;
            Strip(page, "Caption", $"Levels {first} - {first + 4}", new Vector2(0, -125), new Vector2(360, 46), 26);
            if (p == 1)
                Strip(page, "Badge", "Longer routes", new Vector2(0, 118), new Vector2(300, 36), 20);
            pages[p] = page;
        }

        Button(s, "Back", "Back", BottomCentre, new Vector2(-420, -70), new Vector2(180, 64), Quiet);
        var turner = s.AddComponent(new LevelPages { Pages = pages });
        Button(s, "PreviousPage", "<", Centre, new Vector2(-560, 0), new Vector2(80, 110), Quiet, turner.Previous);
        Button(s, "NextPage", ">", Centre, new Vector2(560, 0), new Vector2(80, 110), Quiet, turner.Next);
        turner.PageLabel = Label(s, "Page", "1 / 3", 24, Centre, new Vector2(0, 170), new Vector2(200, 34));
        var unlock = Button(s, "UnlockLevel", "Unlock Next Level", BottomCentre, new Vector2(300, -70), new Vector2(300, 64), Gold, shop.GetLevelToUnlock);
        shop.UnlockLevelButton = unlock.SceneObject;
    }

    /// <summary>A small panel with a caption: a page's decoration.</summary>
    private static void Strip(SceneObject parent, string name, string value, Vector2 offset, Vector2 size, int fontSize)
    {
        var o = Panel(parent, name, Centre, offset, size, StripBack, 0.5f);
        Label(o, "Text", value, fontSize, Centre, Vector2.Zero, size);
    }

    /// <summary>Level buttons above 1 start hidden: the kit shows those of the levels the configuration offers.</summary>
    private static void LevelButton(SceneObject page, int level, int slot)
    {
        var name = level.ToString(CultureInfo.InvariantCulture);
        var button = Button(page, name, name, Centre, new Vector2((slot - 2) * 190f, 0), new Vector2(160, 150), Neutral);
        var mark = Panel(button.SceneObject, "Lock", BottomCentre, new Vector2(0, -22), new Vector2(120, 30), new Colour(20, 20, 24, 220), 0.5f);
        Label(mark, "Text", "LOCKED", 18, Centre, Vector2.Zero, new Vector2(120, 28), new Colour(255, 120, 100));
        mark.SetActive(false);
        button.SceneObject.AddComponent(new LockBadge { Mark = mark });
        // The career plays the stunt course: its level's best time, above the number.
        var best = Label(button.SceneObject, "Best", "", 20, TopCentre, new Vector2(0, 24), new Vector2(150, 26), new Colour(230, 234, 244));
        button.SceneObject.AddComponent(new LevelBestTime { Course = Course.Stunt, Level = level, Label = best, Prefix = "Best " });
        // The medal on the right, beside the number, clear of the best time above and the lock mark below.
        LevelMedalBadge.AddTo(button.SceneObject, Course.Stunt, level, new Vector2(-26, 75), 32);
        if (level > 1)
            button.SceneObject.SetActive(false);
    }

    private static void ControlSelection(SceneObject canvas)
    {
        var s = Screen(canvas, "ControlSelection");
        var size = new Vector2(260, 160);
        Button(s, "Button", "Buttons", Centre, new Vector2(-300, 0), size, Neutral);
        Button(s, "Tilt", "Tilt", Centre, new Vector2(0, 0), size, Neutral);
        Button(s, "Steering", "Wheel", Centre, new Vector2(300, 0), size, Neutral);
        Button(s, "Back", "Back", BottomCentre, new Vector2(0, -70), new Vector2(200, 64), Quiet);
        Title(s, "Title", "Choose Controls");
    }

    private static Text CoinsBar(Scene scene)
    {
        // Its own canvas under the menu's, so full-screen panels (the loading screen) cover it.
        var bar = scene.CreateObject("CoinsCanvas");
        bar.AddComponent(new Canvas { SortOrder = -1 });
        var panel = Panel(bar, "Coins", TopRight, new Vector2(-130, 40), new Vector2(220, 54), PanelBack, 0.5f);
        Label(panel, "Icon", "●", 30, Centre, new Vector2(-78, 0), new Vector2(40, 50), Gold);
        return Label(panel, CareerRewards.CoinsValueName, "", 30, Centre, new Vector2(20, 0), new Vector2(150, 50));
    }
}
