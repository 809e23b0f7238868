/*
 * Checks that DataFolder.Resolve puts gate-rally under an absolute XDG data home, or under
 * .local/share in the home folder when that value is null, empty or relative, and that Default
 * ends in the same folder name.
 */
using GateRally.Engine.Storage;

namespace GateRally.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/gate-rally")]
    [InlineData(null, "/home/p", "/home/p/.local/share/gate-rally")]
    [InlineData("", "/home/p", "/home/p/.local/share/gate-rally")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/gate-rally")]   // XDG: relative paths are ignored
    public void Resolve_PrefersAbsoluteXdgDataHome(string? xdgDataHome, string home, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(xdgDataHome, home));

    [Fact]
    public void Default_EndsInTheGameFolder() =>
        Assert.Equal("gate-rally", Path.GetFileName(DataFolder.Default()));
}
