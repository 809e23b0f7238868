using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Courses;
using GateRally.Game.Frontend;
using GateRally.Game.Medals;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Rewards;
using GateRally.Game.Play.Motion;
using GateRally.Game.World;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Scenes;

/// <summary>
/// The main menu: the chosen vehicle turning on a stand in the middle; the coin balance in the top bar with
/// sound and quit; the ways to drive on the left (free driving, the desert map, the stunt park, and the garage,
/// career and endless links); control type and outside pages on the right above the rewards corner; and the
/// fifteen levels of each course along the bottom, each under a padlock until its course's counter opens it.
/// A button whose scene is not in the scene list is shown greyed.
/// </summary>
public sealed class MainMenuScene : SceneRecipe
{
    public const string CanvasName = "MenuCanvas";
    public const string RewardCornerName = "RewardCorner";

    private static readonly Vector2 LevelSize = new(56, 52);
    private static readonly Vector2 SideButton = new(226, 42);
    /// <summary>The row of screens under the top bar: its buttons' size, height and spacing.</summary>
    private static readonly Vector2 RowButton = new(190, 40);
    private const float RowY = 100f, RowStep = 200f;
    /// <summary>Characters on one line of the import notice: 700 pixels at size 17, wide letters allowed for.</summary>
    private const int NoticeLineChars = 64;
    private static readonly Colour Gold = new(246, 196, 48);
    private static readonly Colour Stunt = new(200, 110, 40);
    private static readonly Colour Heading = new(170, 180, 200);

    public override void Build(Scene scene, object? prepared)
    {
        var pages = PageAddresses.Load(scene.Runtime);
        BuildShowroom(scene, out var stand);

        var canvas = scene.CreateObject(CanvasName);
        canvas.Tag = Tags.UI;
        canvas.AddComponent(new Canvas());
        var menu = canvas.AddComponent(new PlayGame { pages = pages });
        var topCoins = BuildTopBar(canvas, menu, out var quit);
        BuildModes(scene, canvas, menu);
        BuildOptions(canvas, menu);
        BuildEditorLink(scene, canvas);
        var cornerCoins = BuildRewardCorner(canvas, out var corner);
        menu.coinsText = [topCoins, cornerCoins];

        stand.Caption = Label(canvas, "VehicleName", "", 26, TopCentre, new Vector2(0, 510), new Vector2(600, 36), Colour.White);

        var levels = Panel(canvas, "Levels", BottomCentre, new Vector2(0, -92), new Vector2(1250, 172), PanelBack, 0.08f);
        var strip = Panel(canvas, "LockedNotice", TopCentre, new Vector2(0, 462), new Vector2(720, 40), StripBack, 0.5f);
        var notice = levels.AddComponent(new LockedLevelNotice
        {
            Strip = strip,
            Line = Label(strip, "Text", "", 24, Centre, Vector2.Zero, new Vector2(700, 36), TitleColour),
        });
        menu.lockedImage = CourseRow(levels, "City Course", "City", 44, Neutral, menu.LevelButton, Course.City, notice);
        menu.lockedImage1 = CourseRow(levels, "Stunt Course", "Stunt", 118, Stunt, menu.LevelButtons, Course.Stunt, notice);

        menu.Loading = Filled(canvas, "Loading");
        menu.Loading.AddComponent(new Image { Colour = new Colour(8, 10, 16, 235), Roundness = 0f, BlocksPointer = true });
        Label(menu.Loading, "Text", "Loading...", 44, Centre, Vector2.Zero, new Vector2(600, 80), TitleColour);
        menu.Loading.SetActive(false);

        // Left alone, the menu shows a demo drive behind it.
        scene.CreateObject("AttractMode").AddComponent(new AttractMode());
        BuildQuitConfirm(canvas, menu, quit);
        UnshownGateLabel(scene);
        var options = OptionsScreen.Build(scene);
        Button(canvas.FindChild("TopBar")!, "OptionsButton", "Options", TopLeft, new Vector2(420, 36), new Vector2(150, 46), Neutral, options.Open);
        BuildMyLevels(scene, canvas);
        // Last, so its result panels draw over everything else.
        RewardCorner.Build(corner, cornerCoins, buttonOffset: new Vector2(0, -36), buttonSize: new Vector2(312, 44));
    }

