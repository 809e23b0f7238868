/*
 * Fills DataLoader with the menu objects found under the UI-tagged canvas, then attaches
 * MainBehaviours handlers to the buttons among them. Get_Refrences has to run before
 * Add_Listeners, because the binding starts from the screens the first pass stored. Objects are
 * mostly identified by child position, so reordering children in the layout silently changes what
 * a field or handler refers to, and the indexes here must change with it.
 */
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// Finds the menu's screens, buttons and texts by tag, name and child index (<see cref="Get_Refrences"/>)
/// and binds the kit's buttons to <see cref="MainBehaviours"/> (<see cref="Add_Listeners"/>). Both run once
/// per menu scene, from <see cref="UI_Manager"/>'s set-up.
/// </summary>
public sealed class FunctionalityHelper : Component
{
    public static FunctionalityHelper Instance(GameRuntime runtime) => SceneSingle<FunctionalityHelper>.Get(runtime)!;

    protected override void Created() => SceneSingle<FunctionalityHelper>.Set(this);

    /// <summary>The menu canvas, looked up again for every path that starts from it.</summary>
    private SceneObject Canvas => FindWithTag(Tags.UI)!;

    public void Get_Refrences()
    {
        var d = DataLoader.Instance(Runtime);
        d.StaticCamera = Find("StaticCamera")!;
        d.DynamicCamera = Find("DynamicCamera")!;

        d.MainMenu = Canvas.GetChild(MenuLayout.MainMenu);
        d.CarSelection = Canvas.GetChild(MenuLayout.CarSelection);
        d.ModeSelection = Canvas.GetChild(MenuLayout.ModeSelection);
        d.LevelSelection = Canvas.GetChild(MenuLayout.LevelSelection);
        d.ControlSelection = Canvas.GetChild(MenuLayout.ControlSelection);
        d.ExitMenu = Canvas.GetChild(MenuLayout.ExitMenu);
        d.Store = Canvas.GetChild(MenuLayout.Store);
        d.RateUsDialoge = Canvas.GetChild(MenuLayout.RateUsDialoge);
        d.EndLoading = Canvas.GetChild(MenuLayout.EndLoading);

        // The same child is bound to AudioControl below; StartWait writes the "Sound On" or "Sound
        // Off" label into its first text.
        d.Sound = Canvas.GetChild(MenuLayout.MainMenu).GetChild(4);

        d.LoadingBar = d.EndLoading.GetChild(0).GetChild(0).GetComponent<Image>()!;
        d.LoadingBarTex = d.EndLoading.GetChild(2).GetComponent<Text>()!;

        d.CarConfirmation = Canvas.FindChild("CarConfirmation")!;
        d.CarResult = Canvas.FindChild("CarResult")!;

        // Child order becomes the vehicle index, which is also the number saved under the vehicle
        // key and used to look up price and hint, so reordering these children changes what a
        // saved choice means.
        var selection = Find("SelectionObjects")!;
        d.Cars = new SceneObject[selection.ChildCount];
        for (var i = 0; i < d.Cars.Length; i++)
            d.Cars[i] = selection.GetChild(i);

        d.SelectButton = d.CarSelection.GetChild(2);
        d.InfoText = d.CarSelection.GetChild(3).GetComponent<Text>()!;

        d.NoInternet = Canvas.GetChild(MenuLayout.NoInternet);

        // Levels beyond the layout's fifteen buttons would have nothing to point at, so the count is kept to 1..15.
        var count = MenuLayout.LevelCount(Settings.Instance(Runtime).TotalLevels);
        // Level 1 has no entry, hence one fewer than the count: 10 levels give 9 entries, from
        // level 2 at index 0 to level 10 at index 8. A count of 1 gives an empty array.
        d.Levels = new SceneObject?[count - 1];
        for (var j = 0; j < d.Levels.Length; j++)
        {
            var button = MenuLayout.LevelButton(Canvas, j + 2);
            d.Levels[j] = button;
            button.SetActive(true);
        }
    }

    public void Add_Listeners()
    {
        var d = DataLoader.Instance(Runtime);
        var m = MainBehaviours.Instance(Runtime);
        Bind(d.MainMenu.GetChild(0), m.Play);
        Bind(d.MainMenu.GetChild(2), m.More);
        Bind(d.MainMenu.GetChild(3), m.RateUs);
        Bind(d.MainMenu.GetChild(4), m.AudioControl);
        Bind(d.ModeSelection.GetChild(3), m.ModeSelection_Back);
        Bind(d.CarSelection.GetChild(0), m.Next);
        Bind(d.CarSelection.GetChild(1), m.Previous);
        Bind(d.CarSelection.GetChild(2), m.SaveSelectedVehicleAndAds);
        // Level 1 is bound on its own because the Levels array starts at level 2.
        Bind(MenuLayout.LevelButton(Canvas, 1), m.SaveSelectedLevel);
        // The three control buttons can share one handler because StoreControl saves the name of
        // the pressed object, so those object names are stored data.
        for (var i = 0; i < 3; i++)
            Bind(d.ControlSelection.GetChild(i), m.StoreControl);
        Bind(d.ControlSelection.GetChild(3), m.ControlSelection_Back);
        Bind(d.ExitMenu.GetChild(1), m.Exit);
        Bind(d.RateUsDialoge.GetChild(1), m.RateUs);
        Bind(d.LevelSelection.FindChild("Back")!, m.LevelSelection_Back);
        Bind(d.CarConfirmation.GetChild(1), m.UnlockCarViaCoin);

        var count = MenuLayout.LevelCount(Settings.Instance(Runtime).TotalLevels);
        // Repeats the bound that sized Levels, so j stays inside the array as long as TotalLevels
        // has not grown since Get_Refrences.
        for (var j = 0; j < count - 1; j++)
        {
            var button = MenuLayout.LevelButton(Canvas, j + 2);
            d.Levels[j] = button;
            Bind(button, m.SaveSelectedLevel);
        }
    }

    private static void Bind(SceneObject o, Action handler) => o.GetComponent<Button>()!.AddListener(handler);
}
