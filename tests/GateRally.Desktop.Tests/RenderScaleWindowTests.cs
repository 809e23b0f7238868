using GateRally.Engine;
using GateRally.Game.Options;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Tests;

/// <summary>
/// A City course drawn with the 3D view at half size under a virtual X screen: the run says its scale, the
/// screenshot is the window's full size with the 3D view stretched over it, and the HUD's text keeps the
/// hard edges of full resolution (a half-size picture stretched by two cannot step from dark to white
/// between neighbouring pixels).
/// </summary>
public class RenderScaleWindowTests(ITestOutputHelper output)
{
    [Fact]
    public async Task HalfScale_DrawsTheWholeWindow_WithTheHudAtFullResolution()
    {
        var xvfb = WindowTests.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install -y xvfb); no X server to open a window on");
            return;
        }

        using var dir = new TempFolder();
        using (var log = new GameLog())
            Assert.True(OptionsFile.Save(dir.File("config"), new PlayerOptions { RenderScale = 50 }, log));
        var shot = dir.File("shot.png");
        var (code, stdout, err) = await VirtualScreen.Run(xvfb, "the program did not quit after --frames 150",
            "-a", "-s", "-screen 0 1280x720x24", "dotnet", ProgramLocation.FindGateRallyDll(), "--scene", "City Course", "--level", "1",
            "--frames", "150", "--width", "1280", "--height", "720", "--screenshot", shot, "--data-dir", dir.Path, "--config-dir", dir.File("config"));
        output.WriteLine(stdout);
        output.WriteLine(err);
        Assert.True(code == 0, $"exit code {code}\n{err}");
        Assert.Contains("3D render scale 50 %", stdout);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var image = LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // The 3D view between the HUD's corners is drawn, not left the clear colour.
            var colours = new HashSet<uint>();
            for (var y = 150; y < 450; y += 4)
                for (var x = 300; x < 1000; x += 4)
                {
                    var c = GetImageColor(image, x, y);
                    colours.Add(((uint)c.R << 16) | ((uint)c.G << 8) | c.B);
                }

            Assert.True(colours.Count >= 20, $"only {colours.Count} colours in the 3D view");
            // The speed readout at the bottom centre: white text on a dark panel, side by side at full resolution.
            var hardest = 0;
            for (var y = 645; y < 700; y++)
                for (var x = 550; x < 730; x++)
                    hardest = Math.Max(hardest, Math.Abs(Grey(GetImageColor(image, x + 1, y)) - Grey(GetImageColor(image, x, y))));
            output.WriteLine($"hardest step between neighbours in the speed readout: {hardest}");
            Assert.True(hardest >= 150, $"the HUD text is soft: its hardest step between neighbours is {hardest}");
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static int Grey(Raylib_cs.Color c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
}
