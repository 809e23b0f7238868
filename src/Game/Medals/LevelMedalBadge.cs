using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Medals;

/// <summary>
/// A level button's medal: a disc in the medal's colour with its letter (so it reads without the colour too),
/// hidden until the level has one.
/// </summary>
public sealed class LevelMedalBadge : Component
{
    public const string BadgeName = "Medal";

    public static readonly Colour GoldColour = new(246, 196, 48);
    public static readonly Colour SilverColour = new(200, 206, 218);
    public static readonly Colour BronzeColour = new(205, 127, 60);

    /// <summary>The medal's colour, on the badges and the Complete panel's line.</summary>
    public static Colour ColourOf(Medal medal) => medal switch
    {
        Medal.Gold => GoldColour,
        Medal.Silver => SilverColour,
        _ => BronzeColour,
    };

    public Course Course;
    public int Level;
    public SceneObject? Badge;
    public Image? Disc;
    public Text? Letter;

    /// <summary>Adds a badge of <paramref name="size"/> pixels to <paramref name="button"/>, its centre <paramref name="offset"/> from the top right corner.</summary>
    public static LevelMedalBadge AddTo(SceneObject button, Course course, int level, Vector2 offset, float size)
    {
        var badge = Box(button, BadgeName, TopRight, offset, new Vector2(size));
        var disc = badge.AddComponent(new Image { Colour = GoldColour, Roundness = 1f });
        var letter = Filled(badge, "Letter").AddComponent(new Text { Value = "", FontSize = (int)(size * 0.62f), Colour = new Colour(30, 26, 20) });
        badge.SetActive(false);
        return button.AddComponent(new LevelMedalBadge { Course = course, Level = level, Badge = badge, Disc = disc, Letter = letter });
    }

    /// <summary>The medal shown now; None while the badge is hidden.</summary>
    public Medal Shown { get; private set; }

    protected override void Started() => Refresh();

    public void Refresh()
    {
        Shown = LevelMedals.BestOf(Runtime, Course, Level);
        Badge?.SetActive(Shown != Medal.None);
        if (Shown == Medal.None)
            return;
        if (Disc is not null)
            Disc.Colour = ColourOf(Shown);
        if (Letter is not null)
            Letter.Value = Shown switch { Medal.Gold => "G", Medal.Silver => "S", _ => "B" };
    }
}
