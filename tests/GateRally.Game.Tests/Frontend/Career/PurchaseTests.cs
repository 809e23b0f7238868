/*
 * Plays through the career menu's vehicle, mode and level shops as a player does: show an item,
 * press to buy, confirm, and read the result dialog. Coins and ownership keys go into the store
 * before the menu opens, because the locks and the coin text are set at start. The tests then
 * compare the store, the dialog text, the buttons and the coin text. Vehicle tests share OnVehicle
 * and BuyShownVehicle, while the mode and level tests build their own menus and switch the screen
 * on directly.
 */
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.Frontend.MenuKit;
using GateRally.Game.World;

namespace GateRally.Game.Tests.Frontend.Career;

/// <summary>
/// Buying vehicles, modes and levels with coins: the vehicle shop's balance falls back to 50, the mode and
/// level shop's to 0; a balance equal to the price succeeds; a purchase never drives "Coins" below 0.
/// </summary>
public sealed class PurchaseTests
{
    /// <summary>
    /// Opens the vehicle screen from the main menu and presses the next arrow index times, starting
    /// from vehicle 0. With coins null the key stays absent, which the shops treat differently from
    /// a stored 0 or 50. The caller disposes the menu.
    /// </summary>
    private static CareerMenu OnVehicle(int index, int? coins = null)
    {
        var menu = new CareerMenu(before: h =>
        {
            if (coins is { } c)
                h.Store.SetInt(PrefKeys.Coins, c);
        });
        menu.Press(menu.MainMenu.GetChild(0));
        for (var i = 0; i < index; i++)
            menu.Press(menu.CarSelection.GetChild(0));
        return menu;
    }

    /// <summary>
    /// The vehicle on show must still be locked: child 2 then opens the confirmation, and child 1
    /// of that dialog carries out the purchase.
    /// </summary>
    private static void BuyShownVehicle(CareerMenu menu)
    {
        menu.Press(menu.CarSelection.GetChild(2));
        menu.Press(menu.CarConfirmation.GetChild(1));
    }

    /// <summary>
    /// A row that fails has -1 for the balance afterwards, which is not read. For example, vehicle
    /// 2 costs 3000, so 2500 fails and 3100 leaves 100; 1999 is one coin short for vehicle 1.
    /// </summary>
    [Theory]
    [InlineData(1, null, false, -1)] // empty store: the shop sees 50 against 2000
    [InlineData(1, 1999, false, -1)]
    [InlineData(1, 2000, true, 0)] // a balance equal to the price leaves 0
    [InlineData(2, 2500, false, -1)]
    [InlineData(2, 3100, true, 100)]
    [InlineData(3, null, true, 50)] // free vehicles still write the unchanged balance, 50 from the default
    [InlineData(4, 0, true, 0)]
    [InlineData(6, 10, true, 10)]
    public void VehiclePurchase_PaysThePriceOrFailsWithoutWriting(int index, int? coins, bool bought, int after)
    {
        using var menu = OnVehicle(index, coins);
        BuyShownVehicle(menu);

        var name = VehicleFleet.Names[index];
        var free = menu.CarResult.FindChild("Free")!;
        if (bought)
        {
            Assert.Equal(name + " Unlocked Successfully", CareerMenu.TextOf(menu.CarResult));
            Assert.Equal("Unlocked", menu.Store.GetString(PrefKeys.VehicleOwned(index)));
            // The fallback of -1 exposes a key that was never written; a fallback of 0 would hide
            // that in the rows that end at 0.
            Assert.Equal(after, menu.Store.GetInt(PrefKeys.Coins, -1));
            Assert.Equal("Select", menu.SelectLabel);
            Assert.False(free.ActiveSelf);
            Assert.Equal(after.ToString(), menu.CoinsText);
        }
        else
        {
            Assert.Equal("Failed !! Not Enough Coins.", CareerMenu.TextOf(menu.CarResult));
            Assert.True(free.ActiveSelf, "a failed purchase offers the rewarded video");
            Assert.False(menu.Store.HasKey(PrefKeys.VehicleOwned(index)));
            // Null on both sides means the key is still absent, so a failed purchase may not even
            // write the default balance.
            Assert.Equal(coins, menu.Store.HasKey(PrefKeys.Coins) ? menu.Store.GetInt(PrefKeys.Coins) : null);
            Assert.Equal("Locked", menu.SelectLabel);
        }
    }

