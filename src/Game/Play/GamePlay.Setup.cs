/*
 * Prepares a level in two steps. Created resolves which level is played, activates its object,
 * settles the time limit and gate count, then finds the HUD objects; Started applies the saved
 * control type and runs the countdown from the LevelTime that Created left. A player's level takes
 * its limit and gates from its own entry, a course level from the settings and CourseInfo.
 */
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Vehicles;

namespace GateRally.Game.Play;

public sealed partial class GamePlay
{
    protected override void Created()
    {
        Clock.Scale = 1f;
        Runtime.Platform.SleepTimeout = PlatformServices.NeverSleep;
        // Coins are counted per load: with the key gone, the coin readout falls back to 0.
        Prefs.DeleteKey(PrefKeys.CoinsLevel);

        FillLevels();
        var settings = Settings.Instance(Runtime);
        PlayingLevel = CurrentLevel.Of(Runtime);
        IsLevelResolved = true;
        PlayerLevel = PlayerLevelPlay.In(Scene);
        if (!PlayingLevel.SavedIsNumber)
            Log.Write($"level set-up: saved \"Level\" '{PlayingLevel.SavedText}' is not a number; playing level 1");
        var n = PlayingLevel.Saved;
        ActivateLevel(PlayingLevel.Played - 1);
        if (PlayerLevel is { } player)
        {
            LevelTime = player.TimeLimit;
            Prefs.SetInt(PrefKeys.CheckPoint, player.Gates);
        }
        else if (n is >= 1 and <= CourseInfo.LevelCount)
        {
            // Level n sits at index n - 1, so level 3 reads LevelsTime[2]. A saved number outside
            // the range keeps the builder's LevelTime and the gate count already in Prefs.
            LevelTime = settings.LevelsTime[n - 1];
            Prefs.SetInt(PrefKeys.CheckPoint, CourseInfo.GatesOf(n));
        }

        var dashboard = FindFirst<DashboardButton>();
        if (dashboard is null)
            Log.Write("level set-up: no dashboard button in the scene");
        else
            dashboard.Click();

        ControlCanvas = FindWithTag(Tags.Player);
        GamePlayCanvas = FindWithTag(Tags.UI);
        if (GamePlayCanvas is null)
        {
            Log.Write("level set-up: no canvas tagged \"UI\"; panels, countdown and loading bar are off");
            return;
        }

        TimeDisplay = GamePlayCanvas.FindChild("TimeBar")?.GetComponentInChildren<Text>();
        if (GamePlayCanvas.ChildCount > 4)
        {
            Loading = GamePlayCanvas.GetChild(4);
            // Found by position, not name: the bar's image is child 0 of child 0, the text is
            // child 2. Reordering the panel breaks this; too few children just leave null.
            LoadingBar = Loading.ChildCount > 0 && Loading.GetChild(0).ChildCount > 0 ? Loading.GetChild(0).GetChild(0).GetComponent<Image>() : null;
            LoadingBarTex = Loading.ChildCount > 2 ? Loading.GetChild(2).GetComponent<Text>() : null;
        }
        else
        {
            Log.Write("level set-up: the canvas has no loading panel at child 4");
        }
    }

    protected override void Started()
    {
        ApplySavedControlType();

        if (Settings.Instance(Runtime).UseTime)
            RunRoutine(LevelTimeDisplay(LevelTime));
        else if (TimeDisplay is not null)
            TimeDisplay.Enabled = false;
    }

    private void FillLevels()
    {
        Levels.Clear();
        var parent = Find("Levels");
        if (parent is null)
        {
            Log.Write("level set-up: no active \"Levels\" object; no level is activated");
            return;
        }

        Levels.AddRange(parent.Children);
    }

    private void ActivateLevel(int index)
    {
        // Looks for the parent again so that a missing "Levels", already logged by FillLevels, is
        // not reported twice.
        if (index >= 0 && index < Levels.Count)
            Levels[index].SetActive(true);
        else if (Find("Levels") is not null)
            Log.Write($"level set-up: \"Levels\" has {Levels.Count} children, so level index {index} cannot be activated");
    }
}
