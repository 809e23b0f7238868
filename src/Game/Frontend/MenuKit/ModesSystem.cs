using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// Buying locked modes and the next locked level with coins. Its references are set by the layout; every
/// handler is bound there too. The pressed button (the pointer's selected object) names the mode.
/// </summary>
public sealed class ModesSystem : Component
{
    public SceneObject ModeSelection = null!;

    /// <summary>The lockable mode buttons; a button's name is the mode and its unlock key.</summary>
    public SceneObject[] Modes = [];

    /// <summary>One unlock button per entry of <see cref="Modes"/>, same index and name.</summary>
    public SceneObject[] UnlockButtons = [];

    public SceneObject ModeConfirmationDialog = null!;
    public SceneObject ModeResultDialog = null!;
    public SceneObject LevelSelection = null!;
    public SceneObject LevelConfirmationDialog = null!;
    public SceneObject UnlockLevelButton = null!;
    public string ModeToUnlock = "";
    public string NextLevelToUnlock = "";

    /// <summary>The references come from the menu kit's set-up, which runs in creation steps, so this waits for the start step.</summary>
    protected override void Started()
    {
        if (UI_Manager.Instance(Runtime) is not { IsSetUp: true })
            return;
        checkModeStatus();
        if (!ScanLevels())
            UnlockLevelButton.SetActive(false);
    }

    public void StoreMode()
    {
        Prefs.SetString(PrefKeys.Mode, Selected());
        ModeSelection.SetActive(false);
        LevelSelection.SetActive(true);
    }

    public void StoreModeToUnlock()
    {
        ModeConfirmationDialog.SetActive(true);
        var name = Selected();
        TextOn(ModeConfirmationDialog).Value = "You want to unlock " + name + " for " + Number(GetModePrice(name)) + " ?";
        ModeToUnlock = name;
    }

    public void unlockMode()
    {
        var balance = Prefs.GetInt(PrefKeys.Coins);
        var price = GetModePrice(ModeToUnlock);
        if (!Pay(balance, price))
            return;
        // Unlock and payment are saved together: a crash between them must leave both or neither.
        Prefs.Batch(b =>
        {
            b.SetString(ModeToUnlock, "Unlocked");
            TextOn(ModeResultDialog).Value = ModeToUnlock + " Unlocked Successfully";
            checkModeStatus();
            b.SetInt(PrefKeys.Coins, balance - price);
        });
        CareerRewards.UpdateCoins(Scene);
    }

    public void GetLevelToUnlock()
    {
        if (!ScanLevels())
        {
            UnlockLevelButton.SetActive(false);
            return;
        }

        LevelConfirmationDialog.SetActive(true);
        TextOn(LevelConfirmationDialog).Value = "You want to unlock Level " + NextLevelToUnlock + " for " + Number(GetLevelPrice(NextLevelToUnlock)) + " ?";
    }

    public void UnlockLevel()
    {
        var balance = Prefs.GetInt(PrefKeys.Coins);
        var price = GetLevelPrice(NextLevelToUnlock);
        if (!Pay(balance, price))
            return;
        // As for a mode: the level opens and is paid for in one saved change.
        Prefs.Batch(b =>
        {
            b.SetString(PrefKeys.Level + NextLevelToUnlock, PrefKeys.Unlocked);
            // The career plays the stunt course: the main menu's stunt counter opens the bought level too.
            if (LevelNumber.TryParse(NextLevelToUnlock, out var bought) && bought > Prefs.GetInt(PrefKeys.Lock1, 0))
                b.SetInt(PrefKeys.Lock1, bought);
            MainBehaviours.Instance(Runtime).Locker();
            TextOn(ModeResultDialog).Value = "Level " + NextLevelToUnlock + " Unlocked Successfully";
            b.SetInt(PrefKeys.Coins, balance - price);
        });
        CareerRewards.UpdateCoins(Scene);
    }

    /// <summary>Shows the result dialog; on too small a balance says so with its "Free" offer and returns false.</summary>
    private bool Pay(int balance, int price)
    {
        ModeResultDialog.SetActive(true);
        var free = ModeResultDialog.FindChild("Free")!;
        if (balance - price < 0)
        {
            TextOn(ModeResultDialog).Value = MainBehaviours.NotEnoughCoins;
            free.SetActive(true);
            return false;
        }

        free.SetActive(false);
        return true;
    }

    private void checkModeStatus()
    {
        for (var i = 0; i < Modes.Length; i++)
        {
            var open = Prefs.GetString(Modes[i].Name) != "";
            Modes[i].GetComponent<Button>()!.Interactable = open;
            UnlockButtons[i].SetActive(!open);
        }
    }

    /// <summary>
    /// The first level from 2 whose key is empty, into <see cref="NextLevelToUnlock"/>; false when every level
    /// of the menu is open (the first empty key is one past the last level, or none is empty).
    /// </summary>
    private bool ScanLevels()
    {
        var last = DataLoader.Instance(Runtime).Levels.Length + 2;
        for (var n = 2; n <= last; n++)
        {
            if (Prefs.GetString(PrefKeys.LevelOpen(n)) != "")
                continue;
            NextLevelToUnlock = Number(n);
            return n != last;
        }

        return false;
    }

    private static int GetModePrice(string mode) => mode switch
    {
        ModeTheme.DesertMode => 1000,
        ModeTheme.SnowMode => 2000,
        ModeTheme.ForestMode => 3000,
        _ => 0,
    };

    /// <summary>A themed mode's price as its unlock button shows it.</summary>
    public static string PriceText(string mode) => Number(GetModePrice(mode));

    private static int GetLevelPrice(string level) => level switch
    {
        "2" or "3" or "4" or "5" or "6" or "7" or "8" or "9" or "10" => 200,
        _ => 0,
    };

    private string Selected() => Runtime.Pointer.Selected?.Name ?? "";

    private static Text TextOn(SceneObject dialog) => dialog.GetChild(0).GetComponent<Text>()!;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