    [Fact]
    public void VehicleHints_FollowTheTable_AndClearOnceTheVehicleIsOpen()
    {
        using var menu = OnVehicle(0);
        // The entry at i belongs to vehicle i. The first one only fills the place of vehicle 0,
        // and the loop starts after it.
        string[] hints = ["", "Buy For 2000 Coins", "Buy For 3000 Coins", "Available after 5th Level", "Available after 6th Level"];
        for (var i = 1; i < hints.Length; i++)
        {
            menu.Press(menu.CarSelection.GetChild(0));
            Assert.Equal(hints[i], menu.Hint);
        }

        menu.Press(menu.CarSelection.GetChild(0)); // vehicle 5 writes no hint: the previous one stays while it is locked
        Assert.Equal(hints[4], menu.Hint);
        // The value here is "x" rather than "Unlocked", and the vehicle still counts as open. The
        // two presses go from 5 to 4 and back to 5, so that the hint is drawn again from the
        // changed store.
        menu.Host.Store.SetString(PrefKeys.VehicleOwned(5), "x");
        menu.Press(menu.CarSelection.GetChild(1));
        menu.Press(menu.CarSelection.GetChild(0));
        Assert.Equal("", menu.Hint);
    }

    [Fact]
    public void Arrows_HideAtTheEnds_AndTheIndexStays()
    {
        using var menu = OnVehicle(0);
        var next = menu.CarSelection.FindChild("Next")!;
        var previous = menu.CarSelection.FindChild("Previous")!;
        Assert.False(previous.ActiveSelf);
        Assert.True(next.ActiveSelf);

        // Starting at index 0, Count - 1 presses land exactly on the last vehicle, where the next
        // arrow disappears.
        for (var i = 0; i < VehicleFleet.Count - 1; i++)
            menu.Press(next);
        Assert.False(next.ActiveSelf);
        Assert.True(previous.ActiveSelf);
        Assert.Equal(VehicleFleet.Count - 1, DataLoader.Instance(menu.Host.Runtime).CurrentActiveCarIndex);
        // Comparing the list of active names proves that the earlier vehicles were switched off as
        // well as that the last one is shown.
        Assert.Equal([VehicleFleet.Names[^1]], DataLoader.Instance(menu.Host.Runtime).Cars.Where(c => c.ActiveSelf).Select(c => c.Name));
    }

    /// <summary>
    /// Prices are 1000, 2000 and 3000, so 5000 less Forest's 3000 leaves 2000 and 1999 is one coin
    /// short for Snow.
    /// </summary>
    [Theory]
    [InlineData("Desert", null, false, -1)] // no key: the mode shop sees 0, though the coin text shows 50
    [InlineData("Desert", 1000, true, 0)]
    [InlineData("Snow", 1999, false, -1)]
    [InlineData("Forest", 5000, true, 2000)]
    public void ModePurchase_OpensTheModeOrFails(string mode, int? coins, bool bought, int after)
    {
        using var menu = new CareerMenu(before: h =>
        {
            if (coins is { } c)
                h.Store.SetInt(PrefKeys.Coins, c);
        });
        Assert.Equal((coins ?? 50).ToString(), menu.CoinsText);
        var tile = menu.ModeButton(mode).GetComponent<Button>()!;
        Assert.False(tile.Interactable, "a locked mode cannot be chosen");
        Assert.True(menu.UnlockButton(mode).ActiveSelf);
        menu.ModeSelection.SetActive(true);

        menu.Press(menu.UnlockButton(mode));
        var price = mode switch { "Desert" => 1000, "Snow" => 2000, _ => 3000 };
        Assert.Equal($"You want to unlock {mode} for {price} ?", CareerMenu.TextOf(menu.ModeConfirmation));
        menu.Press(menu.ModeConfirmation.GetChild(1));

        Assert.Equal(bought, tile.Interactable);
        Assert.Equal(!bought, menu.UnlockButton(mode).ActiveSelf);
        Assert.Equal(!bought, menu.ModeResult.FindChild("Free")!.ActiveSelf);
        Assert.Equal(bought ? mode + " Unlocked Successfully" : "Failed !! Not Enough Coins.", CareerMenu.TextOf(menu.ModeResult));
        // A mode is stored under its own name, without a prefix from PrefKeys, and an absent key
        // reads as an empty string.
        Assert.Equal(bought ? "Unlocked" : "", menu.Store.GetString(mode));
        Assert.Equal(bought ? after : coins, menu.Store.HasKey(PrefKeys.Coins) ? menu.Store.GetInt(PrefKeys.Coins) : null);
    }