    /// <summary>
    /// My Levels and Replays in one row under the top bar, clear of the coins and between the side panels, and
    /// what the files taken in at start came to under the row.
    /// </summary>
    private static void BuildMyLevels(Scene scene, SceneObject canvas)
    {
        var screen = MyLevelsScreen.Build(scene);
        screen.Watch = WatchInTheatre;
        // The row is centred as three buttons; the third is the level editor's (BuildEditorLink).
        Button(canvas, "MyLevels", "My Levels", TopCentre, new Vector2(-RowStep, RowY), RowButton, Neutral, screen.Open);
        Button(canvas, "ReplaysButton", "Replays", TopCentre, new Vector2(0, RowY), RowButton, Neutral,
            () => Theatre.ReplayTheatre.OpenList(scene.Runtime));
        // Said once, on the first menu after the start that took the files in, and again in My Levels.
        var notices = ImportNotices.Of(scene.Runtime);
        if (notices.Pending is { } said)
        {
            // Between the side panels (265 to 1015 at every window shape): two lines at most, broken between words,
            // a long file name shortened so that why it was refused still shows (My Levels says it whole).
            var lines = ImportNotices.Wrap(said, NoticeLineChars, 2, longestWord: NoticeLineChars / 2);
            var lineCount = lines.Count(c => c == '\n') + 1;
            var strip = Panel(canvas, "ImportNotice", TopCentre, new Vector2(0, RowY + 28 + lineCount * 11), new Vector2(720, 10 + lineCount * 22), StripBack, 0.4f);
            Label(strip, "Text", lines, 17, Centre, Vector2.Zero, new Vector2(700, lineCount * 22), TitleColour);
            screen.Say(said);
        }

        notices.Pending = null;
    }

    /// <summary>A kept run in the replay theatre; a player's level is replayed as that level, in its slot.</summary>
    private static void WatchInTheatre(GameRuntime runtime, RunTarget target, Play.Runs.RecordedRun run, string title)
    {
        Theatre.ReplayTheatre.Open(runtime, target.Course, target.Level, run, title);
        if (target.PlayerLevel is { Level: { } level, Id: { } id } && Theatre.TheatreTicket.Of(runtime) is { Context: { } context } ticket)
            ticket.Context = context with { PlayerLevel = PlayerLevelRun.EntryFor(runtime, level, id) };
    }

    private static void BuildShowroom(Scene scene, out ShowroomStand stand)
    {
        Looks.Dusk(scene);
        var world = scene.CreateObject("World");
        WorldKit.Ground(scene, world, Vector3.Zero, new Vector2(400f), WorldKit.Grass);
        Decor.Scatter(scene, world, new Vector2(-150f), new Vector2(150f), [], seed: 7, trees: 40, buildings: 14, clearance: 10f,
            keepClear: [(Vector2.Zero, 30f)]);

        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent(new CameraView { FieldOfView = 50f });
        // A still view: the stand turns, not the camera.
        camera.AddComponent(new ShowcaseOrbit { Centre = new Vector3(0, -1.4f, 0), Radius = 11f, Height = 3.6f, Speed = 0f });

        var turntable = scene.CreateObject("Stand");
        turntable.AddComponent(new TouchRotate { rotateSpeed = 0.35f, roatateSpeedModifier = 0.4f });
        WorldKit.Pad(scene, turntable, Vector3.Zero, new Vector2(7f, 7f), new Colour(60, 64, 74));
        WorldKit.Pad(scene, turntable, new Vector3(0, 0.01f, 0), new Vector2(6.2f, 6.2f), new Colour(84, 90, 104));

        stand = turntable.AddComponent(new ShowroomStand());
        stand.Names.AddRange(VehicleFleet.Names);
        foreach (var car in VehicleFleet.Build(scene))
        {
            car.SetParent(turntable);
            car.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
            car.Transform.LocalRotation = Transform.Yaw(35f);
            // On show, not for driving: the stand carries it.
            if (car.GetComponent<Vehicles.VehicleDrive>() is { } drive)
                drive.InputEnabled = false;
            if (car.GetComponent<RigidBody>() is { } body)
                body.IsKinematic = true;
            stand.Vehicles.Add(car);
        }
    }

