using GateRally.Engine.Assets;
using GateRally.Desktop.Rendering;

namespace GateRally.Desktop.Tests;

/// <summary>Nine-slice borders and the sprite names the renderer accepts; the drawing itself is seen in screenshots.</summary>
public sealed class SpriteTests
{
    [Theory]
    [InlineData(96, 96, 300, 70, 1f, 24f, 24f)] // a wide button: corners keep their 24 px
    [InlineData(96, 96, 300, 70, 2f, 24f, 35f)] // a bigger window scales them, up to half the height
    [InlineData(96, 96, 30, 30, 1f, 24f, 15f)] // a small box: never more than half of it
    [InlineData(96, 64, 300, 300, 0.5f, 16f, 8f)]
    [InlineData(2, 2, 50, 50, 1f, 0f, 0f)] // a tiny picture simply stretches
    public void Borders_KeepCornersAtTheirSizeButWithinTheBox(int tw, int th, float w, float h, float scale, float source, float destination)
    {
        Assert.Equal((source, destination), NineSlice.Borders(tw, th, w, h, scale));
    }

    [Theory]
    [InlineData("ui/button.png", true)]
    [InlineData("fonts/DejaVuSans.ttf", true)]
    [InlineData("../secrets.png", false)]
    [InlineData("ui/../../x.png", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("ui\\button.png", false)]
    [InlineData("", false)]
    [InlineData("ui//button.png", false)]
    public void SpriteNames_StayInsideTheContentFolder(string name, bool accepted)
    {
        Assert.Equal(accepted, SpriteCache.PathOf(Resources.DefaultContentRoot, name) is not null);
    }

    [Fact]
    public void ShippedSkin_IsInTheContentFolder()
    {
        var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Settings.json"))).RootElement;
        foreach (var key in new[] { "sprite", "font" })
        {
            var path = SpriteCache.PathOf(Resources.DefaultContentRoot, settings.GetProperty(key).GetString()!);
            Assert.True(path is not null && File.Exists(path), $"{key} names a shipped file");
        }

        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-LICENSE.txt")), "the font's licence ships beside it");
        var png = File.ReadAllBytes(SpriteCache.PathOf(Resources.DefaultContentRoot, "ui/button.png")!);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png.Take(4));
    }
}
