using GateRally.Engine.Hosting;
using GateRally.Engine.Storage;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Frontend.MenuKit;
using GateRally.Game.Rewards;
using GateRally.Game;
using GateRally.Game.Scenes;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace GateRally.StoreWriter;

/// <summary>
/// One of the game's purchases (or the rewarded count-up) run through its real scene, stopped at the store's
/// n-th statement after the flow begins: the process prints "point n" and waits there for the test to kill it.
/// A flow that ends before its n-th statement prints "done S" (the purchase returned after S statements) and waits the same way;
/// the count-up prints "ack C" after each frame, once the balance C it shows has been written.
/// </summary>
internal static class PurchaseFlows
{
    /// <summary>The balance every flow starts from: enough for any of them.</summary>
    public const int StartCoins = 10_000;

    public static readonly string[] Names = ["garage", "garage-locked", "car", "mode", "level", "countup"];

    public static int Run(string flow, int stopAt, string folder)
    {
        using var host = new HeadlessHost(GameSceneList.Create(), folder);
        host.Store.SetInt(PrefKeys.Coins, StartCoins);
        host.Start(flow.StartsWith("garage", StringComparison.Ordinal) ? GameScenes.Garage : GameScenes.CareerMenu);
        host.Step(2);

        var handle = host.Store.FileHandle ?? throw new InvalidOperationException("the store has no file");
        var statements = 0;
        // Runs as each statement begins, inside the store's write: stopping here is a kill before that statement.
        raw.sqlite3_trace(handle, (_, sql) =>
        {
            if (++statements != stopAt)
                return;
            Report($"point {statements} {sql.utf8_to_string()}");
            WaitForKill();
        }, null);

        switch (flow)
        {
            case "garage":
                BuySedan(host);
                break;
            case "garage-locked":
                // Another connection holds the write lock through the purchase: it is held in memory, then
                // committed by the next frame's retry once the lock goes.
                using (var other = new SqliteConnection(new SqliteConnectionStringBuilder
                       { DataSource = Path.Combine(folder, PreferenceStore.FileName), Pooling = false }.ToString()))
                {
                    other.Open();
                    using var transaction = other.BeginTransaction(deferred: false);
                    BuySedan(host);
                    if (host.Store.PendingWrites == 0)
                        throw new InvalidOperationException("the purchase was not held under the lock");
                    transaction.Commit();
                }
                host.Step();
                if (host.Store.PendingWrites != 0)
                    throw new InvalidOperationException("the held purchase was not saved once the lock went");
                break;
            case "car":
                host.Scene.FindFirst<DataLoader>()!.CurrentActiveCarIndex = 1;
                host.Scene.FindFirst<MainBehaviours>()!.UnlockCarViaCoin();
                break;
            case "mode":
                var modes = host.Scene.FindFirst<ModesSystem>()!;
                modes.ModeToUnlock = "Desert";
                modes.unlockMode();
                break;
            case "level":
                host.Scene.FindFirst<ModesSystem>()!.UnlockLevel();
                break;
            case "countup":
                host.Scene.FindFirst<RewardSystem>()!.VideoCoins();
                for (var frame = 0; frame < 1000 && host.Store.GetInt(PrefKeys.Coins) < StartCoins + RewardSystem.VideoReward; frame++)
                {
                    host.Step();
                    Report($"ack {host.Store.GetInt(PrefKeys.Coins)}");
                }
                break;
            default:
                Console.Error.WriteLine($"unknown flow \"{flow}\"; one of {string.Join(", ", Names)}");
                return 2;
        }

        Report($"done {statements}");
        WaitForKill();
        return 0;
    }

    private static void BuySedan(HeadlessHost host)
    {
        var garage = host.Scene.FindFirst<GarageManager>()!;
        garage.bikeIndex = 1;
        garage.SpawnBike();
        garage.BuyBike();
    }

    private static void Report(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    // The test kills the process here; an input that ends first means the test is gone, so stop at once.
    private static void WaitForKill()
    {
        Console.In.ReadLine();
        Environment.Exit(4);
    }
}
