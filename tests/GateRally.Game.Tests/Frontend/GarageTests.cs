/*
 * Drives the garage scene through its widgets and its manager, and judges the result by widget
 * state, stored keys, the log, platform requests and the current scene. Garage prepares the store,
 * starts the scene and steps once; Manager and Widget then look things up in the current scene,
 * and two shared assertions check ownership display and the bike on show. Ownership is a key made
 * of the bike's name and a suffix, and the chosen bike is a saved index, so most cases begin by
 * writing those keys. Scene changes and the status text are read only after a further step.
 */
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Scenes;

namespace GateRally.Game.Tests.Frontend;

/// <summary>The garage of the real scene list and catalogue: what it shows, sells, saves and where it leads.</summary>
public sealed class GarageTests
{
    // Prices of the shipped catalogue that the cases below lean on.
    private const int SedanPrice = 2000;

    /// <summary>
    /// Fills the store before Start, because the garage takes its opening bike, ownership and
    /// balance from it. A data folder lets two hosts share saved progress; a scene list of the
    /// test's own replaces the real one when neighbouring scenes or the catalogue must differ.
    /// </summary>
    private static HeadlessHost Garage(Action<HeadlessHost>? before = null, string? dataFolder = null, SceneList? scenes = null)
    {
        var host = new HeadlessHost(scenes ?? GameSceneList.Create(), dataFolder);
        before?.Invoke(host);
        host.Start(GameScenes.Garage);
        host.Step();
        return host;
    }

    /// <summary>
    /// Searches the current scene, so a manager obtained earlier must be fetched again after a
    /// scene has been loaded anew.
    /// </summary>
    private static GarageManager Manager(HeadlessHost host) => host.Scene.FindFirst<GarageManager>()!;

    /// <summary>
    /// The name alone may also match an object that is no widget, so a UiRect is required too.
    /// First throws when nothing matches, which fails the test at the lookup.
    /// </summary>
    private static SceneObject Widget(HeadlessHost host, string name) =>
        host.Scene.Objects.First(o => o.Name == name && o.GetComponent<UiRect>() is not null);