    /// <summary>
    /// Buys and chooses within one opening of the menu, so the tile has to become pressable without
    /// a reload of the scene. The result dialog is closed with OK before the tile is pressed.
    /// </summary>
    [Fact]
    public void BoughtMode_CanBeChosenAtOnce()
    {
        using var menu = new CareerMenu(before: h => h.Store.SetInt(PrefKeys.Coins, 1000));
        menu.ModeSelection.SetActive(true);
        menu.Press(menu.UnlockButton("Desert"));
        menu.Press(menu.ModeConfirmation.GetChild(1));
        menu.Press(menu.ModeResult.FindChild("OK")!);

        menu.Press(menu.ModeButton("Desert"));

        Assert.Equal("Desert", menu.Store.GetString("Mode"));
        Assert.True(menu.LevelSelection.ActiveSelf);
    }

    /// <summary>
    /// Levels 2 to openUpTo start open, so the shop must offer openUpTo + 1; with 1 the loop writes
    /// no key and level 2 is next. Levels up to 10 cost 200, so 150 coins fail for level 6, and
    /// level 15 leaves 30 coins as they were.
    /// </summary>
    [Theory]
    [InlineData(1, null, false, -1, "2", 200)] // empty store: the level shop sees 0
    [InlineData(1, 200, true, 0, "2", 200)] // equal balance leaves 0
    [InlineData(5, 150, false, -1, "6", 200)]
    [InlineData(10, null, true, 0, "11", 0)] // levels 11 to 15 are free: "Coins" is written as 0, and the display follows
    [InlineData(14, 30, true, 30, "15", 0)]
    public void LevelPurchase_OpensTheNextLockedLevel(int openUpTo, int? coins, bool bought, int after, string next, int price)
    {
        using var menu = new CareerMenu(before: h =>
        {
            for (var n = 2; n <= openUpTo; n++)
                h.Store.SetString(PrefKeys.LevelOpen(n), "unlocked");
            if (coins is { } c)
                h.Store.SetInt(PrefKeys.Coins, c);
        });
        menu.LevelSelection.SetActive(true);
        var unlock = menu.LevelSelection.FindChild("UnlockLevel")!;
        var level = int.Parse(next);
        Assert.False(menu.LevelButton(level).GetComponent<Button>()!.Interactable);

        menu.Press(unlock);
        Assert.Equal($"You want to unlock Level {next} for {price} ?", CareerMenu.TextOf(menu.LevelConfirmation));
        menu.Press(menu.LevelConfirmation.GetChild(1));

        Assert.Equal(bought ? $"Level {next} Unlocked Successfully" : "Failed !! Not Enough Coins.", CareerMenu.TextOf(menu.ModeResult));
        // Levels store "unlocked" in lower case, whereas vehicles and modes store "Unlocked".
        Assert.Equal(bought ? "unlocked" : "", menu.Store.GetString(PrefKeys.LevelOpen(level)));
        Assert.Equal(bought, menu.LevelButton(level).GetComponent<Button>()!.Interactable);
        Assert.Equal(bought ? after : coins, menu.Store.HasKey(PrefKeys.Coins) ? menu.Store.GetInt(PrefKeys.Coins) : null);
        // Checked only after a purchase, since a failed row has no balance to compare: with an
        // empty store the text shows 50 while the level shop sees 0.
        if (bought)
            Assert.Equal(after.ToString(), menu.CoinsText);
    }