    private static Text BuildTopBar(SceneObject canvas, PlayGame menu, out Button quit)
    {
        var bar = Panel(canvas, "TopBar", TopCentre, new Vector2(0, 36), new Vector2(1280, 72), StripBack, 0f);
        Label(bar, "Title", "GATE RALLY", 44, TopLeft, new Vector2(170, 36), new Vector2(320, 60), TitleColour);

        var coins = Box(bar, "Coins", TopCentre, new Vector2(0, 36), new Vector2(220, 52));
        coins.AddComponent(new Image { Colour = new Colour(0, 0, 0, 90), Roundness = 1f });
        var icon = Box(coins, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(32, 32));
        icon.AddComponent(new Image { Colour = Gold, Roundness = 1f });
        Box(icon, "Rim", Centre, Vector2.Zero, new Vector2(20, 20)).AddComponent(new Image { Colour = new Colour(214, 160, 30), Roundness = 1f });
        var text = Label(coins, "coinsText", "0", 32, Centre, new Vector2(16, 0), new Vector2(150, 48), TitleColour);

        var on = Button(bar, "On", "Sound On", TopRight, new Vector2(-380, 36), new Vector2(150, 46), Quiet, menu.On);
        var off = Button(bar, "Off", "Sound Off", TopRight, new Vector2(-222, 36), new Vector2(150, 46), Quiet, menu.Off);
        menu.onGrey = Underline(on.SceneObject, "onGrey");
        menu.offGrey = Underline(off.SceneObject, "offGrey");
        menu.offGrey.SetActive(false);

        quit = Button(bar, "QuitGame", "Quit", TopRight, new Vector2(-76, 36), new Vector2(120, 46), Bad);
        quit.SceneObject.AddComponent(new BackKeyPress()); // Esc asks too
        return text;
    }

    /// <summary>The lit bar under the sound button that matches the sound as it is.</summary>
    private static SceneObject Underline(SceneObject button, string name)
    {
        var o = Box(button, name, new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(112, 5));
        o.AddComponent(new Image { Colour = TitleColour, Roundness = 1f });
        return o;
    }

    private static void BuildModes(Scene scene, SceneObject canvas, PlayGame menu)
    {
        var list = scene.Runtime.SceneList;
        var panel = Panel(canvas, "Modes", TopLeft, new Vector2(140, 302), new Vector2(250, 440), PanelBack, 0.06f);
        var y = 26f;
        Title(panel, "Drive", ref y);
        Side(panel, "Freemode", "Free Drive", Good, list.TryGet(GameScenes.FreeDrive, out _, out _), ref y, menu.Freemode);
        Side(panel, "Playe", "Desert Drive", Good, list.TryGet(GameScenes.DesertDrive, out _, out _), ref y, menu.Playe);
        Side(panel, "StuntModee", "Stunt Park", Stunt, list.TryFind(GameScenes.Names.StuntMode, out _), ref y, menu.StuntModee);
        // Quick Play starts the next course level, so it leads where the City Course is.
        Side(panel, "Playgame", "Quick Play", Neutral, list.TryGet(GameScenes.CityCourse, out _, out _), ref y, menu.QuickPlay);
        y += 6;
        Title(panel, "More", ref y);
        foreach (var (name, caption) in new[] { (GameScenes.Names.Garage, "Garage"), (GameScenes.Names.CareerMenu, "Career"), (GameScenes.Names.EndlessHighway, "Endless Highway") })
        {
            var link = new SceneLink { SceneName = name };
            var b = Side(panel, name.Replace(" ", ""), caption, Neutral, list.TryFind(name, out _), ref y, link.Open);
            b.SceneObject.AddComponent(link);
            if (name == GameScenes.Names.EndlessHighway)
                b.SceneObject.AddComponent(new EndlessStageCaption { Label = b.SceneObject.FindChild("Label")?.GetComponent<Text>() });
        }
    }

