using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Game.Play;
using GateRally.Game.Rewards;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// The parts every run shares, window or not: the log (console and a file in the data folder), the progress
/// store, the platform services and the runtime. Disposing closes them in reverse order.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "gate-rally.log";

    private GameSession(GameLog log, PreferenceStore store, GameRuntime runtime, string dataDir)
    {
        Log = log;
        Store = store;
        Runtime = runtime;
        DataDir = dataDir;
    }

    public GameLog Log { get; }
    public PreferenceStore Store { get; }
    public GameRuntime Runtime { get; }
    public string DataDir { get; }

    public static GameSession Open(SceneList scenes, string dataDir, CommandLine options, LoadMode loadMode)
    {
        var log = new GameLog { EchoToConsole = true };
        log.AttachFile(Path.Combine(dataDir, LogFileName));
        var store = PreferenceStore.Open(dataDir, log);
        var platform = new PlatformServices(log)
        {
            PageOpener = OpenWithSystem,
            NetworkProbe = options.Offline ? static () => NetworkReachability.NotReachable : Probe,
            RewardedVideos = new SponsorVideos { Forced = options.RewardOutcome is { } forced ? Enum.Parse<RewardedVideoOutcome>(forced) : null },
        };
        if (options.Seed is int seed)
            platform.Reseed(seed);
        var runtime = new GameRuntime(scenes, store, log, platform) { LoadMode = loadMode };
        if (options.NoGhost)
            GhostOption.Set(runtime, false);
        if (options.Level is int level)
            store.SetString("Level", level.ToString(CultureInfo.InvariantCulture));
        return new GameSession(log, store, runtime, dataDir);
    }

    private static void OpenWithSystem(Uri page)
    {
        // One argument, no shell: the address cannot smuggle in a command.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(page.AbsoluteUri);
        // A missing opener throws; the platform services log it and the game goes on.
        using var _ = Process.Start(start);
    }

    private static NetworkReachability Probe() =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;

    public void Dispose()
    {
        Runtime.Dispose();
        Store.Dispose();
        Log.Dispose();
    }
}
