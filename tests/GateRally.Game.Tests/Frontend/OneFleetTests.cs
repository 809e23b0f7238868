/*
 * Checks that the garage and the career menu agree on ownership, prices, levels and the driven
 * vehicle. The two screens meet only through the saved store, so a typical test seeds it in the
 * `before` callback, presses widgets on one screen, asserts the stored keys, then loads another
 * scene on the same host and reads what it shows. The steps after a scene load matter, because the
 * new screen needs frames before it is read. The helpers bring either shop to a given vehicle
 * index.
 */
using GateRally.Game.Play;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Frontend.MenuKit;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.World;

namespace GateRally.Game.Tests.Frontend;

/// <summary>
/// The garage and the career menu sell the same fleet: a vehicle bought in one is owned in the other, at the
/// same price; a level bought in the career opens on the main menu; every screen says which vehicle you drive.
/// </summary>
public sealed class OneFleetTests
{
    /// <summary>
    /// Replaces the running scene on the same host, so the store written by the previous screen
    /// carries over, and returns that host so the call can be nested in Manager.
    /// </summary>
    private static HeadlessHost Garage(HeadlessHost host)
    {
        host.Runtime.LoadScene(GameScenes.Garage);
        host.Step(2);
        return host;
    }

    private static GarageManager Manager(HeadlessHost host) => host.Scene.FindFirst<GarageManager>()!;

    private static void ShowInGarage(GarageManager g, int index)
    {
        // Stops only on an exact match, so the index must be one that Next can reach; any other
        // value would loop without end.
        while (g.bikeIndex != index)
            g.Next();
    }

    private static void ShowInCareer(CareerMenu menu, int index)
    {
        // The first press leaves the main menu for the vehicle selection. The presses after it
        // count from vehicle 0, so index 2 takes two of them, whatever vehicle is saved as driven.
        menu.Press(menu.MainMenu.GetChild(0));
        for (var i = 0; i < index; i++)
            menu.Press(menu.CarSelection.GetChild(0));
    }

