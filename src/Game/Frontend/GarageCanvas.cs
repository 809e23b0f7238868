using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Frontend;

/// <summary>
/// The garage's on-screen interface, wired to its <see cref="GarageManager"/>. Everything but the zoom-out
/// button and the two dialogs sits under "AllUi", which a zoom-in hides.
/// </summary>
public static class GarageCanvas
{
    public static readonly Colour Drive = new(226, 132, 30);
    private static readonly Colour Dim = new(0, 0, 0, 150);

    public static void Build(SceneObject canvas, GarageManager garage)
    {
        var runtime = canvas.Scene.Runtime;
        var all = Filled(canvas, "AllUi");
        garage.AllUi = all;

        // Top bar: the ways out on the left, the title, the balance on the right.
        var back1 = Button(all, "Back1", "Main Menu", TopLeft, new Vector2(110, 46), new Vector2(184, 54), Quiet, garage.Back1);
        back1.SceneObject.AddComponent(new BackKeyPress());
        Button(all, "Back", "Stunt Course", TopLeft, new Vector2(314, 46), new Vector2(208, 54), new Colour(200, 110, 40), garage.Back);
        Label(all, "Title", "GARAGE", 46, TopCentre, new Vector2(0, 46), new Vector2(400, 60), TitleColour);
        // Select here, or in the career menu, changes it: say which one the courses will switch on.
        Label(all, "Driven", "", 24, TopCentre, new Vector2(0, 96), new Vector2(460, 32), new Colour(200, 204, 214))
            .SceneObject.AddComponent(new DrivenVehicleLabel());
        var purse = Panel(all, "Purse", TopRight, new Vector2(-130, 46), new Vector2(228, 54), StripBack, 0.3f);
        Label(purse, "CoinsCaption", "COINS", 20, new Vector2(0f, 0.5f), new Vector2(52, 0), new Vector2(90, 40), TitleColour);
        garage.coinsText = Label(purse, "Coins", "0", 30, new Vector2(1f, 0.5f), new Vector2(-66, 0), new Vector2(120, 44), Colour.White, TextAlign.Right);

        var zoomIn = Button(all, "ZoomIn", "Zoom In", TopRight, new Vector2(-130, 112), new Vector2(228, 48), Quiet, garage.zoomedCamOn);
        garage.zoonbuttonOn = zoomIn.SceneObject;
        // Each zoom button hides itself when used; the garage shows the other one when the zoom is done.
        zoomIn.AddListener(() => zoomIn.SceneObject.SetActive(false));

        Button(all, "Previous", "<", new Vector2(0f, 0.5f), new Vector2(70, -30), new Vector2(84, 120), Quiet, garage.Previous);
        Button(all, "Next", ">", new Vector2(1f, 0.5f), new Vector2(-70, -30), new Vector2(84, 120), Quiet, garage.Next);

        // The vehicle's card: name, price (hidden once owned), lock badge, and what can be done with it.
        var card = Panel(all, "Card", BottomCentre, new Vector2(0, -104), new Vector2(740, 176), PanelBack, 0.1f);
        garage.bikeNametxt = Label(card, "BikeName", "", 42, TopCentre, new Vector2(0, 36), new Vector2(460, 52), TitleColour);
        garage.bikePricetxt = Label(card, "Price", "", 30, TopCentre, new Vector2(0, 84), new Vector2(150, 36));
        var price = garage.bikePricetxt.SceneObject;
        Label(price, "PriceCaption", "Price", 22, new Vector2(0f, 0.5f), new Vector2(-44, 0), new Vector2(80, 36), new Colour(200, 204, 214), TextAlign.Right);
        Label(price, "PriceUnit", "coins", 22, new Vector2(1f, 0.5f), new Vector2(44, 0), new Vector2(80, 36), TitleColour, TextAlign.Left);

        garage.statusText = Label(card, "Status", "", 26, TopCentre, new Vector2(0, 84), new Vector2(240, 36), new Colour(120, 220, 150));

        var badge = Panel(card, "LockBadge", TopRight, new Vector2(-84, 36), new Vector2(132, 42), Bad, 0.4f);
        Label(badge, "LockText", "LOCKED", 24, Centre, Vector2.Zero, new Vector2(132, 42));
        garage.lockImage = badge;

        garage.buyButton = Button(card, "Buy", "Buy", TopCentre, new Vector2(-234, 140), new Vector2(210, 52), Good, garage.BuyBike);
        garage.selectButton = Button(card, "Select", "Select", TopCentre, new Vector2(0, 140), new Vector2(210, 52), Neutral, garage.Select);
        garage.driveButton = Button(card, "Drive", "Drive", TopCentre, new Vector2(234, 140), new Vector2(210, 52), Drive,
            garage.Select, () => runtime.LoadScene(GameScenes.Loading));

        // The pages and the way to quit, down the left edge.
        var pages = Box(all, "Pages", new Vector2(0f, 1f), new Vector2(104, -128), new Vector2(180, 236));
        PageButton(pages, "rate", "Rate Us", 0, garage);
        PageButton(pages, "more", "More Games", 1, garage);
        PageButton(pages, "Ad", "Sponsor", 2, garage);
        PageButton(pages, "privacypolicy", "Privacy", 3, garage);

        var quitPanel = Dialog(canvas, "QuitPanel", "Quit the game?", "Your progress is saved.");
        var quitCard = quitPanel.FindChild("Card")!;
        Button(quitCard, "yes", "Yes", BottomCentre, new Vector2(-110, -48), new Vector2(180, 56), Bad, () => garage.ButtonUi("yes"));
        Button(quitCard, "No", "No", BottomCentre, new Vector2(110, -48), new Vector2(180, 56), Quiet, () => quitPanel.SetActive(false));
        Button(pages, "Quit", "Quit", TopCentre, new Vector2(0, 4 * 48 + 22), new Vector2(180, 40), Bad, () => quitPanel.SetActive(true));

        var zoomOut = Button(canvas, "ZoomOut", "Zoom Out", TopRight, new Vector2(-130, 46), new Vector2(228, 54), Quiet, garage.zoomedCamOFF);
        zoomOut.AddListener(() => zoomOut.SceneObject.SetActive(false));
        zoomOut.SceneObject.SetActive(false);
        garage.zoombuttonoff = zoomOut.SceneObject;

        var penal = Dialog(canvas, "PurchasingPenal", "Not enough coins", "Earn coins in the courses, then come back.");
        Button(penal.FindChild("Card")!, "Close", "Close", BottomCentre, new Vector2(0, -48), new Vector2(200, 56), Neutral, () => penal.SetActive(false));
        garage.PurchasingPenal = penal;
    }

    private static void PageButton(SceneObject column, string name, string caption, int row, GarageManager garage) =>
        Button(column, name, caption, TopCentre, new Vector2(0, row * 48 + 22), new Vector2(180, 40), Quiet, () => garage.ButtonUi(name));

    /// <summary>
    /// A modal dialog, inactive: a dim full-screen backdrop that takes the pointer (the buttons behind cannot be
    /// pressed) and a card with a title and a line of text; its buttons go on the "Card" child.
    /// </summary>
    private static SceneObject Dialog(SceneObject canvas, string name, string title, string line)
    {
        var dialog = Filled(canvas, name);
        dialog.AddComponent(new Image { Colour = Dim, Roundness = 0f });
        dialog.AddComponent(new Button { Colour = Dim });
        var card = Panel(dialog, "Card", Centre, Vector2.Zero, new Vector2(580, 250), PanelBack, 0.1f);
        Label(card, "Title", title, 38, TopCentre, new Vector2(0, 48), new Vector2(540, 50), TitleColour);
        Label(card, "Line", line, 24, TopCentre, new Vector2(0, 104), new Vector2(540, 40));
        dialog.SetActive(false);
        return dialog;
    }
}