    private static void Title(SceneObject panel, string text, ref float y)
    {
        Label(panel, text + "Heading", text.ToUpperInvariant(), 20, TopCentre, new Vector2(0, y), new Vector2(226, 28), Heading);
        y += 34;
    }

    /// <summary>A button of a side column; greyed when the scene it leads to is not in the scene list yet.</summary>
    private static Button Side(SceneObject panel, string name, string caption, Colour colour, bool leadsSomewhere, ref float y, Action onClick)
    {
        var b = Button(panel, name, caption, TopCentre, new Vector2(0, y + SideButton.Y / 2 - 8), SideButton, leadsSomewhere ? colour : Quiet, onClick);
        b.Interactable = leadsSomewhere;
        if (!leadsSomewhere && b.SceneObject.FindChild("Label")?.GetComponent<Text>() is { } label)
            label.Colour = new Colour(150, 156, 170);
        y += SideButton.Y + 8;
        return b;
    }

    /// <summary>The level editor's button, the third of the row under the top bar: the side columns are full.</summary>
    private static void BuildEditorLink(Scene scene, SceneObject canvas)
    {
        var link = new SceneLink { SceneName = GameScenes.Names.Editor };
        var leads = scene.Runtime.SceneList.TryFind(GameScenes.Names.Editor, out _);
        var b = Button(canvas, "Editor", "Level Editor", TopCentre, new Vector2(RowStep, RowY), RowButton, leads ? Stunt : Quiet, link.Open);
        b.Interactable = leads;
        b.SceneObject.AddComponent(link);
    }

    private static void BuildOptions(SceneObject canvas, PlayGame menu)
    {
        var panel = Panel(canvas, "Options", TopRight, new Vector2(-140, 200), new Vector2(250, 220), PanelBack, 0.06f);
        Label(panel, "ControlsHeading", "CONTROLS", 20, TopCentre, new Vector2(0, 24), new Vector2(226, 28), Heading);
        var highlight = panel.AddComponent(new SavedChoiceHighlight { Key = PrefKeys.ControlType });
        var choices = new List<Button>();
        foreach (var (name, caption, x, pick) in new (string, string, float, Action)[]
                 {
                     ("Tilt", "Tilt", -78, menu.Tilt), ("Button", "Pedals", 0, menu.Button), ("Steering", "Wheel", 78, menu.Steering),
                 })
            choices.Add(Button(panel, name, caption, TopCentre, new Vector2(x, 62), new Vector2(72, 40), Quiet, pick, highlight.Refresh));
        highlight.Choices = choices.ToArray();

        Label(panel, "PagesHeading", "PAGES", 20, TopCentre, new Vector2(0, 104), new Vector2(226, 28), Heading);
        Button(panel, "Rate", "Rate Us", TopCentre, new Vector2(-58, 142), new Vector2(110, 38), Quiet, menu.Rate);
        Button(panel, "More", "More Games", TopCentre, new Vector2(58, 142), new Vector2(110, 38), Quiet, menu.More);
        Button(panel, "privacy", "Privacy", TopCentre, new Vector2(-58, 186), new Vector2(110, 38), Quiet, menu.privacy);
        Button(panel, "Tarvel", "Trails", TopCentre, new Vector2(58, 186), new Vector2(110, 38), Quiet, menu.Tarvel);
    }

    /// <summary>The corner the rewarded coins live in: a balance on top, the rest left for the reward buttons.</summary>
    private static Text BuildRewardCorner(SceneObject canvas, out SceneObject corner)
    {
        corner = Box(canvas, RewardCornerName, TopRight, new Vector2(-176, 418), new Vector2(322, 196));
        corner.AddComponent(new Image { Colour = StripBack, Roundness = 0.08f });
        var icon = Box(corner, "CoinIcon", TopLeft, new Vector2(44, 30), new Vector2(28, 28));
        icon.AddComponent(new Image { Colour = Gold, Roundness = 1f });
        Label(corner, "RewardHint", "FREE COINS", 22, TopCentre, new Vector2(0, 84), new Vector2(300, 30), Heading);
        return Label(corner, "coinsText", "0", 30, TopCentre, new Vector2(14, 30), new Vector2(170, 40), TitleColour);
    }

