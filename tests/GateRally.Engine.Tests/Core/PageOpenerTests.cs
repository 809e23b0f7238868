/*
 * Checks which addresses PlatformServices.OpenPage passes on, and what it returns and logs when it
 * refuses one or the opener fails. The opener is replaced by one that stores the address in a
 * list, or by one that throws, so no browser is started.
 */
using GateRally.Engine.Platform;

namespace GateRally.Engine.Tests.Core;

/// <summary>Pages open only from http and https addresses, handed to the opener as they are; a failing opener costs one log line.</summary>
public sealed class PageOpenerTests : IDisposable
{
    private readonly GameLog log = new();
    private readonly List<Uri> opened = new();

    public void Dispose() => log.Dispose();

    private PlatformServices Platform(Action<Uri>? opener = null) => new(log) { PageOpener = opener ?? opened.Add };

    [Theory]
    [InlineData("https://example.org/privacy", "https://example.org/privacy")]
    [InlineData("http://example.org/a b?x=1&y=2", "http://example.org/a%20b?x=1&y=2")]
    public void HttpAddress_GoesToTheOpenerAsOneAddress(string address, string expected)
    {
        Assert.True(Platform().OpenPage(address));

        Assert.Equal(expected, Assert.Single(opened).AbsoluteUri);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The first three rows have a scheme other than http or https; the others have none, even the
    /// one that looks like a web address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=x")]
    [InlineData("; rm -rf ~")]
    [InlineData("example.org/privacy")]
    [InlineData("")]
    public void OtherAddress_IsRefused_WithOneLogLine(string address)
    {
        Assert.False(Platform().OpenPage(address));

        Assert.Empty(opened);
        Assert.Contains(address, Assert.Single(log.Lines));
    }

    [Fact]
    public void FailingOpener_IsLoggedOnce_AndDoesNotThrow()
    {
        // OpenPage catches this and turns it into a false result and one log line holding both the
        // address and the exception's message.
        var platform = Platform(_ => throw new InvalidOperationException("no opener installed"));

        Assert.False(platform.OpenPage("https://example.org/more"));

        var line = Assert.Single(log.Lines);
        Assert.Contains("https://example.org/more", line);
        Assert.Contains("no opener installed", line);
    }
}
