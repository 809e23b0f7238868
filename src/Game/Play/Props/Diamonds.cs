using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Game.Core;

namespace GateRally.Game.Play;

/// <summary>A coin pick-up: 5 coins to the balance and to the level's count when the player's car drives through.</summary>
public sealed class Diamonds : Component
{
    private const int CoinValue = 5;

    // The object goes at the end of the frame; a second collider of the car in the same step must not count twice.
    private bool taken;

    protected override void TriggerEntered(Collider other)
    {
        var car = other.SceneObject;
        if (car.Tag != Tags.Car || taken)
            return;
        taken = true;

        CoinPurse.Add(Prefs, PrefKeys.Coins, CoinValue);
        CoinPurse.Add(Prefs, PrefKeys.CoinsLevel, CoinValue);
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