    /// <summary>
    /// With levels 2 to 14 open, the first press finds level 15, which is free and so needs no
    /// coins in the store. The second press searches again, finds no locked level, and hides the
    /// button instead of opening the confirmation.
    /// </summary>
    [Fact]
    public void LastLevelBought_TheNextPressFindsNothing_AndHidesTheButton()
    {
        using var menu = new CareerMenu(before: h =>
        {
            for (var n = 2; n <= 14; n++)
                h.Store.SetString(PrefKeys.LevelOpen(n), "unlocked");
        });
        menu.LevelSelection.SetActive(true);
        var unlock = menu.LevelSelection.FindChild("UnlockLevel")!;
        menu.Press(unlock);
        menu.Press(menu.LevelConfirmation.GetChild(1));
        menu.Press(menu.ModeResult.FindChild("OK")!);
        Assert.True(unlock.ActiveSelf, "the scan is not repeated after a purchase");

        menu.Press(unlock);

        Assert.False(unlock.ActiveSelf);
        Assert.False(menu.LevelConfirmation.ActiveSelf);
    }

    /// <summary>
    /// The search ends at the offered number of levels: with 7 offered and 2 to 7 open, the missing
    /// key of level 8 must not keep the button visible.
    /// </summary>
    [Theory]
    [InlineData(15, 15)] // every level open
    [InlineData(7, 7)] // every offered level open; level 8 is beyond the menu
    public void NothingLeftToUnlock_HidesTheButtonAtStart(int totalLevels, int openUpTo)
    {
        using var menu = new CareerMenu(CareerMenu.With(totalLevels: totalLevels), h =>
        {
            for (var n = 2; n <= openUpTo; n++)
                h.Store.SetString(PrefKeys.LevelOpen(n), "unlocked");
        });

        Assert.False(menu.LevelSelection.FindChild("UnlockLevel")!.ActiveSelf);
    }

    /// <summary>
    /// Buying a level applies the locks afresh from the store. Level 5 is open at start because
    /// locking is off, but it has no key, so the purchase of level 2 locks it.
    /// </summary>
    [Fact]
    public void LevelPurchase_WithLockLevelsOff_StillLocksEveryEmptyLevel()
    {
        using var menu = new CareerMenu(CareerMenu.With(lockLevels: false), h => h.Store.SetInt(PrefKeys.Coins, 500));
        Assert.True(menu.LevelButton(5).GetComponent<Button>()!.Interactable, "no locks at start without LockLevels");
        menu.LevelSelection.SetActive(true);

        menu.Press(menu.LevelSelection.FindChild("UnlockLevel")!);
        menu.Press(menu.LevelConfirmation.GetChild(1));

        Assert.True(menu.LevelButton(2).GetComponent<Button>()!.Interactable);
        Assert.False(menu.LevelButton(5).GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void CoinsNeverGoBelowZero_OverASpreeOfPurchases()
    {
        using var menu = new CareerMenu(before: h => h.Store.SetInt(PrefKeys.Coins, 2300));
        var unlock = menu.LevelSelection.FindChild("UnlockLevel")!;
        menu.LevelSelection.SetActive(true);
        // Fourteen rounds cover levels 2 to 15. The button stays visible after the last purchase,
        // so the break only matters if it hides sooner.
        for (var i = 0; i < 14; i++)
        {
            if (!unlock.ActiveSelf)
                break;
            menu.Press(unlock);
            menu.Press(menu.LevelConfirmation.GetChild(1));
            menu.Press(menu.ModeResult.FindChild("OK")!);
            Assert.InRange(menu.Store.GetInt(PrefKeys.Coins), 0, 2300);
        }

        menu.LevelSelection.SetActive(false);
        menu.ModeSelection.SetActive(true);
        // With 500 coins left all three modes are refused, so the balance has to come through
        // three failed purchases unchanged.
        foreach (var mode in new[] { "Desert", "Snow", "Forest" })
        {
            menu.Press(menu.UnlockButton(mode));
            menu.Press(menu.ModeConfirmation.GetChild(1));
            menu.Press(menu.ModeResult.FindChild("OK")!);
            Assert.InRange(menu.Store.GetInt(PrefKeys.Coins), 0, 2300);
        }

        // 9 levels at 200 and 5 free ones leave 500: Desert's 1000 does not fit.
        Assert.Equal(500, menu.Store.GetInt(PrefKeys.Coins));
        Assert.Equal("", menu.Store.GetString("Desert"));
        Assert.Equal("unlocked", menu.Store.GetString(PrefKeys.LevelOpen(15)));
    }
}
