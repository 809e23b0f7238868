using GateRally.Desktop.Launch;

namespace GateRally.Desktop.Tests;

/// <summary>--make-author-times: the program's mode that writes the level files' author times (the drive itself is the game's tests').</summary>
public sealed class AuthorTimesFlagTests
{
    /// <summary>
    /// The second row matters because --headless by itself is refused without --frames; this mode
    /// lifts that demand.
    /// </summary>
    [Theory]
    [InlineData("--make-author-times", "content")]
    [InlineData("--headless", "--make-author-times", "content")]
    public void Flag_ParsesItsFolder_AndNeedsNoFrames(params string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        Assert.True(options is not null, error);
        Assert.Equal("content", options!.AuthorTimesFolder);
    }

    [Fact]
    public void Flag_WithoutAFolder_IsRefused()
    {
        Assert.Null(CommandLine.Parse(["--make-author-times"], out var error));
        Assert.Contains("--make-author-times", error);
    }

    [Fact]
    public void Mode_HandsTheFolderToTheTool_AndReturnsItsExitCode()
    {
        // The with expression copies the entry points, so the shared Game value keeps its real
        // tool. The delegate returns 1 because a 0 could not be told from the program's ordinary
        // success code.
        string? given = null;
        var entries = GameEntryPoints.Game with
        {
            MakeAuthorTimes = (folder, w) =>
            {
                given = folder;
                w.WriteLine("2 author times written");
                return 1;
            },
        };
        using var output = new StringWriter();
        using var errors = new StringWriter();

        var code = Program.Run(["--make-author-times", "/tmp/some-content"], output, errors, entries);

        Assert.Equal(1, code);
        Assert.Equal("/tmp/some-content", given);
        Assert.Contains("2 author times written", output.ToString());
        Assert.Contains("--make-author-times", CommandLine.Usage);
    }
}