    /// <summary>
    /// Inactive children are searched too, so the caption can be read from a screen that is hidden
    /// at that moment.
    /// </summary>
    private static string Driven(Engine.SceneObject screen) =>
        screen.GetComponentInChildren<DrivenVehicleLabel>(includeInactive: true)!.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void BoughtInTheGarage_IsOwnedInTheCareerMenu(int index)
    {
        // The coins are stored before the menu starts, and are plenty, so a failed purchase cannot
        // be put down to the balance.
        using var menu = new CareerMenu(before: h => h.Store.SetInt(PrefKeys.Coins, 10000));
        var g = Manager(Garage(menu.Host));
        ShowInGarage(g, index);
        menu.Host.Press(g.buyButton.SceneObject);

        // Ownership is kept under two keys: the garage's is the vehicle name plus "Ownd" with the
        // value 1, the career's goes by index with the value "Unlocked". One purchase has to write
        // both.
        Assert.Equal(1, menu.Store.GetInt(g.bikes[index].bikeName + "Ownd"));
        Assert.Equal("Unlocked", menu.Store.GetString(PrefKeys.VehicleOwned(index)));
        // The career scene is loaded afresh, so the label below comes from what was saved and not
        // from state held before the purchase.
        menu.Host.Runtime.LoadScene(GameScenes.CareerMenu);
        menu.Host.Step(3);
        ShowInCareer(menu, index);
        Assert.Equal(MainBehaviours.SelectLabel, menu.SelectLabel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)] // free in the career
    public void BoughtInTheCareerMenu_IsOwnedInTheGarage(int index)
    {
        using var menu = new CareerMenu(before: h => h.Store.SetInt(PrefKeys.Coins, 10000));
        ShowInCareer(menu, index);
        // Widgets are found by child position, so reordering them in the scene breaks this test.
        // Child 2 starts a purchase for a vehicle not yet owned, and child 1 of the confirmation
        // accepts it.
        menu.Press(menu.CarSelection.GetChild(2));
        menu.Press(menu.CarConfirmation.GetChild(1));

        var name = Bike.Instance(menu.Host.Runtime).bikesStructs[index].bikeName;
        Assert.Equal("Unlocked", menu.Store.GetString(PrefKeys.VehicleOwned(index)));
        Assert.Equal(1, menu.Store.GetInt(name + "Ownd"));
        var g = Manager(Garage(menu.Host));
        ShowInGarage(g, index);
        Assert.True(g.selectButton.Interactable, $"{name}, bought in the career, can be selected in the garage");
        Assert.False(g.buyButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OwnedByEitherKeyAlone_IsOwnedInBothShops()
    {
        // Saved progress from before the shops agreed: one key each.
        using var menu = new CareerMenu(before: h =>
        {
            // Vehicle 1 gets only the garage's key and vehicle 2 only the career's, so each shop
            // has to honour the key it does not write under its own scheme.
            h.Store.SetInt("SedanOwnd", 1);
            h.Store.SetString(PrefKeys.VehicleOwned(2), "Unlocked");
        });
        ShowInCareer(menu, 1);
        Assert.Equal(MainBehaviours.SelectLabel, menu.SelectLabel);
        var g = Manager(Garage(menu.Host));
        Assert.True(g.IsOwned(1) && g.IsOwned(2));
        // Vehicle 3 has neither key and shows that IsOwned does not simply accept everything.
        Assert.False(g.IsOwned(3));
    }

    [Fact]
    public void GarageCatalogue_AsksTheCareerPrice_WhereTheCareerTableHasOne()
    {
        using var host = new HeadlessHost(new Engine.SceneList());
        var bikes = Bike.Instance(host.Runtime).bikesStructs;
        var priced = 0;
        for (var i = 0; i < bikes.Length; i++)
        {
            // A career price of 0 or less means there is nothing to compare with, so the garage
            // may ask what it likes for that vehicle.
            if (MainBehaviours.CarPrice(i) <= 0)
                continue;
            priced++;
            Assert.True(MainBehaviours.CarPrice(i) == bikes[i].bikePrice,
                $"{bikes[i].bikeName}: the garage asks {bikes[i].bikePrice}, the career {MainBehaviours.CarPrice(i)}");
        }

        // Keeps the loop from passing without having compared anything; pricing another vehicle in
        // the career table means changing this count.
        Assert.Equal(2, priced);
    }

    [Fact]
    public void LevelBoughtInTheCareer_OpensOnTheMainMenu()
    {
        using var menu = new CareerMenu(before: h =>
        {
            // Level 2 is already open under both schemes, which makes level 3 the next one for
            // sale.
            h.Store.SetInt(PrefKeys.Coins, 1000);
            h.Store.SetInt(PrefKeys.Lock1, 2);
            h.Store.SetString(PrefKeys.LevelOpen(2), "unlocked");
        });
        menu.LevelSelection.SetActive(true);
        menu.Press(menu.LevelSelection.FindChild("UnlockLevel")!);
        menu.Press(menu.LevelConfirmation.GetChild(1));
        Assert.Equal("unlocked", menu.Store.GetString(PrefKeys.LevelOpen(3)));

        menu.Host.Runtime.LoadScene(GameScenes.MainMenu);
        menu.Host.Step(2);

        var play = menu.Host.Scene.FindFirst<PlayGame>()!;
        // The overlay arrays count from 0, so index 2 covers level 3. The City overlay at the same
        // index must stay, since the purchase belongs to the stunt course alone.
        Assert.False(play.lockedImage1[2].ActiveSelf, "Stunt 3, bought in the career, shows open");
        Assert.True(play.lockedImage1[3].ActiveSelf, "Stunt 4 is still locked");
        Assert.True(play.lockedImage[2].ActiveSelf, "the City Course is not the career's");
    }

    [Fact]
    public void CareerLevelPurchase_NeverLowersTheStuntCounter()
    {
        using var menu = new CareerMenu(before: h =>
        {
            h.Store.SetInt(PrefKeys.Coins, 1000);
            // The counter is at 9 while no career level key is set, so the career sells level 2.
            // Storing that low number as the counter would lock stunts 3 to 9 again on the main
            // menu.
            h.Store.SetInt(PrefKeys.Lock1, 9);
        });
        menu.LevelSelection.SetActive(true);
        menu.Press(menu.LevelSelection.FindChild("UnlockLevel")!);
        menu.Press(menu.LevelConfirmation.GetChild(1));

        Assert.Equal("unlocked", menu.Store.GetString(PrefKeys.LevelOpen(2)));
        Assert.Equal(9, menu.Store.GetInt(PrefKeys.Lock1));
    }

    [Fact]
    public void EveryScreen_SaysWhichVehicleYouDrive_AndACareerSelectShowsEverywhere()
    {
        using var menu = new CareerMenu(before: h =>
        {
            h.Store.SetInt(PrefKeys.BikeIndex, 1);
            // Vehicle 3 is owned beforehand, so the press on child 2 further down selects it
            // instead of asking for a purchase.
            h.Store.SetString(PrefKeys.VehicleOwned(3), "Unlocked");
        });
        Assert.Equal("You drive: Sedan", Driven(menu.MainMenu));
        ShowInCareer(menu, 3);
        // Browsing to vehicle 3 must not change the caption; only a select does.
        Assert.Equal("You drive: Sedan", Driven(menu.CarSelection));

        menu.Press(menu.CarSelection.GetChild(2));
        Assert.Equal(3, menu.Store.GetInt(PrefKeys.BikeIndex));
        // The selection screen is switched on again and given a frame, so its caption is read
        // after the new index was saved.
        menu.CarSelection.SetActive(true);
        menu.Host.Step();
        Assert.Equal("You drive: " + VehicleFleet.Names[3], Driven(menu.CarSelection));

        var garage = Garage(menu.Host);
        Assert.Equal("You drive: " + VehicleFleet.Names[3], garage.Scene.Find("Driven")!.GetComponent<Text>()!.Value);
        menu.Host.Runtime.LoadScene(GameScenes.MainMenu);
        menu.Host.Step(2);
        Assert.Equal("You drive: " + VehicleFleet.Names[3], menu.Host.Scene.FindFirst<ShowroomStand>()!.Caption!.Value);
    }
}
