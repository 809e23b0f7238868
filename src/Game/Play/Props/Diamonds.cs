using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Storage;
using GateRally.Game.Core;

namespace GateRally.Game.Play.Props;

/// <summary>A coin pick-up: 5 coins to the balance and to the level's count when the player's car drives through.</summary>
public sealed class Diamonds : ContactComponent
{
    private const int CoinValue = 5;

    // The object goes at the end of the frame; a second collider of the car in the same step must not count twice.
    private bool taken;

    // Made once: a pick-up allocates nothing for its saved change.
    private static readonly Action<IPreferenceStore> AddCoin = prefs =>
    {
        CoinPurse.Add(prefs, PrefKeys.Coins, CoinValue);
        CoinPurse.Add(prefs, PrefKeys.CoinsLevel, CoinValue);
    };

    protected override void TriggerEntered(Collider other)
    {
        var car = other.SceneObject;
        if (car.Tag != Tags.Car || taken)
            return;
        taken = true;

        // The balance and the level's count are one saved change, so a crash keeps both or neither.
        Prefs.Batch(AddCoin);
        var controller = GamePlay.Instance(Runtime);
        if (controller?.partical is { } sparkle)
            Scene.Instantiate(sparkle, car);
        controller?.coins_pickup?.Play();
        Destroy(SceneObject);
        Log.Write(Prefs.GetInt(PrefKeys.CoinsLevel, 0) + "NewCoins");
        if (car.ChildCount > 0)
            car.GetChild(0).SetActive(true);
    }
}
