using System.Diagnostics;
using System.Net.NetworkInformation;
using GateRally.Engine.Platform;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// The platform services a desktop run reaches outside the process: the system's page opener and the
/// network's state. Every run of the program, window or not, is wired here, from its command line.
/// </summary>
public static class DesktopServices
{
    public static void Configure(PlatformServices platform, CommandLine options)
    {
        _ = options; // no service flag yet; an offline switch or a video service is chosen from it here
        platform.PageOpener = OpenWithSystem;
        platform.NetworkProbe = Probe;
    }

    private static void OpenWithSystem(Uri page)
    {
        // One argument, no shell: the address cannot smuggle in a command.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(page.AbsoluteUri);
        try
        {
            using var _ = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No opener installed; the platform services already logged the address.
        }
    }

    private static NetworkReachability Probe() =>
        NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;
}
