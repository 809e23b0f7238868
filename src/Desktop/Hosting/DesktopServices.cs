using System.Diagnostics;
using System.Net.NetworkInformation;
using GateRally.Desktop.Launch;
using GateRally.Engine.Platform;
using GateRally.Game.Rewards;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// The platform services a desktop run reaches outside the process: the system's page opener, the network's
/// state (or a simulated offline one) and the game's own rewarded-video clip. Every run of the program,
/// window or not, is wired here, from its command line.
/// </summary>
public static class DesktopServices
{
    public static void Configure(PlatformServices platform, CommandLine options)
    {
        platform.PageOpener = OpenWithSystem;
        platform.NetworkProbe = options.Offline ? static () => NetworkReachability.NotReachable : Probe;
        platform.RewardedVideos = new SponsorVideos
        {
            Forced = options.RewardOutcome is { } forced ? Enum.Parse<RewardedVideoOutcome>(forced) : null,
        };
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
}
