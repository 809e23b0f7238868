using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Rewards;

namespace GateRally.Game.Frontend;

/// <summary>
/// The level-select menu: starts a level of either course, free driving, the desert map and the stunt park;
/// sets the control type and the sound; opens the outside pages; quits. Which levels are open comes from the
/// courses' counters "lock" and "lock1", shown by hiding the padlock overlays of the open levels. The choices
/// go to the level scenes through the saved keys "mode", "Level" and "ControlType".
/// </summary>
public sealed class PlayGame : Component
{
    /// <summary>Levels per course: the lock rule reaches this many overlays.</summary>
    public const int LevelsPerCourse = CourseInfo.LevelCount;

    // Wired by the scene recipe; the component only reads them (and hides overlays).
    public Text[] coinsText = [];
    public SceneObject? Loading;
    public SceneObject[] lockedImage = [];
    public SceneObject[] lockedImage1 = [];
    public SceneObject? onGrey;
    public SceneObject? offGrey;

    /// <summary>The outside pages the page buttons open.</summary>
    public PageAddresses? pages;

    protected override void Started()
    {
        Clock.Scale = 1f; // a paused level leaves the time scale at 0
        Prefs.DeleteKey(PrefKeys.CoinsLevel);
        if (!Prefs.HasKey(PrefKeys.Coins))
            Prefs.SetInt(PrefKeys.Coins, FirstRun.StartingCoins);
        shownCoins = Prefs.GetInt(PrefKeys.Coins, 0);
        var coins = Decimal(shownCoins);
        foreach (var text in coinsText)
            text.Value = coins;
        Log.Write("This is lock:" + Decimal(Prefs.GetInt(PrefKeys.Lock, 0)) + "This is lock1:"
            + Decimal(Prefs.GetInt(PrefKeys.Lock1, 0)) + "This is Levele Value:" + Prefs.GetString(PrefKeys.Level, ""));
        if (!Prefs.HasKey(PrefKeys.Lock))
            Prefs.SetInt(PrefKeys.Lock, 1);
        if (!Prefs.HasKey(PrefKeys.Lock1))
            Prefs.SetInt(PrefKeys.Lock1, 1);
        Unlock();
        Unlock1();
    }

    // The balance the top bar shows; per scene load.
    private int shownCoins;

    protected override void Tick()
    {
        FollowBalance();
        var volume = Runtime.Platform.MasterVolume;
        if (volume == 0f)
        {
            offGrey?.SetActive(true);
            onGrey?.SetActive(false);
        }

        if (volume == 1f)
        {
            offGrey?.SetActive(false);
            onGrey?.SetActive(true);
        }

        var platform = Runtime.Platform;
        if (platform.DeviceOrientation == DeviceOrientation.LandscapeLeft)
            platform.ScreenOrientation = ScreenOrientation.LandscapeLeft;
        else if (platform.DeviceOrientation == DeviceOrientation.LandscapeRight)
            platform.ScreenOrientation = ScreenOrientation.LandscapeRight;
    }

    /// <summary>The top bar follows the balance as it changes (a rewarded video's count-up); a text the rewards
    /// corner writes keeps the corner's own rule.</summary>
    private void FollowBalance()
    {
        var coins = Prefs.GetInt(PrefKeys.Coins, 0);
        if (coins == shownCoins)
            return;
        shownCoins = coins;
        var rewards = Scene.FindFirst<RewardSystem>();
        var value = Decimal(coins);
        foreach (var text in coinsText)
            if (text.IsAlive && text != rewards?.CoinsValue)
                text.Value = value;
    }

    // ---- levels and modes ----

    public void LevelButton(string levelnum)
    {
        Prefs.SetString(PrefKeys.RunMode, CourseInfo.ModeValue(Course.City));
        Prefs.SetString(PrefKeys.Level, levelnum);
        Loading?.SetActive(true);
        Runtime.LoadScene(GameScenes.CityCourse);
    }

