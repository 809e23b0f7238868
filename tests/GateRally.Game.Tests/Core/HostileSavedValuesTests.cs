using GateRally.Engine.Hosting;
using GateRally.Game.Core;
using GateRally.Game.Scenes;

namespace GateRally.Game.Tests.Core;

/// <summary>
/// Saved values another tool could have written, at the ends of their range, against every scene: each
/// scene starts and runs on. The readers that index a list by a saved value show its first entry instead.
/// </summary>
public sealed class HostileSavedValuesTests
{
    public static TheoryData<int, bool> Scenes()
    {
        var data = new TheoryData<int, bool>();
        for (var scene = GameScenes.MainMenu; scene <= GameScenes.StuntMode; scene++)
        {
            data.Add(scene, true);
            data.Add(scene, false);
        }

        return data;
    }

    private static void Fill(HeadlessHost host, bool high)
    {
        var n = high ? int.MaxValue : int.MinValue;
        var text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var key in new[] { PrefKeys.Vehicle, PrefKeys.BikeIndex, PrefKeys.Lock, PrefKeys.Lock1, PrefKeys.CheckPoint, PrefKeys.Coins, PrefKeys.CoinsLevel, "EndlessBest" })
            host.Store.SetInt(key, n);
        host.Store.SetString(PrefKeys.Level, text);
        host.Store.SetString("Mode", text);
        host.Store.SetString(PrefKeys.ControlType, text);
        host.Store.SetString(PrefKeys.RunMode, high ? "gameplay" : "stunt");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ExtremeSavedValues_EveryScene_StartsAndRunsOn(int scene, bool high)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        Fill(host, high);

        // A fault here is an exception out of a scene's set-up or frame; the run must get through all its frames.
        host.Start(scene);
        // Past the main menu's 30 s of idling, so its demo drive starts too.
        var frames = scene == GameScenes.MainMenu ? 1900 : 300;
        var run = 0;
        for (; run < frames; run++)
            host.Step();

        Assert.Equal(frames, run);
    }
}
