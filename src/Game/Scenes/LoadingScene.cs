/*
 * Builds the loading screen as a single canvas that holds the drawn pieces and the components
 * behind them. The bar's image and the percentage label are made first, then handed to Load.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Frontend;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Scenes;

/// <summary>The loading screen: title, a bar and a percentage while the free-driving map loads behind it.</summary>
public sealed class LoadingScene : SceneRecipe
{
    public override void Build(Scene scene, object? prepared)
    {
        scene.Look.SkyHorizon = new Colour(14, 18, 30);
        scene.Look.SkyTop = new Colour(6, 8, 16);
        var canvas = scene.CreateObject("LoadingCanvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new SceneLoader());
        // Added before the other pieces because later children draw over earlier ones; placed
        // last, this full-screen backdrop would hide the text and bar.
        Filled(canvas, "Back").AddComponent(new Image { Colour = new Colour(10, 14, 24), Roundness = 0f });
        Label(canvas, "Title", "GATE RALLY", 72, Centre, new Vector2(0, -120), new Vector2(800, 90), TitleColour);
        Label(canvas, "Hint", "Drive the gates in order, beat the clock", 24, Centre, new Vector2(0, -50), new Vector2(800, 34));

        var track = Panel(canvas, "BarTrack", Centre, new Vector2(0, 60), new Vector2(720, 34), new Colour(0, 0, 0, 140), 1f);
        var bar = Filled(track, "LoadingBar", 4f);
        // Fill starts at 0 to agree with the label's "0%".
        var fill = bar.AddComponent(new Image { Colour = new Colour(255, 200, 40), Roundness = 1f, Fill = 0f });
        var text = Label(canvas, "LoadingBarTex", "0%", 30, Centre, new Vector2(0, 110), new Vector2(300, 44));

        // Comes last since it needs both the image and the label.
        canvas.AddComponent(new Load { LoadingBar = fill, LoadingBarTex = text });
    }
}
