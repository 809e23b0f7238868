using System.Collections;
using System.Globalization;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend;

/// <summary>
/// The garage: one copy of every catalogue vehicle in the scene, the chosen one on show; buying with coins,
/// selecting an owned one for play ("bikeindex", which the courses read), zooming the camera in and out, and
/// the quit confirmation and outside pages. Ownership lives in the store as name + "Ownd" = 1.
/// </summary>
public sealed class GarageManager : Component
{
    /// <summary>Zoom speed, degrees of field of view per second of scaled time, and its two ends.</summary>
    public const float ZoomSpeed = 10f;
    public const float ZoomedIn = 30f;
    public const float ZoomedOut = 60f;

    /// <summary>Seconds after a zoom starts before the opposite zoom button appears.</summary>
    public const float ZoomButtonDelay = 3f;

    public const string OwnedSuffix = "Ownd";

    // ---- set by the scene recipe ----
    public Text bikeNametxt = null!;
    public Text bikePricetxt = null!;
    public Button selectButton = null!;
    public Button buyButton = null!;
    public SceneObject lockImage = null!;
    public Text coinsText = null!;
    public SceneObject AllUi = null!;
    public CameraView mainCam = null!;
    public SceneObject zoonbuttonOn = null!;
    public SceneObject zoombuttonoff = null!;
    public SceneObject PurchasingPenal = null!;

    /// <summary>The "Drive" button selects too, so it is pressable exactly when <see cref="selectButton"/> is.</summary>
    public Button? driveButton;

    /// <summary>Says "Owned" or "Selected" (the saved choice) for an owned vehicle on show; empty for a locked one.</summary>
    public Text? statusText;

    /// <summary>Display models the catalogue's <c>bikeBody</c> names refer to: inactive top-level objects.</summary>
    public List<SceneObject> bodyTemplates = new();

    /// <summary>The catalogue to show; null uses the shared <see cref="Bike"/> asset.</summary>
    public Bike? catalogue;

    // ---- own state ----

    /// <summary>This visit's copy of the catalogue: clearing <c>isLocked</c> stays within the visit.</summary>
    public bikesProperties[] bikes = [];
    public SceneObject[] createdbikes = [];
    public int bikeIndex;

    /// <summary>A zoom-in (<c>ischecked</c>) or a zoom-out (<c>ischecked1</c>) is in progress; independent.</summary>
    public bool ischecked;
    public bool ischecked1;

    // The balance last written to the coin text, so an unchanged balance formats no new string.
    private int? shownCoins;

    // Ownership of the bike on show, as the last display found it.
    private bool shownOwned;

    public static string OwnershipKey(string bikeName) => bikeName + OwnedSuffix;

    protected override void Created()
    {
        var source = catalogue ?? Bike.Instance(Runtime);
        bikes = new bikesProperties[source.bikesStructs.Length];
        for (var i = 0; i < bikes.Length; i++)
            bikes[i] = source.bikesStructs[i].Copy();

        Prefs.SetInt(OwnershipKey(bikes[0].bikeName), 1);
        if (!Prefs.HasKey(PrefKeys.BikeIndex))
            Prefs.SetInt(PrefKeys.BikeIndex, 0);
        bikeIndex = Prefs.GetInt(PrefKeys.BikeIndex, 0);
        if (bikeIndex < 0 || bikeIndex >= bikes.Length)
        {
            // Shown as bike 0 but not written back: only Select saves a choice.
            Log.Write($"garage: saved \"bikeindex\" {bikeIndex} is outside the catalogue of {bikes.Length}; showing bike 0");
            bikeIndex = 0;
        }

        createdbikes = new SceneObject[bikes.Length];
        for (var i = 0; i < bikes.Length; i++)
        {
            createdbikes[i] = InstentiateBikes(TemplateOf(bikes[i]));
            createdbikes[i].SetActive(false);
        }

        SpawnBike();
    }

    protected override void Started() => Clock.Scale = 1f;

    protected override void Tick()
    {
        var coins = Prefs.GetInt(PrefKeys.Coins, 0);
        if (coins != shownCoins)
        {
            coinsText.Value = coins.ToString(CultureInfo.InvariantCulture);
            shownCoins = coins;
        }

        if (statusText is not null)
        {
            var status = !shownOwned ? "" : Prefs.GetInt(PrefKeys.BikeIndex, 0) == bikeIndex ? "Selected" : "Owned";
            if (!ReferenceEquals(status, statusText.Value))
                statusText.Value = status;
        }

        // Step first, compare after: a zoom ends at or just past its end value.
        if (ischecked)
        {
            mainCam.FieldOfView -= ZoomSpeed * Clock.Delta;
            if (mainCam.FieldOfView <= ZoomedIn)
                ischecked = false;
        }

        if (ischecked1)
        {
            mainCam.FieldOfView += ZoomSpeed * Clock.Delta;
            if (mainCam.FieldOfView >= ZoomedOut)
                ischecked1 = false;
        }
    }

