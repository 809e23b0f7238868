using System.Text.RegularExpressions;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Tests;

/// <summary>
/// The interface drawn from its cached picture, in the real program under a virtual X screen. Each frame the
/// program also paints the whole interface afresh and compares the two pictures pixel for pixel
/// (<c>--check-ui-cache</c>), so a change the cache missed (a hover, a new text, a slider, a panel opening, the
/// window growing) shows as a difference on the very frame it happened; and frames in which nothing changed
/// must be drawn from the picture without painting again.
/// </summary>
public partial class InterfaceCacheWindowTests(ITestOutputHelper output)
{
    // Main menu: hover down the left column, open Options, drag the effects slider, go through the tabs, make
    // the window larger from the Display tab, switch the quality, close, then hover again at the new size.
    private const string MenuScript = """
        wait 20
        move 150 150
        wait 3
        move 150 200
        wait 3
        move 700 700
        wait 3
        click 420 35
        wait 8
        press 859 276
        wait 2
        move 700 276
        wait 2
        move 575 276
        wait 2
        release
        wait 4
        click 534 142
        wait 4
        click 744 142
        wait 4
        click 954 142
        wait 4
        click 540 308
        wait 10
        click 540 543
        wait 4
        click 1090 74
        wait 8
        move 150 250
        wait 10
        """;

    public static TheoryData<string, string?, string[], int> Runs() => new()
    {
        { "main menu, played by hand", MenuScript, ["--scene", "Main Menu"], 130 },
        // Countdown, clock, speed, gates to go and the turning map change while the autopilot drives.
        { "City Course level 1, autopilot", null, ["--scene", "City Course", "--level", "1", "--autopilot"], 240 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task CachedInterface_MatchesAFreshPaintingEveryFrame_AndSteadyFramesPaintNothingAgain(string run, string? script, string[] scene, int frames)
    {
        var xvfb = WindowTests.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install -y xvfb); no X server to open a window on");
            return;
        }

        using var dir = new TempFolder();
        var shot = dir.File("shot.png");
        List<string> args = ["-a", "-s", "-screen 0 1600x900x24", "dotnet", ProgramLocation.FindGateRallyDll(), .. scene, "--frames", frames.ToString(),
            "--width", "1280", "--height", "720", "--check-ui-cache", "--screenshot", shot, "--data-dir", dir.Path, "--config-dir", dir.File("config")];
        if (script is not null)
        {
            File.WriteAllText(dir.File("script.txt"), script);
            args.AddRange(["--input", dir.File("script.txt")]);
        }

        var (code, stdout, err) = await VirtualScreen.Run(xvfb, $"{run}: the program did not quit after --frames {frames}", [.. args]);
        output.WriteLine(stdout);
        Assert.True(code == 0, $"{run}: exit code {code}\n{err}");
        var m = Summary().Match(stdout);
        Assert.True(m.Success, $"{run}: no interface cache line in the log");
        var (total, reused, checkedFrames, differed) = (N(m, 1), N(m, 2), N(m, 3), N(m, 4));

        Assert.True(differed == 0, $"{run}: the cached interface differed from a fresh painting: {m.Value}");
        Assert.Equal(total, checkedFrames);
        Assert.True(total >= frames - 1, $"{run}: only {total} of {frames} frames went through the cache");
        if (script is not null)
        {
            // Every step of the script changed something; the frames between were steady.
            Assert.True(total - reused >= 12, $"{run}: only {total - reused} frames painted anything again");
            Assert.True(reused >= total / 2, $"{run}: only {reused} of {total} frames were drawn from the picture alone");
            var image = LoadImage(shot);
            var size = (image.Width, image.Height);
            UnloadImage(image);
            Assert.Equal((1366, 768), size); // the Display tab's window size, one step on from 1280 x 720
        }
        else
        {
            Assert.True(total - reused >= total / 2, $"{run}: the HUD changes as the car drives, yet only {total - reused} frames painted again");
        }
    }

    /// <summary>
    /// Without the check, a race's interface (clock, speed, map changing every frame) is painted straight into the
    /// window, while a menu that stands still is drawn from its picture once it has been calm for a while.
    /// </summary>
    [Theory]
    [InlineData("Main Menu", false)]
    [InlineData("City Course", true)]
    public async Task BusyInterface_IsPaintedStraight_ACalmOneFromThePicture(string scene, bool busy)
    {
        var xvfb = WindowTests.FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed (apt-get install -y xvfb); no X server to open a window on");
            return;
        }

        using var dir = new TempFolder();
        const int frames = 150;
        var (code, stdout, err) = await VirtualScreen.Run(xvfb, $"{scene}: the program did not quit after --frames {frames}",
            "-a", "-s", "-screen 0 1600x900x24", "dotnet", ProgramLocation.FindGateRallyDll(), "--scene", scene, "--level", "1", "--autopilot",
            "--frames", frames.ToString(), "--width", "1280", "--height", "720", "--data-dir", dir.Path, "--config-dir", dir.File("config"));
        output.WriteLine(stdout);
        Assert.True(code == 0, $"{scene}: exit code {code}\n{err}");
        var m = PlainSummary().Match(stdout);
        Assert.True(m.Success, $"{scene}: no interface cache line in the log");
        var (cached, straight) = (N(m, 1), N(m, 3));
        Assert.Equal(frames, cached + straight);
        if (busy)
            Assert.True(straight >= frames * 3 / 4, $"{scene}: only {straight} of {frames} frames were painted straight: {m.Value}");
        else
            Assert.True(straight <= GateRally.Desktop.Rendering.WidgetCachePolicy.CalmFrames + 5, $"{scene}: {straight} of {frames} frames were painted straight: {m.Value}");
    }

    private static int N(Match m, int group) => int.Parse(m.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(@"interface cache: (\d+) frames, (\d+) drawn without painting again, (\d+) checked against a fresh picture, (\d+) differed")]
    private static partial Regex Summary();

    [GeneratedRegex(@"interface cache: (\d+) frames, (\d+) drawn without painting again, (\d+) painted straight into the window")]
    private static partial Regex PlainSummary();
}
