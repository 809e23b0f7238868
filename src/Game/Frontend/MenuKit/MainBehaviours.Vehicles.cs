using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

public sealed partial class MainBehaviours
{
    public const string SelectLabel = "Select";
    public const string LockedLabel = "Locked";
    public const string NotEnoughCoins = "Failed !! Not Enough Coins.";

    /// <summary>Balance the vehicle shop sees while no "Coins" key exists.</summary>
    public const int ShopDefaultCoins = 50;

    private Text SelectText => D.SelectButton.FindChild("Text")!.GetComponent<Text>()!;

    /// <summary>Shows the saved vehicle and its lock state (start-up, when vehicle selection is on).</summary>
    public void CarSelectionInitialize()
    {
        var saved = Prefs.GetInt(PrefKeys.Vehicle);
        D.CurrentActiveCarIndex = saved;
        if (saved < 0 || saved >= D.Cars.Length)
        {
            // Shown as vehicle 0 but not written back: only Select saves a choice.
            Log.Write($"career menu: saved \"Vehicle\" {Number(saved)} is outside the {Number(D.Cars.Length)} vehicles; showing vehicle 0");
            D.CurrentActiveCarIndex = 0;
        }

        D.Cars[D.CurrentActiveCarIndex].SetActive(true);
        CarsLocker();
        if (D.CurrentActiveCarIndex == 0)
            D.InfoText.Value = "";
    }

    /// <summary>
    /// The select button's label is the lock state of the vehicle on show; nothing else records it. A vehicle
    /// bought in the garage counts as open here too.
    /// </summary>
    public void CarsLocker()
    {
        var i = D.CurrentActiveCarIndex;
        var open = FleetOwnership.IsOwned(Prefs, i, FleetOwnership.GarageName(Runtime, i));
        SelectText.Value = open ? SelectLabel : LockedLabel;
        SelectText.FontSize = open ? 20 : 15;
    }

    public void Next()
    {
        if (D.CurrentActiveCarIndex < D.Cars.Length - 1)
            D.CurrentActiveCarIndex++;
        CarsLocker();
        HideInactiveCarsAndShowActiveOnly();
    }

    public void Previous()
    {
        if (D.CurrentActiveCarIndex > 0)
            D.CurrentActiveCarIndex--;
        CarsLocker();
        HideInactiveCarsAndShowActiveOnly();
    }

    public void HideInactiveCarsAndShowActiveOnly()
    {
        for (var i = 0; i < D.Cars.Length; i++)
            D.Cars[i].SetActive(i == D.CurrentActiveCarIndex);
        if (Hint(D.CurrentActiveCarIndex) is { } hint)
            D.InfoText.Value = hint;
    }

    /// <summary>Each frame while the vehicle screen is up: the hint only for a locked vehicle, arrows only where there is more.</summary>
    public void HideNextPreviousButton()
    {
        if (SelectText.Value == SelectLabel)
            D.InfoText.Value = "";
        D.CarSelection.FindChild("Next")!.SetActive(D.CurrentActiveCarIndex < D.Cars.Length - 1);
        D.CarSelection.FindChild("Previous")!.SetActive(D.CurrentActiveCarIndex > 0);
    }

    public void SaveSelectedVehicleAndAds()
    {
        if (SelectText.Value == SelectLabel)
        {
            Prefs.SetInt(PrefKeys.Vehicle, D.CurrentActiveCarIndex);
            // The game scene switches on the vehicle "bikeindex" names, so the choice must land there too.
            Prefs.SetInt(PrefKeys.BikeIndex, D.CurrentActiveCarIndex);
            D.StaticCamera.SetActive(false);
            D.DynamicCamera.SetActive(true);
            D.CarSelection.SetActive(false);
            (Settings.Instance(Runtime).UseModeSelection ? D.ModeSelection : D.LevelSelection).SetActive(true);
        }
        else
        {
            D.CarConfirmation.SetActive(true);
            D.CarConfirmation.GetChild(0).GetComponent<Text>()!.Value =
                "You want to unlock " + D.Cars[D.CurrentActiveCarIndex].Name + " for " + Number(CarPrice()) + " ?";
        }
    }

    public void UnlockCarViaCoin()
    {
        var balance = Prefs.GetInt(PrefKeys.Coins, ShopDefaultCoins);
        var price = CarPrice();
        D.CarResult.SetActive(true);
        var text = D.CarResult.GetChild(0).GetComponent<Text>()!;
        var free = D.CarResult.FindChild("Free")!;
        if (balance - price < 0)
        {
            text.Value = NotEnoughCoins;
            free.SetActive(true);
            return;
        }

        free.SetActive(false);
        // Unlock and payment are saved together: a crash between them must leave both or neither.
        var garageName = FleetOwnership.GarageName(Runtime, D.CurrentActiveCarIndex);
        Prefs.Batch(b =>
        {
            b.SetString(PrefKeys.VehicleOwned(D.CurrentActiveCarIndex), "Unlocked");
            // Owned in the garage too: one fleet, whichever shop sold it.
            if (garageName is not null)
                b.SetInt(GarageManager.OwnershipKey(garageName), 1);
            text.Value = D.Cars[D.CurrentActiveCarIndex].Name + " Unlocked Successfully";
            CarsLocker();
            b.SetInt(PrefKeys.Coins, balance - price);
        });
        CareerRewards.UpdateCoins(Scene);
    }

    /// <summary>Price of the vehicle on show, in coins.</summary>
    private int CarPrice() => CarPrice(D.CurrentActiveCarIndex);

    /// <summary>The career table's price of vehicle <paramref name="index"/>; 0 where it asks none. The garage charges the same.</summary>
    public static int CarPrice(int index) => index switch
    {
        1 => 2000,
        2 => 3000,
        _ => 0,
    };

    /// <summary>Hint under vehicle <paramref name="index"/>; null leaves the text as it is.</summary>
    private static string? Hint(int index) => index switch
    {
        0 => "",
        1 => "Buy For 2000 Coins",
        2 => "Buy For 3000 Coins",
        3 => "Available after 5th Level",
        4 => "Available after 6th Level",
        _ => null,
    };

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
