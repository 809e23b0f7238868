using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Rewards;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Tests.Fixtures;

/// <summary>
/// A menu canvas with nothing but a rewards corner at the top right: a "RewardCorner" object holding the coin
/// text, as the menus have it, handed to the corner builder. Points of its widgets are public for click scripts.
/// </summary>
public sealed class RewardCornerScene : SceneRecipe
{
    public const string Name = "Reward Corner";

    /// <summary>Out of the game's range, so the fixture can sit beside the real scenes.</summary>
    public const int Index = 40;

    /// <summary>Centres of the widgets in the 1280×720 layout.</summary>
    public static readonly Vector2 WatchButton = new(1080, 122);
    public static readonly Vector2 SkipButton = new(1170, 50);
    public static readonly Vector2 CloseButton = new(640, 450);

    public static SceneList List() =>
        new SceneList()
            .Add(Index, Name, new RewardCornerScene())
            .Add(Index + 1, "Elsewhere", new DelegateRecipe(s => s.CreateObject("Nothing")));

    public override void Build(Scene scene, object? prepared)
    {
        var canvas = scene.CreateObject("MenuCanvas");
        canvas.AddComponent(new Canvas());
        Filled(canvas, "Backdrop").AddComponent(new Image { Colour = new Colour(30, 40, 60), Roundness = 0f });
        Label(canvas, "Title", "Rewards", 60, TopCentre, new Vector2(0, 300), new Vector2(600, 80), TitleColour);
        var corner = Panel(canvas, RewardCorner.ObjectName, TopRight, new Vector2(-200, 60), new Vector2(300, 56), StripBack, 0.4f);
        Panel(corner, "CoinIcon", TopLeft, new Vector2(34, 28), new Vector2(36, 36), TitleColour, 1f);
        Label(corner, "CoinsValue", "", 34, Centre, new Vector2(20, 0), new Vector2(240, 50), Colour.White);
        RewardCorner.Build(corner);
    }
}