    /// <summary>
    /// Whether the bike at <paramref name="index"/> is owned: its key holds exactly 1, or the career menu's key
    /// of the same vehicle holds text (bought there, or won in a course).
    /// </summary>
    public bool IsOwned(int index) => FleetOwnership.IsOwned(Prefs, index, bikes[index].bikeName);

    /// <summary>Shows the bike at <see cref="bikeIndex"/>, with the buttons and badge its ownership calls for.</summary>
    public void SpawnBike()
    {
        var entry = bikes[bikeIndex];
        var owned = IsOwned(bikeIndex);
        shownOwned = owned;
        if (owned)
            entry.isLocked = false;
        selectButton.Interactable = owned;
        if (driveButton is not null)
            driveButton.Interactable = owned;
        buyButton.SceneObject.SetActive(!owned);
        lockImage.SetActive(!owned);
        bikePricetxt.SceneObject.SetActive(!owned);

        foreach (var copy in createdbikes)
        {
            if (copy.ActiveInHierarchy)
                copy.SetActive(false);
        }

        createdbikes[bikeIndex].SetActive(true);
        bikeNametxt.Value = entry.bikeName;
        bikePricetxt.Value = entry.bikePrice.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A copy of <paramref name="template"/> at the top level, at the template's own position and rotation.</summary>
    public SceneObject InstentiateBikes(SceneObject template)
    {
        var copy = Scene.Instantiate(template);
        copy.Transform.Position = template.Transform.Position;
        copy.Transform.Rotation = template.Transform.Rotation;
        return copy;
    }

    public void Next()
    {
        bikeIndex = bikeIndex == createdbikes.Length - 1 ? 0 : bikeIndex + 1;
        SpawnBike();
    }

    public void Previous()
    {
        bikeIndex = bikeIndex == 0 ? createdbikes.Length - 1 : bikeIndex - 1;
        SpawnBike();
    }

    public void BuyBike()
    {
        var coins = Prefs.GetInt(PrefKeys.Coins, 0);
        var entry = bikes[bikeIndex];
        if (coins < entry.bikePrice)
        {
            PurchasingPenal.SetActive(true);
            return;
        }

        // Payment and ownership are saved together: a crash between them must leave both or neither.
        Prefs.Batch(b =>
        {
            b.SetInt(PrefKeys.Coins, coins - entry.bikePrice);
            b.SetInt(OwnershipKey(entry.bikeName), 1);
            // Owned in the career menu too: one fleet, whichever shop sold it.
            if (bikeIndex > 0)
                b.SetString(PrefKeys.VehicleOwned(bikeIndex), "Unlocked");
        });
        entry.isLocked = false;
        Log.Write("Successfully Bought");
        SpawnBike();
    }

    public void Select() => Prefs.SetInt(PrefKeys.BikeIndex, bikeIndex);

    public void Back() => Runtime.LoadScene(GameScenes.StuntCourse);

    public void Back1() => Runtime.LoadScene(GameScenes.MainMenu);

    public void zoomedCamOn()
    {
        AllUi.SetActive(false);
        ischecked = true;
        RunRoutine(ShowAfterZoom(zoombuttonoff));
    }

    public void zoomedCamOFF()
    {
        AllUi.SetActive(true);
        ischecked1 = true;
        RunRoutine(ShowAfterZoom(zoonbuttonOn));
    }

    /// <summary>Acts on every name it matches exactly (case-sensitive); any other name does nothing.</summary>
    public void ButtonUi(string ButtonName)
    {
        var pages = PageAddresses.Load(Runtime);
        if (ButtonName == "yes")
            Runtime.Platform.Quit();
        if (ButtonName == "rate")
            Runtime.Platform.OpenPage(pages.StorePage);
        if (ButtonName == "more")
            Runtime.Platform.OpenPage(pages.DeveloperPage);
        if (ButtonName == "Ad")
            Runtime.Platform.OpenPage(pages.PromotedGame);
        if (ButtonName == "privacypolicy")
            Runtime.Platform.OpenPage(pages.PrivacyPolicy);
    }

    private static IEnumerator ShowAfterZoom(SceneObject button)
    {
        yield return Wait.Seconds(ZoomButtonDelay);
        button.SetActive(true);
    }

    private SceneObject TemplateOf(bikesProperties entry)
    {
        foreach (var t in bodyTemplates)
        {
            if (t.Name == entry.bikeBody)
                return t;
        }

        throw new InvalidOperationException($"garage: no display model named \"{entry.bikeBody}\" for \"{entry.bikeName}\"");
    }
}
