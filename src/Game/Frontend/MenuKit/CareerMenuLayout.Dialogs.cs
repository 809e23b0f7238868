/*
 * Builds the career menu's exit, coin store and loading screens and its pop-up dialogs, each
 * created hidden under the canvas. Build calls these methods in a fixed order, because every
 * screen or dialog becomes the next canvas child and the first ten are found by index. Buttons
 * given handlers here mostly switch between objects or call the shop; those given none are left
 * for the kit to bind. The shop's dialogs come last, since they need the ModesSystem whose methods
 * and fields they are tied to.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Frontend.MenuKit;

public static partial class CareerMenuLayout
{
    private static readonly Vector2 DialogSize = new(720, 300);

    /// <summary>A centred dialog: child 0 its message, then its buttons in the order given.</summary>
    private static SceneObject Dialog(SceneObject canvas, string name, string message)
    {
        // The message is added before any button, which is what keeps it at child 0.
        var d = Panel(canvas, name, Centre, Vector2.Zero, DialogSize, new Colour(16, 22, 36), 0.12f);
        Label(d, "Message", message, 30, TopCentre, new Vector2(0, 90), new Vector2(660, 120));
        d.SetActive(false);
        return d;
    }

    /// <summary>
    /// x is the offset from the dialog's middle. A pair at -130 and 130, each 220 wide, spans -240
    /// to -20 and 20 to 240, leaving a gap of 40 inside the 720 wide panel. With no onClick the
    /// button gets no handler here.
    /// </summary>
    private static Button DialogButton(SceneObject dialog, string name, string caption, float x, Colour colour, params Action[] onClick) =>
        Button(dialog, name, caption, BottomCentre, new Vector2(x, -55), new Vector2(220, 64), colour, onClick);

    private static SceneObject ExitMenu(SceneObject canvas, SceneObject main)
    {
        var s = Screen(canvas, "ExitMenu");
        Label(s, "Question", "Do you want to quit?", 40, Centre, new Vector2(0, -90), new Vector2(800, 60));
        // Bound to nothing here, unlike "Stay", which goes back to the main menu.
        Button(s, "Yes", "Quit", Centre, new Vector2(-150, 30), new Vector2(240, 70), Bad);
        Button(s, "No", "Stay", Centre, new Vector2(150, 30), new Vector2(240, 70), Good, () => Switch(s, main));
        return s;
    }

    /// <summary>
    /// Adds "Shop" to the main screen as child 6, behind Play, Title, More, RateUs, Sound and Quit.
    /// Build still reads child 0 as Play and child 5 as Quit, so the button must not be added
    /// earlier.
    /// </summary>
    private static void Store(SceneObject canvas, SceneObject main)
    {
        var s = Screen(canvas, "Store");
        Title(s, "Title", "Coin Store");
        var scene = canvas.Scene;
        Button(s, "FreeCoins", "Watch a video for coins", Centre, Vector2.Zero, new Vector2(420, 90), Gold, () => CareerRewards.ShowVideo(scene));
        Button(s, "Back", "Back", BottomCentre, new Vector2(0, -70), new Vector2(200, 64), Quiet, () => Switch(s, main));
        // The store opens from the main menu, after the kit's own six buttons.
        Button(main, "Shop", "Coin Store", TopRight, new Vector2(-130, 110), new Vector2(220, 54), Gold, () => Switch(main, s));
    }

    private static void RateUs(SceneObject canvas, SceneObject main)
    {
        var d = Dialog(canvas, "RateUsDialoge", "Enjoying Gate Rally?\nRate it, it helps a lot.");
        // The kit records the rating; the dialog closes here, unless the no-network notice has to show over it.
        DialogButton(d, "Rate", "Rate Now", -130, Good, () =>
        {
            if (canvas.Scene.Runtime.Platform.Reachability != Engine.Platform.NetworkReachability.NotReachable)
                Switch(d, main);
        });
        // Needs no network, so it closes without the check above.
        DialogButton(d, "Later", "Later", 130, Quiet, () => Switch(d, main));
    }

    private static void EndLoading(SceneObject canvas)
    {
        var s = Screen(canvas, "EndLoading");
        // The backdrop sits on the screen itself and so covers the coin bar, whose canvas sorts
        // below the menu's.
        s.AddComponent(new Image { Colour = new Colour(8, 10, 18), Roundness = 0f });
        var bar = Panel(s, "Bar", Centre, new Vector2(0, 60), new Vector2(800, 36), new Colour(40, 44, 56), 0.5f);
        var fill = Filled(bar, "Fill", 4f);
        // Starts empty, in step with the "0%" label below.
        fill.AddComponent(new Image { Colour = Gold, Roundness = 0.5f, Fill = 0f });
        Label(s, "Title", "Loading...", 48, Centre, new Vector2(0, -40), new Vector2(600, 70), TitleColour);
        Label(s, "Percent", "0%", 30, Centre, new Vector2(0, 120), new Vector2(200, 44));
    }

    private static void NoInternet(SceneObject canvas)
    {
        var d = Dialog(canvas, "NoInternet", "No Internet Connection\nConnect and try again.");
        DialogButton(d, "OK", "OK", 0, Neutral, () => d.SetActive(false));
    }

    private static void VehicleDialogs(SceneObject canvas)
    {
        // The text starts empty because it depends on the vehicle being bought.
        var ask = Dialog(canvas, "CarConfirmation", "");
        DialogButton(ask, "Yes", "Buy", -130, Good);
        DialogButton(ask, "No", "Cancel", 130, Quiet, () => ask.SetActive(false));
        ResultDialog(canvas, "CarResult", ask);
    }

    /// <summary>A purchase result: its message, the rewarded-video offer "Free" (shown on failure) and a close that also closes the questions.</summary>
    private static SceneObject ResultDialog(SceneObject canvas, string name, params SceneObject[] questions)
    {
        var r = Dialog(canvas, name, "");
        var scene = canvas.Scene;
        DialogButton(r, "Free", "Free Coins", -130, Gold, () => CareerRewards.ShowVideo(scene));
        DialogButton(r, "OK", "OK", 130, Neutral, () =>
        {
            // The question may still be open beneath the result, so both go together. The mode and
            // level questions share one result, and hiding the one that was not open changes
            // nothing.
            r.SetActive(false);
            foreach (var q in questions)
                q.SetActive(false);
        });
        return r;
    }

    private static void ShopDialogs(SceneObject canvas, ModesSystem shop)
    {
        var mode = Dialog(canvas, "ModeConfirmation", "");
        // Only calls the shop; the question itself is hidden by Cancel here or by OK on the
        // result.
        DialogButton(mode, "Yes", "Buy", -130, Good, shop.unlockMode);
        DialogButton(mode, "No", "Cancel", 130, Quiet, () => mode.SetActive(false));
        var level = Dialog(canvas, "LevelConfirmation", "");
        DialogButton(level, "Yes", "Buy", -130, Good, shop.UnlockLevel);
        DialogButton(level, "No", "Cancel", 130, Quiet, () => level.SetActive(false));
        shop.ModeConfirmationDialog = mode;
        shop.LevelConfirmationDialog = level;
        shop.ModeResultDialog = ResultDialog(canvas, "ModeResult", mode, level);
    }
}