    /// <summary>Shown as owned: select pressable, and the buy button, lock badge and price hidden; and the reverse.</summary>
    private static void AssertShownAs(GarageManager g, bool owned)
    {
        Assert.Equal(owned, g.selectButton.Interactable);
        Assert.Equal(owned, g.driveButton!.Interactable);
        Assert.Equal(!owned, g.buyButton.SceneObject.ActiveSelf);
        Assert.Equal(!owned, g.lockImage.ActiveSelf);
        Assert.Equal(!owned, g.bikePricetxt.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Goes through every created copy rather than just the chosen one, so a previous bike left
    /// active is caught as well. The name label is compared with the catalogue entry at the same
    /// index.
    /// </summary>
    private static void AssertOnShow(GarageManager g, int index)
    {
        Assert.Equal(index, g.bikeIndex);
        for (var i = 0; i < g.createdbikes.Length; i++)
            Assert.True((i == index) == g.createdbikes[i].ActiveSelf, $"only copy {index} is active; copy {i} is {g.createdbikes[i].ActiveSelf}");
        Assert.Equal(g.bikes[index].bikeName, g.bikeNametxt.Value);
    }

    [Fact]
    public void FirstVisit_EmptyStore_OwnsAndShowsBikeZero()
    {
        using var host = Garage();
        var g = Manager(host);

        Assert.Equal(1, host.Store.GetInt("HatchbackOwnd"));
        // The fallback of -1 keeps a missing key from passing as a saved 0.
        Assert.Equal(0, host.Store.GetInt(PrefKeys.BikeIndex, -1));
        Assert.True(host.Store.HasKey(PrefKeys.BikeIndex));
        AssertOnShow(g, 0);
        Assert.Equal("Hatchback", g.bikeNametxt.Value);
        AssertShownAs(g, owned: true);
        Assert.Equal(g.bikes.Length, g.createdbikes.Length);
        Assert.Equal("0", g.coinsText.Value);
        Assert.False(host.Store.HasKey(PrefKeys.Coins), "showing the balance writes nothing");
        Assert.Equal(1f, host.Runtime.Clock.Scale);
    }

    [Fact]
    public void OpensOnTheSavedBike_LockedOneShowsItsPriceAndBadge()
    {
        using var host = Garage(h => h.Store.SetInt(PrefKeys.BikeIndex, 1));
        var g = Manager(host);

        AssertOnShow(g, 1);
        AssertShownAs(g, owned: false);
        Assert.Equal(SedanPrice.ToString(), g.bikePricetxt.Value);
        Assert.False(host.Press(g.selectButton.SceneObject), "a locked bike cannot be selected");
        Assert.False(host.Press(g.driveButton!.SceneObject), "nor driven");
        // The refused presses must leave the saved index as it was set up, at 1.
        Assert.Equal(1, host.Store.GetInt(PrefKeys.BikeIndex));
    }

    /// <summary>
    /// Traced for the second row: 2007 coins less the price of 2000 leave 7. In the last row -1
    /// means "no key" both before and after the attempt.
    /// </summary>
    [Theory]
    [InlineData(SedanPrice, true, 0)]            // exactly the price: bought, nothing left
    [InlineData(SedanPrice + 7, true, 7)]
    [InlineData(SedanPrice - 1, false, SedanPrice - 1)] // one coin short: only the panel
    [InlineData(-1, false, -1)]                 // no balance saved: reads 0, writes nothing
    public void Buy_PaysWhenTheBalanceCoversThePrice_ElseShowsThePanel(int coins, bool bought, int coinsAfter)
    {
        using var host = Garage(h =>
        {
            if (coins >= 0)
                h.Store.SetInt(PrefKeys.Coins, coins);
        });
        var g = Manager(host);
        // From bike 0 this moves to bike 1, the Sedan, which a fresh store does not own.
        g.Next();
        // Lines from starting the scene are dropped, so the log check below sees only what the
        // purchase wrote.
        host.Log.Clear();

        Assert.True(host.Press(Widget(host, "Buy")));
        host.Step();

        Assert.Equal(bought, host.Store.GetInt("SedanOwnd") == 1);
        Assert.Equal(!bought, g.PurchasingPenal.ActiveSelf);
        // The fallback of -100 matches no expected balance, so a missing key cannot be mistaken
        // for 0 coins left.
        if (coinsAfter >= 0)
            Assert.Equal(coinsAfter, host.Store.GetInt(PrefKeys.Coins, -100));
        else
            Assert.False(host.Store.HasKey(PrefKeys.Coins), "a failed purchase writes no balance");
        Assert.Equal(bought, host.Log.Lines.Contains("Successfully Bought"));
        Assert.Equal(bought, !g.bikes[1].isLocked);
        AssertShownAs(g, owned: bought);
        // With no saved balance coinsAfter is -1 while the label still shows 0, hence the clamp.
        Assert.Equal(Math.Max(0, coinsAfter).ToString(), g.coinsText.Value);
        Assert.Equal(0, host.Store.GetInt(PrefKeys.BikeIndex, -1)); // buying is not selecting
    }

    [Fact]
    public void PurchasePanel_TakesThePointer_AndClosesWithItsButton()
    {
        using var host = Garage(h => h.Store.SetInt(PrefKeys.BikeIndex, 1));
        var g = Manager(host);
        host.Press(g.buyButton.SceneObject);
        Assert.True(g.PurchasingPenal.ActiveSelf);

        // The backdrop lies over the card: a click where "Buy" is hits the panel, not the button.
        var buyAt = UiRect.Compute(g.buyButton.SceneObject).Centre;
        Assert.NotSame(g.buyButton, WidgetInput.HitTest(host.Scene, buyAt, out _));

        // The button is reached through its parents, panel then card, so another widget named
        // "Close" elsewhere cannot be pressed instead.
        host.Press(g.PurchasingPenal.FindChild("Card")!.FindChild("Close")!);
        Assert.False(g.PurchasingPenal.ActiveSelf);
    }

    [Fact]
    public void Purchase_ShowsAtOnce_AfterReEntering_AndAfterARestart()
    {
        // The random part keeps runs from reading each other's saved progress. The finally block
        // deletes the folder even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "gate-rally-garage-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host is disposed at the end of the block, before the second one opens the same
            // folder. It starts with 3500 coins, so 1500 remain after the purchase.
            using (var host = Garage(h => h.Store.SetInt(PrefKeys.Coins, SedanPrice + 1500), folder))
            {
                var g = Manager(host);
                g.Next();
                host.Press(g.buyButton.SceneObject);
                AssertShownAs(g, owned: true);
                Assert.Equal("Owned", Tick(host, g).statusText!.Value);

                host.Runtime.LoadScene(GameScenes.MainMenu);
                host.Step(2);
                host.Runtime.LoadScene(GameScenes.Garage);
                host.Step(2);
                // The garage was left and loaded again, so this is a new manager. It opens on the
                // saved bike 0, as buying does not select, and needs Next to reach the Sedan.
                g = Manager(host);
                g.Next();
                AssertShownAs(g, owned: true);
            }

            // A second run of the game on the same saved progress.
            using (var again = Garage(dataFolder: folder))
            {
                var g = Manager(again);
                Assert.Equal(1500, again.Store.GetInt(PrefKeys.Coins));
                g.Next();
                AssertShownAs(g, owned: true);
                Assert.Equal("1500", g.coinsText.Value);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Steps one frame before handing back the same manager, so a status text read from the result
    /// belongs to the state just reached.
    /// </summary>
    private static GarageManager Tick(HeadlessHost host, GarageManager g)
    {
        host.Step();
        return g;
    }

    /// <summary>
    /// The catalogue has seven bikes, indices 0 to 6, so the first two rows cross the ends and the
    /// last two stay inside.
    /// </summary>
    [Theory]
    [InlineData(6, true, 0)]  // Next on the last bike shows bike 0
    [InlineData(0, false, 6)] // Previous on bike 0 shows the last
    [InlineData(3, true, 4)]
    [InlineData(3, false, 2)]
    public void Browsing_WrapsAtBothEnds(int from, bool next, int expected)
    {
        using var host = Garage(h => h.Store.SetInt(PrefKeys.BikeIndex, from));
        var g = Manager(host);

        host.Press(Widget(host, next ? "Next" : "Previous"));

        AssertOnShow(g, expected);
        // The store holds no ownership keys of its own here, and the garage grants only bike 0, so
        // the other bikes must appear locked.
        AssertShownAs(g, owned: expected == 0);
        Assert.Equal(from, host.Store.GetInt(PrefKeys.BikeIndex)); // browsing saves nothing
    }

    [Fact]
    public void OneBikeCatalogue_NextAndPreviousKeepShowingIt()
    {
        var one = new Bike { bikesStructs = [new bikesProperties { bikeName = "Solo", bikePrice = 0, bikeBody = "Van" }] };
        // Builds the real garage and then swaps its catalogue inside the recipe, while the scene
        // is still being made. Swapping it after Start would be too late for the copies the
        // manager creates from it.
        var scenes = new SceneList().Add(GameScenes.Garage, "Garage", new DelegateRecipe(s =>
        {
            new GarageScene().Build(s, null);
            s.FindFirst<GarageManager>()!.catalogue = one;
        }));
        using var host = Garage(scenes: scenes);
        var g = Manager(host);

        // With one entry, index 0 is both first and last, so stepping either way has to land on it
        // again.
        g.Next();
        AssertOnShow(g, 0);
        g.Previous();
        AssertOnShow(g, 0);
        Assert.Single(g.createdbikes);
        Assert.Equal("Van", g.createdbikes[0].Name);
        // The grant goes to whatever bike stands at index 0, under its own name, not to one fixed
        // bike.
        Assert.Equal(1, host.Store.GetInt("SoloOwnd"));
    }

    /// <summary>
    /// 7 is one past the last index, -1 one before the first, and int.MaxValue the largest value
    /// the key can hold.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void SavedIndexOutsideTheCatalogue_ShowsBikeZero_LogsOneLine_AndKeepsTheSavedValue(int saved)
    {
        using var host = Garage(h => h.Store.SetInt(PrefKeys.BikeIndex, saved));
        var g = Manager(host);

        AssertOnShow(g, 0);
        Assert.Single(host.Log.Lines, l => l.Contains("bikeindex", StringComparison.Ordinal));
        Assert.Equal(saved, host.Store.GetInt(PrefKeys.BikeIndex));
    }

    [Theory]
    [InlineData(2, false)] // only exactly 1 means owned
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void OwnershipKey_MeansOwnedOnlyWhenItHoldsOne(int value, bool owned)
    {
        using var host = Garage(h =>
        {
            // The Pickup is bike 2, so the saved index below opens the garage on the bike whose
            // key is under test.
            h.Store.SetInt("PickupOwnd", value);
            h.Store.SetInt(PrefKeys.BikeIndex, 2);
        });

        AssertShownAs(Manager(host), owned);
    }

    [Fact]
    public void BrowsingToALockedBike_AndLeavingByBack_KeepsTheSavedChoice()
    {
        using var host = Garage(h =>
        {
            h.Store.SetInt("Sports CarOwnd", 1);
            h.Store.SetInt(PrefKeys.BikeIndex, 3);
        });
        var g = Manager(host);
        // Moves from the owned Sports Car at index 3 to the Van at 4, which has no ownership key.
        g.Next();
        AssertShownAs(g, owned: false);

        host.Press(Widget(host, "Back"));
        host.Step();

        Assert.Equal("Stunt Course", host.Scene.Name);
        Assert.Equal(3, host.Store.GetInt(PrefKeys.BikeIndex));
    }

    [Fact]
    public void Back1_LeadsToTheMainMenu()
    {
        using var host = Garage();
        host.Press(Widget(host, "Back1"));
        host.Step();
        Assert.Equal("Main Menu", host.Scene.Name);
    }

    [Fact]
    public void Select_OnAnOwnedBike_WritesItsIndex_AndStaysInTheGarage()
    {
        using var host = Garage(h => h.Store.SetInt("Van" + GarageManager.OwnedSuffix, 1));
        var g = Manager(host);
        // Four steps from bike 0 reach the Van at index 4.
        for (var i = 0; i < 4; i++)
            g.Next();
        // Owned but not yet chosen: the saved index is still 0. After selecting, the same label
        // must read "Selected", so the two states are told apart.
        Assert.Equal("Owned", Tick(host, g).statusText!.Value);

        Assert.True(host.Press(g.selectButton.SceneObject));
        host.Step();

        Assert.Equal(4, host.Store.GetInt(PrefKeys.BikeIndex));
        Assert.Equal("Garage", host.Scene.Name);
        Assert.Equal("Selected", g.statusText!.Value);
    }

    [Fact]
    public void PurchaseAndSelect_ThatVehicleIsTheOneACourseSwitchesOn()
    {
        using var host = Garage(h => h.Store.SetInt(PrefKeys.Coins, SedanPrice));
        var g = Manager(host);
        g.Next();
        host.Press(g.buyButton.SceneObject);
        // Works straight after the purchase without re-entering the garage, because buying makes
        // the select button pressable at once.
        host.Press(g.selectButton.SceneObject);

        // The course is loaded directly instead of through the course picker, so the mode and
        // level that the picker would store are written by hand.
        host.Store.SetString(PrefKeys.RunMode, "gameplays");
        host.Store.SetString(PrefKeys.Level, "1");
        host.Runtime.LoadScene(GameScenes.CityCourse);
        host.Step(2);

        Assert.Equal("City Course", host.Scene.Name);
        // The vehicle is found by its tag and then checked by name, which ties the index saved in
        // the garage to the vehicle active in the course.
        var car = host.Scene.FindWithTag("Car");
        Assert.NotNull(car);
        Assert.Equal("Sedan", car.Name);
        Assert.Equal(0, host.Store.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void Drive_SelectsTheBike_AndGoesThroughTheLoadingScene()
    {
        // An empty recipe stands in the loading slot. The real loading scene goes on to free
        // driving, whereas this one stays current and its name can be checked.
        var scenes = new SceneList()
            .Add(GameScenes.Garage, "Garage", new GarageScene())
            .Add(GameScenes.Loading, "Loading", new DelegateRecipe(_ => { }));
        using var host = Garage(h => h.Store.SetInt("Rally CarOwnd", 1), scenes: scenes);
        var g = Manager(host);
        // Previous twice from bike 0 gives 6 and then 5, the Rally Car that was marked as owned.
        g.Previous();
        g.Previous();

        Assert.True(host.Press(g.driveButton!.SceneObject));
        host.Step();

        // Driving saves the index itself; no separate press on select came before it.
        Assert.Equal(5, host.Store.GetInt(PrefKeys.BikeIndex));
        Assert.Equal("Loading", host.Scene.Name);
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("Yes", false)] // compared case-sensitively
    [InlineData("YES", false)]
    [InlineData("yes ", false)]
    [InlineData("", false)]
    public void ButtonUi_Yes_Quits_OnlyWhenSpelledExactly(string name, bool quits)
    {
        using var host = Garage();
        Manager(host).ButtonUi(name);
        Assert.Equal(quits, host.Runtime.Platform.QuitRequested);
    }

    [Theory]
    [InlineData("rate", nameof(PageAddresses.StorePage))]
    [InlineData("more", nameof(PageAddresses.DeveloperPage))]
    [InlineData("Ad", nameof(PageAddresses.PromotedGame))]
    [InlineData("privacypolicy", nameof(PageAddresses.PrivacyPolicy))]
    [InlineData("Rate", null)]
    [InlineData("ad", null)]
    public void ButtonUi_Pages_OpenTheirAddressOnly(string name, string? page)
    {
        using var host = Garage();
        var opened = new List<Uri>();
        // Addresses land in the list instead of being opened, so the test can count and compare
        // them.
        host.Runtime.Platform.PageOpener = opened.Add;

        Manager(host).ButtonUi(name);

        if (page is null)
        {
            Assert.Empty(opened);
        }
        else
        {
            var uri = Assert.Single(opened);
            Assert.Equal(Uri.UriSchemeHttps, uri.Scheme);
            // The row carries a property name, since attribute arguments must be constants.
            // Reflection reads that property from the addresses loaded for this host, so the
            // expected value follows the game's data.
            var expected = (string)typeof(PageAddresses).GetProperty(page)!.GetValue(PageAddresses.Load(host.Runtime))!;
            Assert.Equal(new Uri(expected), uri);
        }

        Assert.False(host.Runtime.Platform.QuitRequested);
    }

    [Fact]
    public void QuitButton_AsksFirst_AndNoClosesTheQuestion()
    {
        using var host = Garage();
        var panel = host.Scene.Objects.First(o => o.Name == "QuitPanel");

        host.Press(Widget(host, "Quit"));
        Assert.True(panel.ActiveSelf);
        Assert.False(host.Runtime.Platform.QuitRequested);
        host.Press(panel.FindChild("Card")!.FindChild("No")!);
        Assert.False(panel.ActiveSelf);

        host.Press(Widget(host, "Quit"));
        // This press comes after a cancelled question, so it also shows that answering "No" leaves
        // the panel usable.
        host.Press(panel.FindChild("Card")!.FindChild("yes")!);
        Assert.True(host.Runtime.Platform.QuitRequested);
    }

    [Fact]
    public void ZoomIn_HidesTheInterface_NarrowsToThirtyOverThreeSeconds_ThenOffersZoomOut()
    {
        using var host = Garage();
        var g = Manager(host);
        Assert.Equal(60f, g.mainCam.FieldOfView);

        host.Press(g.zoonbuttonOn);
        Assert.False(g.AllUi.ActiveInHierarchy, "the interface hides at once");
        Assert.False(g.zoombuttonoff.ActiveSelf);

        host.StepSeconds(1.5f);
        // At 1.5 of 3 seconds an even narrowing from 60 to 30 stands at 45; the margin of one
        // degree allows for whole frames.
        Assert.InRange(g.mainCam.FieldOfView, 44f, 46f);
        // Brings the total to 2.9 seconds, just short of the wait; the next 0.2 seconds carry it
        // to 3.1, just past it.
        host.StepSeconds(1.4f);
        Assert.False(g.zoombuttonoff.ActiveSelf, "the zoom-out button waits 3 s");
        host.StepSeconds(0.2f);
        Assert.True(g.zoombuttonoff.ActiveSelf);
        Assert.False(g.ischecked);
        Assert.InRange(g.mainCam.FieldOfView, 29.8f, 30f);

        host.Press(g.zoombuttonoff);
        Assert.True(g.AllUi.ActiveSelf);
        Assert.False(g.zoombuttonoff.ActiveSelf, "a zoom button hides itself when used");
        Assert.False(g.zoonbuttonOn.ActiveSelf, "zoom-in comes back only after the zoom-out");
        host.StepSeconds(3.1f);
        // Checks the whole parent chain, so the button counts as back only if the interface around
        // it is shown too.
        Assert.True(g.zoonbuttonOn.ActiveInHierarchy);
        Assert.InRange(g.mainCam.FieldOfView, 60f, 60.2f);
    }

    [Fact]
    public void Zoom_FollowsScaledTime()
    {
        using var host = Garage();
        var g = Manager(host);
        g.zoomedCamOn();
        // Stopping the clock after the zoom has begun must freeze both the camera and the wait for
        // the zoom-out button, however many frames pass.
        host.Runtime.Clock.Scale = 0f;
        host.Step(120);
        Assert.Equal(60f, g.mainCam.FieldOfView);
        Assert.False(g.zoombuttonoff.ActiveSelf);
    }
}
