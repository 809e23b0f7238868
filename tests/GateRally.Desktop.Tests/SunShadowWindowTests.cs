using GateRally.Engine;
using GateRally.Engine.Rendering;
using GateRally.Game.Options;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Tests;

/// <summary>
/// City level 3 at its start, drawn at both light qualities under a virtual X screen: both shaders build,
/// and at high quality the morning sun lays the car's shadow on the road beside it (to the car's right as
/// the camera sees it), which low quality leaves lit; the sky above is the same at both.
/// </summary>
public class SunShadowWindowTests(ITestOutputHelper output)
{
    [Fact]
    public async Task HighQuality_DarkensTheRoadInTheCarsShadow_LowLeavesItLit()
    {
        var xvfb = WindowTests.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install -y xvfb); no X server to open a window on");
            return;
        }

        using var dir = new TempFolder();
        var shadow = new Dictionary<string, (float Shadow, float Sky)>();
        foreach (var quality in new[] { "low", "high" })
        {
            // The player's Display option, as the Options screen saves it.
            using (var log = new GameLog())
                Assert.True(OptionsFile.Save(dir.File("config-" + quality), new PlayerOptions { Quality = quality == "low" ? RenderQuality.Low : RenderQuality.High }, log));
            var shot = dir.File($"{quality}.png");
            var (code, stdout, err) = await VirtualScreen.Run(xvfb, "the program did not quit after --frames 90",
                "-a", "-s", "-screen 0 1280x720x24", "dotnet", ProgramLocation.FindGateRallyDll(), "--scene", "City Course", "--level", "3",
                "--frames", "90", "--seed", "7", "--width", "1280", "--height", "720", "--screenshot", shot,
                "--data-dir", dir.File("data-" + quality), "--config-dir", dir.File("config-" + quality));
            output.WriteLine(stdout);
            Assert.True(code == 0, $"{quality}: exit code {code}\n{err}");
            Assert.DoesNotContain("Failed to compile", err + stdout);
            Assert.True(File.Exists(shot), $"{quality}: no screenshot was written");
            var image = LoadImage(shot);
            try
            {
                shadow[quality] = (Mean(image, 775, 430, 840, 540), Mean(image, 450, 140, 520, 170));
            }
            finally
            {
                UnloadImage(image);
            }
        }

        output.WriteLine($"road beside the car: low {shadow["low"].Shadow:0.0}, high {shadow["high"].Shadow:0.0}; sky: low {shadow["low"].Sky:0.0}, high {shadow["high"].Sky:0.0}");
        Assert.True(shadow["high"].Shadow < shadow["low"].Shadow * 0.85f, "the car's sun shadow darkens the road beside it");
        Assert.True(MathF.Abs(shadow["high"].Sky - shadow["low"].Sky) < 2f, "the sky does not change with the quality");
    }

    private static float Mean(Raylib_cs.Image image, int x0, int y0, int x1, int y1)
    {
        var sum = 0f;
        var n = 0;
        for (var y = y0; y < y1; y += 2)
            for (var x = x0; x < x1; x += 2)
            {
                var c = GetImageColor(image, x, y);
                sum += 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
                n++;
            }

        return sum / n;
    }
}
