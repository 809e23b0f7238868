/*
 * Ties the icon names that ButtonIcons hands out to those IconPainter can draw, and pins the
 * choice for some captions.
 */
using GateRally.Desktop.Rendering;
using GateRally.Game.Ui;

namespace GateRally.Desktop.Tests;

public sealed class IconTests
{
    [Fact]
    public void EveryIconTheGameAsksFor_IsOneTheRendererDraws()
    {
        // The on-screen arrows name theirs directly.
        foreach (var icon in ButtonIcons.AllIcons.Append("left").Append("right"))
            Assert.Contains(icon, IconPainter.Names);
    }

    /// <summary>
    /// The second value belongs to the result as well: true for "II" and "CAM", false where the
    /// caption is a word.
    /// </summary>
    [Theory]
    [InlineData("II", "pause", true)]
    [InlineData("CAM", "camera", true)]
    [InlineData("Quit", "power", false)]
    [InlineData("Endless Highway", "road", false)]
    public void Captions_PickTheirIcon(string caption, string icon, bool replaces) =>
        Assert.Equal((icon, replaces), ButtonIcons.For(caption));

    /// <summary>
    /// Null marks a caption without an icon, so callers must expect it.
    /// </summary>
    [Fact]
    public void AnUnknownCaption_HasNoIcon() => Assert.Null(ButtonIcons.For("Rate Us"));
}
