using System.Collections;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// The menu kit's flow: main menu, vehicle, mode, level and control selection, then the game scene behind the
/// loading bar. Holds no state of its own: screens, widgets and the shown vehicle live in <see cref="DataLoader"/>.
/// Handlers check nothing; <see cref="FunctionalityHelper.Add_Listeners"/> binds them.
/// </summary>
public sealed partial class MainBehaviours : Component
{
    /// <summary>A held load reports this progress when its scene is ready.</summary>

    /// <summary>The text "Sound On" stands for; any other "Audio" value reads "Sound Off".</summary>
    public const string AudioOn = "On";

    public const string AudioOff = "Off";

    public static MainBehaviours Instance(GameRuntime runtime) => SceneSingle<MainBehaviours>.Get(runtime)!;

    /// <summary>Page <see cref="More"/> opens: the maker's other games (from the page settings).</summary>
    public string DeveloperPage
    {
        get => developerPage ??= PageAddresses.Load(Runtime).DeveloperPage;
        set => developerPage = value;
    }

    /// <summary>The game's own page, opened by a rating while online (from the page settings).</summary>
    public string GamePage
    {
        get => gamePage ??= PageAddresses.Load(Runtime).StorePage;
        set => gamePage = value;
    }

    // Read from this game's page settings on first use.
    private string? developerPage;
    private string? gamePage;

    private DataLoader D => DataLoader.Instance(Runtime);

    protected override void Created() => SceneSingle<MainBehaviours>.Set(this);

    // ---- start-up ----

    /// <summary>Sound label from "Audio", then the main menu or, now and then after the first run, the rate-us dialog.</summary>
    public IEnumerator StartWait()
    {
        SetFirstText(D.Sound, Prefs.GetString(PrefKeys.Audio, AudioOn) == AudioOn ? "Sound On" : "Sound Off");
        yield return Wait.Seconds(0.001f);
        if (Prefs.GetString(PrefKeys.Rate) == "" && Runtime.Platform.RandomRange(5, 100) % 2 == 0)
        {
            if (Prefs.GetString(PrefKeys.NotFirst) == "")
            {
                D.MainMenu.SetActive(true);
                Prefs.SetString(PrefKeys.NotFirst, "23");
                yield break;
            }

            D.RateUsDialoge.SetActive(true);
            yield break;
        }

        D.MainMenu.SetActive(true);
    }

    // ---- main menu ----

    public void Play()
    {
        D.MainMenu.SetActive(false);
        var settings = Settings.Instance(Runtime);
        if (settings.UseCarSelection)
        {
            D.CarSelection.SetActive(true);
            D.StaticCamera.SetActive(true);
            D.DynamicCamera.SetActive(false);
        }
        else if (settings.UseModeSelection)
        {
            D.ModeSelection.SetActive(true);
        }
        else
        {
            D.LevelSelection.SetActive(true);
        }
    }

    public void More() => Runtime.Platform.OpenPage(DeveloperPage);

    public void RateUs()
    {
        if (Runtime.Platform.Reachability != NetworkReachability.NotReachable)
        {
            Prefs.SetString(PrefKeys.Rate, "Hide");
            Runtime.Platform.OpenPage(GamePage);
        }
        else
        {
            D.NoInternet.SetActive(true);
        }
    }

    /// <summary>Empty on purpose: the layout binds the sound toggle itself.</summary>
    public void AudioControl()
    {
    }

    public void Exit() => Runtime.Platform.Quit();

    // ---- mode, level and control selection ----

    public void SaveMode()
    {
        Prefs.SetString(PrefKeys.Mode, Selected());
        D.ModeSelection.SetActive(false);
        if (Prefs.GetString(PrefKeys.Mode).Contains("End", StringComparison.Ordinal))
            D.ControlSelection.SetActive(true);
        else
            D.LevelSelection.SetActive(true);
    }

    public void SaveSelectedLevel()
    {
        Prefs.SetString(PrefKeys.Level, Selected());
        D.LevelSelection.SetActive(false);
        D.ControlSelection.SetActive(true);
    }

    /// <summary>Level buttons are usable exactly when their "Level" + n key holds text; level 1 is always open.</summary>
    public void Locker()
    {
        for (var k = 0; k < D.Levels.Length; k++)
        {
            var button = D.Levels[k]?.GetComponent<Button>();
            if (button is not null)
                button.Interactable = Prefs.GetString(PrefKeys.LevelOpen(k + 2)) != "";
        }
    }

    public void StoreControl()
    {
        Prefs.SetString(PrefKeys.ControlType, Selected());
        D.ControlSelection.SetActive(false);
        D.EndLoading.SetActive(true);
        // Every mode, the endless one too, plays in the same game scene.
        D.load = Runtime.LoadSceneAsync(GameScenes.StuntCourse);
        D.load.AllowActivation = false;
        RunRoutine(EndWait());
    }

    /// <summary>The loading bar: progress once per frame until the held load is ready, then let it in.</summary>
    public IEnumerator EndWait() => LoadingProgress.Run(D.load!, D.LoadingBar, D.LoadingBarTex);

    // ---- back buttons ----

    public void ModeSelection_Back()
    {
        D.ModeSelection.SetActive(false);
        (Settings.Instance(Runtime).UseCarSelection ? D.CarSelection : D.MainMenu).SetActive(true);
    }

    public void LevelSelection_Back()
    {
        D.LevelSelection.SetActive(false);
        var settings = Settings.Instance(Runtime);
        (settings.UseModeSelection ? D.ModeSelection : settings.UseCarSelection ? D.CarSelection : D.MainMenu).SetActive(true);
    }

    public void ControlSelection_Back()
    {
        D.ControlSelection.SetActive(false);
        (Prefs.GetString(PrefKeys.Mode).Contains("End", StringComparison.Ordinal) ? D.ModeSelection : D.LevelSelection).SetActive(true);
    }

    /// <summary>Name of the button the pointer pressed last: values travel as object names.</summary>
    private string Selected() => Runtime.Pointer.Selected?.Name ?? "";

    internal static void SetFirstText(SceneObject o, string value)
    {
        var text = o.GetComponentInChildren<Text>(includeInactive: true);
        if (text is not null)
            text.Value = value;
    }
}
