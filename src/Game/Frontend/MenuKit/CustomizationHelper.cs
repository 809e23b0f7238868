using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// One look for the whole menu from the configuration: <see cref="SetSingleSprite"/> puts its sprite on the
/// images of the menu's buttons and panels, <see cref="SetSingleFont"/> its font on their texts. Both walk the
/// same fixed list; the mode screen's back button takes the sprite but keeps its font.
/// </summary>
public sealed class CustomizationHelper : Component
{
    public static CustomizationHelper Instance(GameRuntime runtime) => SceneSingle<CustomizationHelper>.Get(runtime)!;

    protected override void Created() => SceneSingle<CustomizationHelper>.Set(this);

    public void SetSingleSprite()
    {
        var sprite = Settings.Instance(Runtime).sprite;
        Walk((o, _) =>
        {
            var image = o.GetComponent<Image>();
            if (image is not null)
                image.Sprite = sprite;
        });
    }

    public void SetSingleFont()
    {
        var font = Settings.Instance(Runtime).font;
        Walk((o, takesFont) =>
        {
            if (!takesFont)
                return;
            var text = o.GetComponentInChildren<Text>(includeInactive: true);
            if (text is not null)
                text.Font = font;
        });
    }

    /// <summary>The skinned objects in their fixed order, each with whether it takes the font.</summary>
    private void Walk(Action<SceneObject, bool> touch)
    {
        var canvas = FindWithTag(Tags.UI)!;
        var d = DataLoader.Instance(Runtime);
        for (var i = 0; i <= 5; i++)
            touch(d.MainMenu.GetChild(i), true);
        touch(d.ModeSelection.GetChild(1), true);
        touch(d.ModeSelection.GetChild(2), true);
        touch(d.ModeSelection.GetChild(3), false);
        touch(d.CarSelection.GetChild(2), true);
        touch(d.CarSelection.GetChild(4), true);

        var pages = canvas.GetChild(MenuLayout.LevelSelection);
        touch(pages.GetChild(1).GetChild(0), true);
        touch(pages.GetChild(1).GetChild(5), true);
        touch(pages.GetChild(2).GetChild(5), true);
        touch(pages.GetChild(2).GetChild(6), true);
        touch(pages.GetChild(3).GetChild(5), true);
        touch(pages.FindChild("Back")!, true);

        var count = MenuLayout.LevelCount(Settings.Instance(Runtime).TotalLevels);
        for (var j = 0; j < count - 1 && j < d.Levels.Length; j++)
        {
            var button = MenuLayout.LevelButton(canvas, j + 2);
            d.Levels[j] = button;
            touch(button, true);
        }

        for (var i = 0; i <= 3; i++)
            touch(d.ControlSelection.GetChild(i), true);
        touch(d.ExitMenu.GetChild(1), true);
        touch(d.ExitMenu.GetChild(2), true);
        touch(d.RateUsDialoge.GetChild(1), true);
        touch(d.RateUsDialoge.GetChild(2), true);
    }
}
