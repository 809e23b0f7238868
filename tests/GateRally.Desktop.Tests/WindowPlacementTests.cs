using GateRally.Engine;
using GateRally.Game.Options;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Tests;

/// <summary>
/// The window is remembered: two runs of the real program under a virtual X screen on one config folder.
/// Skipped, with the reason printed, where xvfb-run is not installed.
/// </summary>
public class WindowPlacementTests(ITestOutputHelper output)
{
    private async Task<int> RunWindowed(string xvfb, params string[] args)
    {
        var (code, stdout, stderr) = await VirtualScreen.Run(xvfb, "the program did not quit after its frames",
            ["-a", "-s", "-screen 0 1920x1200x24", "dotnet", ProgramLocation.FindGateRallyDll(), .. args]);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        return code;
    }

    [Fact]
    public async Task WindowSize_SetOnTheOptionsScreen_IsTheNextRunsWindow_AFlagsSizeIsNot()
    {
        var xvfb = WindowTests.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install -y xvfb); no X server to open a window on");
            return;
        }

        using var dir = new TempFolder();
        string[] common = ["--data-dir", dir.File("data"), "--config-dir", dir.File("config")];

        // A size given on the command line is for that run only.
        Assert.Equal(0, await RunWindowed(xvfb, [.. common, "--frames", "20", "--width", "800", "--height", "600"]));
        using (var log = new GameLog())
            Assert.Equal((1280, 720), (OptionsFile.Load(dir.File("config"), log).WindowWidth, OptionsFile.Load(dir.File("config"), log).WindowHeight));

        // The Options screen's Display tab: the window size button steps from 1280 x 720 to 1366 x 768.
        var script = dir.File("resize.txt");
        File.WriteAllText(script, "wait 10\nclick 420 36\nwait 3\nclick 955 142\nwait 3\nclick 540 308\nwait 10\n");
        Assert.Equal(0, await RunWindowed(xvfb, [.. common, "--frames", "40", "--input", script]));
        using (var log = new GameLog())
        {
            var saved = OptionsFile.Load(dir.File("config"), log);
            Assert.Equal((1366, 768, false), (saved.WindowWidth, saved.WindowHeight, saved.Fullscreen));
            Assert.NotNull(saved.WindowX);
        }

        var shot = dir.File("third.png");
        Assert.Equal(0, await RunWindowed(xvfb, [.. common, "--frames", "20", "--screenshot", shot]));

        var image = LoadImage(shot);
        try
        {
            Assert.Equal((1366, 768), (image.Width, image.Height));
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
