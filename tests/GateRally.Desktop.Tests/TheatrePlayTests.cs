namespace GateRally.Desktop.Tests;

/// <summary>
/// The real program, headless: a level finished in one session is there to watch in the next, opened from the main
/// menu by clicks, and Esc goes back to the menu.
/// </summary>
public class TheatrePlayTests
{
    private static (int Code, string Out, string Err) Run(TempFolder dir, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--data-dir", dir.Path, "--config-dir", dir.File("config"), .. args], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static string LastLine(string output) => output.TrimEnd().Split('\n')[^1].TrimEnd('\r');

    [Theory]
    // The main menu's Replays, then City level 1's Last or Best in the list; Esc at the end.
    [InlineData("460 151", "last run")]
    [InlineData("260 151", "best run")]
    public void AFinishedRun_IsWatchedFromTheMainMenu_InTheNextSession(string entry, string which)
    {
        using var dir = new TempFolder();
        var (code, output, err) = Run(dir, "--scene", "City Course", "--level", "1", "--autopilot", "--frames", "3000");
        Assert.True(code == 0, err);
        Assert.Contains("Level complete", output);

        var script = dir.File("watch.txt");
        File.WriteAllText(script, $"wait 5\nclick 640 100\nwait 5\nclick {entry}\nwait 30\nkey down Escape\nwait 1\nkey up Escape\nwait 5\n");
        (code, output, err) = Run(dir, "--input", script, "--frames", "60");
        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Main Menu\"", LastLine(output));
        var log = File.ReadAllText(Path.Combine(dir.Path, "gate-rally.log"));
        Assert.Matches($"theatre: City Course level 1: {which}: [0-9]+ steps", log);
        Assert.DoesNotContain("refused", log);
    }
}
