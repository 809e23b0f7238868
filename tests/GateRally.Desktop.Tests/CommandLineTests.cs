/*
 * Fixes which command lines the program accepts and what it reads from them. Nearly every test
 * goes through Ok or Fails, which also hold the parser to its contract: either options and no
 * error, or no options and a message. Rules that join several flags, such as --headless needing
 * --frames, are tested beside those for single values.
 */
using GateRally.Desktop;
using GateRally.Desktop.Launch;

namespace GateRally.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Parses a line that must be accepted and hands back its options; an error left set beside
    /// valid options fails too.
    /// </summary>
    private static CommandLine Ok(params string[] args)
    {
        var parsed = CommandLine.Parse(args, out var error);
        Assert.True(parsed is not null, $"'{string.Join(' ', args)}' should parse, but: {error}");
        Assert.Null(error);
        return parsed!;
    }

    /// <summary>
    /// Returns the message so that a test can look for the flag it should name. A refusal with a
    /// blank message fails.
    /// </summary>
    private static string Fails(params string[] args)
    {
        var parsed = CommandLine.Parse(args, out var error);
        Assert.True(parsed is null, $"'{string.Join(' ', args)}' should be refused");
        Assert.False(string.IsNullOrWhiteSpace(error));
        return error!;
    }

    [Fact]
    public void NoArguments_GiveTheDefaults()
    {
        var c = Ok();
        // Comparing with a default object also covers the options that have no line of their own
        // below.
        Assert.Equal(new CommandLine(), c);
        Assert.Null(c.Scene);
        Assert.Equal(1280, c.Width);
        Assert.Equal(720, c.Height);
        Assert.Null(c.Frames);
        Assert.False(c.Headless);
    }

    [Fact]
    public void EveryFlag_IsRead()
    {
        // The seed of -7 shows that a value may begin with a single dash.
        var c = Ok("--scene", "Garage", "--data-dir", "/tmp/x", "--width", "800", "--height", "600", "--fullscreen",
            "--frames", "5", "--screenshot", "out/a.png", "--seed", "-7", "--level", "3", "--autopilot");
        Assert.Equal("Garage", c.Scene);
        Assert.Equal("/tmp/x", c.DataDir);
        Assert.Equal((800, 600), (c.Width, c.Height));
        Assert.True(c.Fullscreen);
        Assert.Equal(5, c.Frames);
        Assert.Equal("out/a.png", c.ScreenshotPath);
        Assert.Equal(-7, c.Seed);
        Assert.Equal(3, c.Level);
        Assert.True(c.Autopilot);
    }

    [Fact]
    public void ConfigDir_IsRead_AndAGivenSizeIsMarked_SoItWinsOverTheRememberedOne()
    {
        // Width alone is enough to mark the size as given.
        var c = Ok("--config-dir", "/tmp/cfg", "--width", "800");
        Assert.Equal(("/tmp/cfg", true), (c.ConfigDir, c.SizeGiven));
        Assert.False(Ok().SizeGiven);
        Assert.Null(Ok().ConfigDir);
    }

    [Fact]
    public void ScriptRecordRewardAndOfflineFlags_AreRead()
    {
        var c = Ok("--input", "in.txt", "--record", "out.txt", "--reward-outcome", "NotAvailable", "--offline", "--no-ghost");
        Assert.Equal(("in.txt", "out.txt", "NotAvailable", true), (c.InputScript, c.RecordPath, c.RewardOutcome, c.Offline));
        Assert.True(c.NoGhost);
        Assert.False(Ok().NoGhost);
        // Pins the names and their order, so adding or moving an outcome has to be done here too.
        Assert.Equal(["VideoCoins", "Skip", "NoInternet", "NotAvailable", "Failed"], CommandLine.RewardOutcomes.ToArray());
    }

    [Fact]
    public void InterfaceCacheAndFixedStepFlags_AreRead_AndOffByDefault()
    {
        Assert.Equal((true, false), (Ok("--no-ui-cache").NoUiCache, Ok("--no-ui-cache").CheckUiCache));
        Assert.Equal((false, true), (Ok("--check-ui-cache").NoUiCache, Ok("--check-ui-cache").CheckUiCache));
        Assert.Equal((false, false), (Ok().NoUiCache, Ok().CheckUiCache));
        Assert.True(Ok("--fixed-step").FixedStep);
        Assert.False(Ok().FixedStep);
    }

    /// <summary>
    /// The row with 3 keeps out numbers, which an ordinary enum parse would accept as a value.
    /// </summary>
    [Theory]
    [InlineData("--reward-outcome", "videocoins")]   // names are exact
    [InlineData("--reward-outcome", "3")]
    [InlineData("--reward-outcome")]
    [InlineData("--input", "--frames", "3")]
    [InlineData("--record")]
    public void BadScriptOrOutcomeValues_AreRefused(params string[] args) => Fails(args);

    /// <summary>
    /// Both orders of --headless and --frames must pass, so the pair can only be judged once the
    /// whole line is read. --verify-levels and --help need no frame count, and 0 is a valid seed
    /// and level.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--frames", "120")]
    [InlineData("--frames", "120", "--headless")]
    [InlineData("--verify-levels")]
    [InlineData("--headless", "--verify-levels")]
    [InlineData("--help")]
    [InlineData("--headless", "--help")]
    [InlineData("--scene", "3")]
    [InlineData("--scene", "Endless Highway")]
    [InlineData("--seed", "0")]
    [InlineData("--level", "0")]
    public void GoodLines_Parse(params string[] args) => Ok(args);

    /// <summary>
    /// The row "--config-dir", "--headless" shows that a flag is not swallowed as a value: taken as
    /// a folder name, it would leave a valid line. 99999999999 is past the range of an int, and a
    /// width of 10 is a number but too small.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("-x")]
    [InlineData("scene")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--width", "abc")]
    [InlineData("--width", "10")]
    [InlineData("--height", "0")]
    [InlineData("--level", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--scene")]
    [InlineData("--scene", "--frames", "3")]
    [InlineData("--data-dir")]
    [InlineData("--config-dir")]
    [InlineData("--config-dir", "--headless")]
    [InlineData("--screenshot", "")]
    public void BadLines_AreRefused(params string[] args) => Fails(args);

    [Fact]
    public void Headless_WithoutFrames_IsRefusedWithAReason()
    {
        var error = Fails("--headless");
        Assert.Contains("--frames", error);
    }

    /// <summary>
    /// The frame count is given, so the refusal can only come from the screenshot.
    /// </summary>
    [Fact]
    public void Headless_WithScreenshot_IsRefused() => Fails("--headless", "--frames", "3", "--screenshot", "a.png");

    /// <summary>
    /// Valid flags come first, so the message has to pick out the wrong one.
    /// </summary>
    [Fact]
    public void UnknownFlag_IsNamedInTheMessage() => Assert.Contains("--bogus", Fails("--frames", "2", "--bogus"));

    [Fact]
    public void LaterValue_WinsOverEarlier() => Assert.Equal(9, Ok("--frames", "3", "--frames", "9").Frames);
}
