using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Rewards;
using GateRally.StoreWriter;

namespace GateRally.Game.Tests.Frontend;

/// <summary>
/// Each purchase and the rewarded count-up run in a child process that is killed (SIGKILL) before every store
/// statement the flow makes: the file then holds the whole purchase or none of it, and every coin the count-up
/// had shown and saved.
/// </summary>
public sealed class PurchaseKillTests
{
    internal const int StartCoins = 10_000;

    // Trials run side by side, a few at a time: each is a short-lived child process. The count-up below has its own
    // few: waiting in one queue behind its hundreds of trials, the purchases would run after it, not beside it.
    internal static SemaphoreSlim NewSlots() => new(Math.Clamp(Environment.ProcessorCount / 3, 2, 6));

    private static readonly SemaphoreSlim Slots = NewSlots();

    /// <summary>What one killed trial left: where it stopped, what the count-up acknowledged, and the file's values.</summary>
    internal sealed record Trial(int StopAt, string Stop, IReadOnlyList<int> Acked, int Coins, IReadOnlyDictionary<string, string> Keys)
    {
        public bool Done => Stop.StartsWith("done ", StringComparison.Ordinal);

        public int Statements => int.Parse(Stop["done ".Length..]);

        public string? Value(string key) => Keys.TryGetValue(key, out var v) ? v : null;
    }

    public static TheoryData<string, string, string, int> Purchases => new()
    {
        // flow, the key it unlocks, the value that means owned (an int shown as its digits), price
        { "garage", GarageManager.OwnershipKey("Sedan"), "1", 2000 },
        // Bought while another program holds the lock: killed before each statement of the frame's retry too.
        { "garage-locked", GarageManager.OwnershipKey("Sedan"), "1", 2000 },
        { "car", PrefKeys.VehicleOwned(1), "Unlocked", 2000 },
        // Each shop's purchase owns the vehicle in the other shop too, in the same saved change.
        { "garage", PrefKeys.VehicleOwned(1), "Unlocked", 2000 },
        { "car", GarageManager.OwnershipKey("Sedan"), "1", 2000 },
        { "mode", "Desert", "Unlocked", 1000 },
        { "level", PrefKeys.LevelOpen(2), "unlocked", 200 },
        { "level", PrefKeys.Lock1, "2", 200 }, // and it opens on the main menu's stunt row
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public async Task KilledBeforeAnyStatement_APurchaseIsSavedWholeOrNotAtAll(string flow, string key, string owned, int price)
    {
        var whole = await Run(flow, int.MaxValue, Slots);
        Assert.True(whole.Done, $"the {flow} purchase ran to its end: {whole.Stop}");
        Assert.True(whole.Coins == StartCoins - price && whole.Value(key) == owned,
                    $"a purchase that returned is saved: coins {whole.Coins}, \"{key}\" = {whole.Value(key) ?? "missing"}");

        var trials = await Task.WhenAll(Enumerable.Range(1, whole.Statements).Select(n => Run(flow, n, Slots)));
        foreach (var t in trials)
        {
            Assert.False(t.Done, $"trial {t.StopAt} stopped inside the purchase");
            var paid = t.Coins == StartCoins - price && t.Value(key) == owned;
            var untouched = t.Coins == StartCoins && t.Value(key) is null;
            Assert.True(paid || untouched,
                        $"killed at \"{t.Stop}\": coins {t.Coins}, \"{key}\" = {t.Value(key) ?? "missing"}; " +
                        "a purchase is paid and owned, or neither");
        }
        Assert.Contains(trials, t => t.Coins == StartCoins);
    }

    /// <summary>Runs the flow in a fresh data folder once one of <paramref name="slots"/> is free, kills it where it stops, and reads the file it left.</summary>
    internal static async Task<Trial> Run(string flow, int stopAt, SemaphoreSlim slots)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gate-rally-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        await slots.WaitAsync();
        try
        {
            string stop;
            var acked = new List<int>();
            using (var child = WriterProcess.Start("--flow", flow, "--stop-at", stopAt.ToString(System.Globalization.CultureInfo.InvariantCulture), folder))
            {
                // Guards against a hung child only; nothing here measures speed.
                using var hang = new CancellationTokenSource(TimeSpan.FromMinutes(2));
                try
                {
                    while (true)
                    {
                        var line = await child.StandardOutput.ReadLineAsync(hang.Token)
                                   ?? throw new InvalidOperationException($"{flow} trial {stopAt} ended early: {await child.StandardError.ReadToEndAsync()}");
                        if (line.StartsWith("ack ", StringComparison.Ordinal))
                        {
                            acked.Add(int.Parse(line["ack ".Length..]));
                            continue;
                        }

                        stop = line;
                        break;
                    }
                }
                finally
                {
                    child.Kill(entireProcessTree: true);
                }

                await child.WaitForExitAsync(hang.Token);
            }

            using var log = new GameLog();
            using var store = PreferenceStore.Open(folder, log);
            Assert.DoesNotContain(log.Lines, l => l.Contains("unreadable"));
            var keys = new Dictionary<string, string>();
            foreach (var row in Purchases)
            {
                var key = (string)row[1];
                if (store.HasKey(key))
                    keys[key] = store.GetString(key, store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            return new Trial(stopAt, stop, acked, store.GetInt(PrefKeys.Coins, -1), keys);
        }
        finally
        {
            slots.Release();
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// The rewarded count-up killed before each of its statements. A class of its own (hundreds of trials), so the
/// runner runs it beside the purchases rather than after them.
/// </summary>
public sealed class CountUpKillTests
{
    private static readonly SemaphoreSlim Slots = PurchaseKillTests.NewSlots();

    [Fact]
    public async Task CountUp_KilledBeforeAnyStatement_KeepsEveryCoinItSaved()
    {
        var whole = await PurchaseKillTests.Run("countup", int.MaxValue, Slots);
        Assert.True(whole.Done, whole.Stop);
        Assert.Equal(PurchaseKillTests.StartCoins + RewardSystem.VideoReward, whole.Coins);
        Assert.Equal(0, whole.Statements % RewardSystem.VideoReward);
        var perStep = whole.Statements / RewardSystem.VideoReward;

        var trials = await Task.WhenAll(Enumerable.Range(1, whole.Statements).Select(n => PurchaseKillTests.Run("countup", n, Slots)));
        foreach (var t in trials)
        {
            var step = (t.StopAt - 1) / perStep + 1;
            Assert.False(t.Done, t.Stop);
            Assert.True(t.Coins == PurchaseKillTests.StartCoins + step - 1,
                        $"killed at \"{t.Stop}\" in step {step}: the file holds {t.Coins}, not the {step - 1} coins saved before it");
            var lastShown = t.Acked.Count > 0 ? t.Acked[^1] : PurchaseKillTests.StartCoins;
            Assert.True(t.Coins >= lastShown, $"killed at \"{t.Stop}\": coin {lastShown} was shown and saved, the file holds {t.Coins}");
        }
    }
}
