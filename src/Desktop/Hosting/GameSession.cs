using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using GateRally.Desktop.Input;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Game.Options;
using GateRally.Game.Rewards;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// The parts every run shares, window or not: the log (console and a file in the data folder), the progress
/// store, the platform services and the runtime. Disposing closes them in reverse order.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string LogFileName = "gate-rally.log";

    private GameSession(GameLog log, PreferenceStore store, GameRuntime runtime, string dataDir, OptionsStore options)
    {
        Options = options;
        Log = log;
        Store = store;
        Runtime = runtime;
        DataDir = dataDir;
    }

    public GameLog Log { get; }
    public PreferenceStore Store { get; }
    public GameRuntime Runtime { get; }
    public string DataDir { get; }

    /// <summary>The player's options, read from the config folder at the start.</summary>
    public OptionsStore Options { get; }

    /// <summary>The player's key bindings as the device readers use them.</summary>
    public BoundKeys Bindings => bindings ??= new BoundKeys(Options.Options.Bindings);

    private BoundKeys? bindings;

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
        if (options.Level is int level)
            store.SetString("Level", level.ToString(CultureInfo.InvariantCulture));
        var playerOptions = OptionsStore.Open(runtime, options.ConfigDir ?? OptionsFile.DefaultFolder(), log);
        return new GameSession(log, store, runtime, dataDir, playerOptions);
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
        // A change still pending (a slider let go as the game closed) is not lost.
        if (Options.Dirty)
            Options.Save();
        Runtime.Dispose();
        Store.Dispose();
        Log.Dispose();
    }
}