    private static SceneObject[] CourseRow(SceneObject panel, string title, string prefix, float top, Colour colour, Action<string> play,
                                           Course course, LockedLevelNotice notice)
    {
        Label(panel, prefix + "Title", title, 26, TopLeft, new Vector2(112, top), new Vector2(200, 40), Colour.White, TextAlign.Left);
        // The course's medals, under its title: the title names the course, so the line starts at the count.
        var medals = Label(panel, prefix + "Medals", "", 14, TopLeft, new Vector2(122, top + 26), new Vector2(220, 18), new Colour(200, 206, 220), TextAlign.Left);
        medals.SceneObject.AddComponent(new CourseMedalCount { Course = course, Label = medals, WithCourseName = false });
        var overlays = new SceneObject[PlayGame.LevelsPerCourse];
        for (var n = 1; n <= PlayGame.LevelsPerCourse; n++)
        {
            var number = n.ToString(CultureInfo.InvariantCulture);
            var x = 250 + (n - 1) * (LevelSize.X + 8) + LevelSize.X / 2;
            var b = Button(panel, prefix + number, number, TopLeft, new Vector2(x, top), LevelSize, colour, () => play(number));
            var level = n;
            overlays[n - 1] = Padlock(b.SceneObject, () => notice.Show(course, level));
            // The level's best time, just under its button.
            var best = Label(b.SceneObject, "Best", "", 15, BottomCentre, new Vector2(0, 10), new Vector2(64, 18), new Colour(200, 206, 220));
            b.SceneObject.AddComponent(new LevelBestTime { Course = course, Level = n, Label = best });
            LevelMedalBadge.AddTo(b.SceneObject, course, n, new Vector2(-8, 8), 18);
        }

        return overlays;
    }

    /// <summary>
    /// A dark cover with a padlock on a level button; it takes the pointer, so the level under it cannot be
    /// clicked: a click on it says how the level opens instead.
    /// </summary>
    private static SceneObject Padlock(SceneObject button, Action explain)
    {
        var cover = Filled(button, "Lock");
        cover.AddComponent(new Image { Colour = new Colour(10, 12, 20, 185), Roundness = 0.3f, BlocksPointer = true });
        cover.AddComponent(new Button { Colour = new Colour(10, 12, 20, 185) }).AddListener(explain);
        var dark = new Colour(26, 28, 36);
        Box(cover, "Shackle", Centre, new Vector2(0, -7), new Vector2(18, 20)).AddComponent(new Image { Colour = Gold, Roundness = 1f });
        Box(cover, "ShackleHole", Centre, new Vector2(0, -5), new Vector2(9, 14)).AddComponent(new Image { Colour = dark, Roundness = 1f });
        Box(cover, "Body", Centre, new Vector2(0, 7), new Vector2(28, 19)).AddComponent(new Image { Colour = Gold, Roundness = 0.3f });
        Box(cover, "Keyhole", Centre, new Vector2(0, 7), new Vector2(4, 9)).AddComponent(new Image { Colour = dark, Roundness = 1f });
        return cover;
    }

    /// <summary>Quitting asks first; the dimmed screen behind the question takes every click.</summary>
    private static void BuildQuitConfirm(SceneObject canvas, PlayGame menu, Button quit)
    {
        var confirm = Filled(canvas, "QuitConfirm");
        confirm.AddComponent(new Image { Colour = new Colour(0, 0, 0, 150), Roundness = 0f, BlocksPointer = true });
        var box = Panel(confirm, "Question", Centre, Vector2.Zero, new Vector2(480, 210), PanelBack, 0.1f);
        Label(box, "Text", "Leave Gate Rally?", 34, TopCentre, new Vector2(0, 58), new Vector2(440, 50), Colour.White);
        Button(box, "QuitYes", "Quit", TopCentre, new Vector2(-105, 150), new Vector2(180, 56), Bad, menu.QuitGame);
        Button(box, "QuitNo", "Stay", TopCentre, new Vector2(105, 150), new Vector2(180, 56), Good, () => confirm.SetActive(false));
        confirm.SetActive(false);
        quit.AddListener(() => confirm.SetActive(true));
    }
}
