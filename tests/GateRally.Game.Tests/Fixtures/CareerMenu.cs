/*
 * Starts the career menu scene on a headless host and gives tests short ways to reach its parts.
 * The constructor prepares settings, network state and preferences, then starts the scene, as its
 * start-up reads them. The properties look objects up in the current scene at each access, so they
 * stay right after a reload, but a reference kept by a test does not. Screens are found by canvas
 * child index and dialogs by name, so a change to the canvas layout shows up here first.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend.MenuKit;
using GateRally.Game.Scenes;

namespace GateRally.Game.Tests.Fixtures;

/// <summary>
/// The real career menu scene in a headless host, started and stepped until its start-up routine has shown
/// the first screen. Buttons are pressed by object, the path a click takes.
/// </summary>
public sealed class CareerMenu : IDisposable
{
    public CareerMenu(Settings? settings = null, Action<HeadlessHost>? before = null, int seed = 12345, SceneList? scenes = null, bool online = false,
                      string? dataFolder = null)
    {
        Settings = settings ?? FixtureSettings.Create();
        Host = new HeadlessHost(scenes ?? GameSceneList.Create(), dataFolder, seed);
        // Has to happen before the scene starts, so that the menu is built with these settings;
        // they are tied to this host's runtime.
        Settings.Substitute(Host.Runtime, Settings);
        if (online)
            Host.Runtime.Platform.NetworkProbe = static () => NetworkReachability.ReachableViaLocalArea;
        // Runs after the settings and the network probe are in place and before the scene starts,
        // so a test can fill the store or override either of them.
        before?.Invoke(Host);
        Host.Start(GameScenes.CareerMenu);
        Host.Step(2);
    }

    /// <summary>
    /// Starts from the fixture settings and changes four values. The list of level times keeps its
    /// fifteen entries whatever totalLevels is.
    /// </summary>
    public static Settings With(bool car = true, bool mode = true, int totalLevels = 15, bool lockLevels = true)
    {
        var s = FixtureSettings.Create();
        s.UseCarSelection = car;
        s.UseModeSelection = mode;
        s.TotalLevels = totalLevels;
        s.LockLevels = lockLevels;
        return s;
    }

    public Settings Settings { get; }
    public HeadlessHost Host { get; }
    public Engine.Storage.PreferenceStore Store => Host.Store;
    public SceneObject Canvas => Host.Scene.FindWithTag("UI")!;
    public SceneObject Screen(int index) => Canvas.GetChild(index);
    public SceneObject MainMenu => Screen(MenuLayout.MainMenu);
    public SceneObject CarSelection => Screen(MenuLayout.CarSelection);
    public SceneObject ModeSelection => Screen(MenuLayout.ModeSelection);
    public SceneObject LevelSelection => Screen(MenuLayout.LevelSelection);
    public SceneObject ControlSelection => Screen(MenuLayout.ControlSelection);
    public SceneObject ExitMenu => Screen(MenuLayout.ExitMenu);
    public SceneObject RateUs => Screen(MenuLayout.RateUsDialoge);
    public SceneObject EndLoading => Screen(MenuLayout.EndLoading);
    public SceneObject NoInternet => Screen(MenuLayout.NoInternet);
    public SceneObject CarConfirmation => Canvas.FindChild("CarConfirmation")!;
    public SceneObject CarResult => Canvas.FindChild("CarResult")!;
    public SceneObject ModeResult => Canvas.FindChild("ModeResult")!;
    public SceneObject ModeConfirmation => Canvas.FindChild("ModeConfirmation")!;
    public SceneObject LevelConfirmation => Canvas.FindChild("LevelConfirmation")!;
    /// <summary>
    /// The cameras are searched by name among the scene's objects, and First throws if there is
    /// none.
    /// </summary>
    public SceneObject StaticCamera => Host.Scene.Objects.First(o => o.Name == "StaticCamera");
    public SceneObject DynamicCamera => Host.Scene.Objects.First(o => o.Name == "DynamicCamera");
    public SceneObject ModeButton(string name) => ModeSelection.FindPath("Modes/" + name)!;
    /// <summary>
    /// The unlock button carries the same name as the mode button it sits under, so the look-up
    /// goes to Modes/name/name.
    /// </summary>
    public SceneObject UnlockButton(string mode) => ModeButton(mode).FindChild(mode)!;
    public SceneObject LevelButton(int level) => MenuLayout.LevelButton(Canvas, level);
    /// <summary>
    /// Reached by position: child 2 of the car screen for the button and child 3 for the hint.
    /// Reordering that screen's children breaks both.
    /// </summary>
    public string SelectLabel => CarSelection.GetChild(2).FindChild("Text")!.GetComponent<Text>()!.Value;
    public string Hint => CarSelection.GetChild(3).GetComponent<Text>()!.Value;
    public string CoinsText => Host.Scene.Objects.First(o => o.Name == CareerRewards.CoinsValueName).GetComponent<Text>()!.Value;

    /// <summary>
    /// Expects the message to be the dialog's first child.
    /// </summary>
    public static string TextOf(SceneObject dialog) => dialog.GetChild(0).GetComponent<Text>()!.Value;

    /// <summary>Names of the canvas's children that are showing, in child order.</summary>
    public string[] Showing() => Canvas.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    /// <summary>Presses the button and lets one frame run, as a click does.</summary>
    public void Press(SceneObject button)
    {
        // Fails at once, naming the button and its parent, when the press is not taken; otherwise
        // the test would fail later on a screen that never changed.
        Assert.True(Host.Press(button), $"'{button.Name}' under '{button.Parent?.Name}' took no press");
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