    public void LevelButtons(string levelnum)
    {
        Prefs.SetString(PrefKeys.Level, levelnum);
        Loading?.SetActive(true);
        Prefs.SetString(PrefKeys.RunMode, CourseInfo.ModeValue(Course.Stunt));
        Runtime.LoadScene(GameScenes.StuntCourse);
    }

    public void Playe()
    {
        Prefs.SetString(PrefKeys.RunMode, RunModes.Free);
        Runtime.LoadScene(GameScenes.DesertDrive);
    }

    public void Freemode()
    {
        Prefs.SetString(PrefKeys.RunMode, RunModes.Free);
        Runtime.LoadScene(GameScenes.FreeDrive);
    }

    public void StuntModee() => Runtime.LoadScene(GameScenes.Names.StuntMode);

    /// <summary>The scene after this one in build order.</summary>
    public void Playgame() => Runtime.LoadScene(Scene.BuildIndex + 1);

    /// <summary>Quick Play: the next course level (<see cref="NextCourseLevel"/>), started as its level button would.</summary>
    public void QuickPlay()
    {
        var (course, level) = NextCourseLevel();
        var number = level.ToString(CultureInfo.InvariantCulture);
        if (course == Course.City)
            LevelButton(number);
        else
            LevelButtons(number);
    }

    /// <summary>
    /// The level Quick Play starts: the lowest open City level without a best time; when every open City level
    /// has one, the lowest open Stunt level without one; when every open level of both has one, the highest
    /// open City level. Open is what the padlocks show ("lock", "lock1").
    /// </summary>
    public (Course Course, int Level) NextCourseLevel()
    {
        var city = OpenCount(PrefKeys.Lock);
        foreach (var (course, open) in new[] { (Course.City, city), (Course.Stunt, OpenCount(PrefKeys.Lock1)) })
        {
            for (var n = 1; n <= open; n++)
            {
                if (Play.Runs.BestTimes.SecondsOf(Runtime, course, n) is null)
                    return (course, n);
            }
        }

        return (Course.City, city);
    }

    private int OpenCount(string counter) => Math.Clamp(Prefs.GetInt(counter, 1), 1, LevelsPerCourse);

    public void QuitGame() => Runtime.Platform.Quit();

    // ---- control type and sound ----

    public void Tilt() => Prefs.SetString(PrefKeys.ControlType, ControlTypeText.Tilt);

    public void Button() => Prefs.SetString(PrefKeys.ControlType, ControlTypeText.Button);

    public void Steering() => Prefs.SetString(PrefKeys.ControlType, ControlTypeText.Steering);

    /// <summary>The master volume lives in the runtime: it lasts across scenes and is full again after a restart.</summary>
    public void Off() => Runtime.Platform.MasterVolume = 0f;

    public void On() => Runtime.Platform.MasterVolume = 1f;

    // ---- outside pages ----

    public void privacy() => Open(pages?.PrivacyPolicy);

    public void More() => Open(pages?.DeveloperPage);

    public void Rate() => Open(pages?.StorePage);

    public void Tarvel() => Open(pages?.PromotedGame);

    private void Open(string? address) => Runtime.Platform.OpenPage(address ?? "");

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- locks ----

    public void Unlock() => HideOpen(Prefs.GetInt(PrefKeys.Lock, 0), lockedImage);

    public void Unlock1() => HideOpen(Prefs.GetInt(PrefKeys.Lock1, 0), lockedImage1);

    /// <summary>
    /// Hides the overlays of levels 1 to <paramref name="open"/>. A counter past the last level (finishing
    /// level 15 raises it to 16) shows the whole course open; 0 or less hides nothing. Never re-locks.
    /// </summary>
    private static void HideOpen(int open, SceneObject[] overlays)
    {
        if (open < 1)
            return;
        var count = Math.Min(Math.Min(open, LevelsPerCourse), overlays.Length);
        for (var i = 0; i < count; i++)
            overlays[i].SetActive(false);
    }
}
