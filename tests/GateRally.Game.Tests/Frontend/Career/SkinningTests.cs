/*
 * Checks which menu objects take the one configured sprite and the one configured font. Skinned
 * opens the menu with both assets named and each flag chosen separately, Listed spells out the
 * objects expected to change, and SpriteOf and FontOf read what they ended up with. Null stands
 * for the layout's own look, so the same comparison proves that an object was skinned or left
 * alone.
 */
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Frontend.Career;

/// <summary>The single sprite and the single font of the configuration on the menu's fixed list of objects.</summary>
public sealed class SkinningTests
{
    private const string Sprite = "ui/button.png";
    private const string Font = "fonts/DejaVuSans.ttf";

    /// <summary>
    /// Both paths are set whatever the flags say, so a plain object shows that the flag decides,
    /// not a missing path.
    /// </summary>
    private static CareerMenu Skinned(bool sprite, bool font, int totalLevels = 15)
    {
        var settings = CareerMenu.With(totalLevels: totalLevels);
        settings.sprite = Sprite;
        settings.font = Font;
        settings.SingleSpriteMode = sprite;
        settings.SingleFontMode = font;
        return new CareerMenu(settings);
    }

    /// <summary>The objects of the skinning list, with whether each takes the font.</summary>
    private static List<(SceneObject Object, bool Font)> Listed(CareerMenu m, int levels)
    {
        // Written out by child position instead of being read from the menu, so a change to the
        // layout's order or to the set of skinned objects has to be repeated here.
        var list = new List<(SceneObject, bool)>();
        for (var i = 0; i <= 5; i++)
            list.Add((m.MainMenu.GetChild(i), true));
        list.Add((m.ModeSelection.GetChild(1), true));
        list.Add((m.ModeSelection.GetChild(2), true));
        list.Add((m.ModeSelection.GetChild(3), false));
        list.Add((m.CarSelection.GetChild(2), true));
        list.Add((m.CarSelection.GetChild(4), true));
        var pages = m.LevelSelection;
        list.Add((pages.GetChild(1).GetChild(5), true));
        list.Add((pages.GetChild(2).GetChild(5), true));
        list.Add((pages.GetChild(2).GetChild(6), true));
        list.Add((pages.GetChild(3).GetChild(5), true));
        list.Add((pages.FindChild("Back")!, true));
        // Only the offered levels belong to the list, while the page objects above are in it for
        // any level count.
        for (var n = 1; n <= levels; n++)
            list.Add((m.LevelButton(n), true));
        for (var i = 0; i <= 3; i++)
            list.Add((m.ControlSelection.GetChild(i), true));
        list.Add((m.ExitMenu.GetChild(1), true));
        list.Add((m.ExitMenu.GetChild(2), true));
        list.Add((m.RateUs.GetChild(1), true));
        list.Add((m.RateUs.GetChild(2), true));
        return list;
    }

    private static string? SpriteOf(SceneObject o) => o.GetComponent<Image>()!.Sprite;

    /// <summary>
    /// Includes inactive objects because most listed objects sit on screens that are not showing
    /// when the test reads them.
    /// </summary>
    private static string? FontOf(SceneObject o) => o.GetComponentInChildren<Text>(includeInactive: true)!.Font;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void EachFlag_SkinsTheListedObjects_AndOnlyThose(bool sprite, bool font)
    {
        using var menu = Skinned(sprite, font);
        var listed = Listed(menu, 15);

        foreach (var (o, takesFont) in listed)
        {
            // With a flag off the expected value is null, so each of the four rows also proves
            // that one flag does not switch on the other.
            Assert.True((sprite ? Sprite : null) == SpriteOf(o), $"{o.Parent!.Name}/{o.Name} sprite");
            Assert.True((font && takesFont ? Font : null) == FontOf(o), $"{o.Parent!.Name}/{o.Name} font");
        }

        // Not in the list: dialogs, the hint, the loading screen keep the layout's look.
        foreach (var o in new[] { menu.CarConfirmation, menu.CarResult, menu.NoInternet.GetChild(1), menu.CarSelection.GetChild(0), menu.ModeResult })
        {
            // An object without an Image passes here, but FontOf still needs a Text somewhere in
            // it.
            Assert.Null(o.GetComponent<Image>()?.Sprite);
            Assert.Null(FontOf(o));
        }

        // This child is itself the Text, so its font is read directly.
        Assert.Null(menu.CarSelection.GetChild(3).GetComponent<Text>()!.Font);
    }

    [Fact]
    public void ModeScreenBackButton_TakesTheSpriteButNotTheFont()
    {
        using var menu = Skinned(true, true);
        var back = menu.ModeSelection.GetChild(3);

        Assert.Equal(Sprite, SpriteOf(back));
        Assert.Null(FontOf(back));
        Assert.Equal(Font, FontOf(menu.LevelSelection.FindChild("Back")!));
    }

    /// <summary>
    /// With four levels the buttons of 5 to 15 keep a null sprite, yet the other objects on pages 2
    /// and 3 are skinned all the same.
    /// </summary>
    [Fact]
    public void FourLevels_SkinOnlyTheirButtons_ButEveryPageDecoration()
    {
        using var menu = Skinned(true, true, totalLevels: 4);

        for (var n = 1; n <= 15; n++)
            Assert.True((n <= 4 ? Sprite : null) == SpriteOf(menu.LevelButton(n)), $"level {n}");
        Assert.Equal(Sprite, SpriteOf(menu.LevelSelection.GetChild(2).GetChild(6)));
        Assert.Equal(Font, FontOf(menu.LevelSelection.GetChild(3).GetChild(5)));
    }
}
