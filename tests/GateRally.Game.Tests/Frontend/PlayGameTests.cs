/*
 * Drives the main menu on a headless host and checks it through the saved store, the log, the
 * widgets and the scene that ends up loaded. Menu builds a host with the store seeded before the
 * scene starts, Object and Click then send a pointer click to a named widget, and a step lets a
 * requested scene load take effect. Some tests call PlayGame's handlers directly to show what they
 * do without the widgets in front of them. The hosts are disposed by the tests that ask for them.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Frontend;

/// <summary>The main menu of the real scene list: what it writes when it opens, what it shows, where each button leads.</summary>
public sealed class PlayGameTests
{
    /// <summary>
    /// The order matters: settings and seeded values go in before Start, because the menu reads and
    /// writes the store as it opens. The single step gives it its first frame.
    /// </summary>
    private static HeadlessHost Menu(Action<HeadlessHost>? before = null, SceneList? scenes = null)
    {
        var host = new HeadlessHost(scenes ?? GameSceneList.Create());
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        before?.Invoke(host);
        host.Start(GameScenes.MainMenu);
        host.Step();
        return host;
    }

    /// <summary>
    /// Looked up on each call, so after a scene load it finds the menu of the new scene and not the
    /// one that was replaced.
    /// </summary>
    private static PlayGame Play(HeadlessHost host) => host.Scene.FindFirst<PlayGame>()!;

    /// <summary>
    /// An overlay is the padlock over a level, so an inactive one means an open level.
    /// </summary>
    private static int OpenCount(SceneObject[] overlays) => overlays.Count(o => !o.ActiveSelf);

    /// <summary>
    /// Sees active objects only; a hidden or misspelt name fails here with the name in the message
    /// instead of as a null further on.
    /// </summary>
    private static SceneObject Object(HeadlessHost host, string name) =>
        host.Scene.Find(name) ?? throw new InvalidOperationException($"no active '{name}' in the menu");

    /// <summary>A real click at the middle of a widget, through the pointer as a player's would arrive.</summary>
    private static void Click(HeadlessHost host, SceneObject widget) => host.ClickAt(UiRect.Compute(widget).Centre);

    [Fact]
    public void FreshStore_CreatesCoinsAndCounters_LogsTheCounters_AndOpensLevel1OfEachCourse()
    {
        // Seeded with a value so that the check for the missing key below proves a removal.
        using var host = Menu(h => h.Store.SetInt(PrefKeys.CoinsLevel, 35));
        var menu = Play(host);

        Assert.Equal(500, host.Store.GetInt(PrefKeys.Coins));
        Assert.Equal(1, host.Store.GetInt(PrefKeys.Lock));
        Assert.Equal(1, host.Store.GetInt(PrefKeys.Lock1));
        Assert.False(host.Store.HasKey(PrefKeys.CoinsLevel), "the menu clears the last level's pick-ups");
        // The counters read 0 here although 1 is stored by the end, because the line is logged
        // before the defaults are written. The text is matched as it stands, spelling and missing
        // spaces included.
        Assert.Contains("This is lock:0This is lock1:0This is Levele Value:", host.Log.Lines);
        Assert.Equal(2, menu.coinsText.Length);
        Assert.All(menu.coinsText, t => Assert.Equal("500", t.Value));
        Assert.False(menu.lockedImage[0].ActiveSelf || menu.lockedImage1[0].ActiveSelf, "level 1 of each course shows open");
        Assert.Equal(1, OpenCount(menu.lockedImage));
        Assert.Equal(1, OpenCount(menu.lockedImage1));
    }

    [Fact]
    public void StoredProgress_IsLoggedBeforeAnyCounterIsWritten_AndCoinsOf0Stay0()
    {
        using var host = Menu(h =>
        {
            // A stored 0 is a real balance. The 500 coins are given only when the key is absent,
            // so a player who spent everything is not paid again.
            h.Store.SetInt(PrefKeys.Coins, 0);
            h.Store.SetInt(PrefKeys.Lock, 4);
            h.Store.SetString(PrefKeys.Level, "7");
        });
        var menu = Play(host);

        // The default of -1 tells a stored 0 from a key that was removed.
        Assert.Equal(0, host.Store.GetInt(PrefKeys.Coins, -1));
        Assert.All(menu.coinsText, t => Assert.Equal("0", t.Value));
        Assert.Contains("This is lock:4This is lock1:0This is Levele Value:7", host.Log.Lines);
        Assert.Equal(1, host.Store.GetInt(PrefKeys.Lock1));
    }

    /// <summary>
    /// The number of open levels is the counter held between 0 and 15: 3 opens 3, -4 opens 0, and
    /// 16 or 40 open 15.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 3, 1)]
    [InlineData(15, 15, 15, 15)]
    [InlineData(0, -4, 0, 0)] // a stored counter of 0 or below opens nothing and is not rewritten
    [InlineData(16, 40, 15, 15)] // past the last level (finishing level 15 raises it to 16): the whole course shows open
    public void LockRule_HidesTheFirstNOverlaysOfEachCourse(int lockCity, int lockStunt, int openCity, int openStunt)
    {
        using var host = Menu(h =>
        {
            h.Store.SetInt(PrefKeys.Lock, lockCity);
            h.Store.SetInt(PrefKeys.Lock1, lockStunt);
        });
        var menu = Play(host);

        Assert.Equal(openCity, OpenCount(menu.lockedImage));
        Assert.Equal(openStunt, OpenCount(menu.lockedImage1));
        // The count alone would also pass if the wrong overlays were hidden.
        Assert.True(menu.lockedImage.Take(openCity).All(o => !o.ActiveSelf), "the open levels are the first ones");
        Assert.Equal(lockCity, host.Store.GetInt(PrefKeys.Lock));
    }

    [Fact]
    public void LockRule_CalledAgainWithALargerCounter_HidesMore_AndNeverRelocks()
    {
        using var host = Menu(h => h.Store.SetInt(PrefKeys.Lock, 3));
        var menu = Play(host);

        host.Store.SetInt(PrefKeys.Lock, 5);
        // Unlock reads the store each time it is called. Going from 3 to 5 hides two more
        // overlays, while a later 2 changes nothing, since the rule only hides and does not show.
        menu.Unlock();
        Assert.Equal(5, OpenCount(menu.lockedImage));
        host.Store.SetInt(PrefKeys.Lock, 2);
        menu.Unlock();
        Assert.Equal(5, OpenCount(menu.lockedImage));
    }

    [Theory]
    [InlineData("City1", "gameplay", "1", "City Course")] // the course's label turns "gameplays" into "gameplay" at start
    [InlineData("City3", "gameplay", "3", "City Course")]
    [InlineData("Stunt2", "stunt", "2", "Stunt Course")]
    public void ClickOnAnOpenLevel_WritesModeAndLevel_AndLoadsItsCourse(string button, string mode, string level, string scene)
    {
        using var host = Menu(h =>
        {
            h.Store.SetInt(PrefKeys.Lock, 3);
            h.Store.SetInt(PrefKeys.Lock1, 2);
        });

        // The click stores the mode and the level; the course itself is there only after the next
        // step.
        Click(host, Object(host, button));
        host.Step();

        Assert.Equal(mode, host.Store.GetString(PrefKeys.RunMode));
        Assert.Equal(level, host.Store.GetString(PrefKeys.Level));
        Assert.Equal(scene, host.Scene.Name);
    }

    [Theory]
    [InlineData("City2")]
    [InlineData("Stunt15")]
    public void ClickOnALockedLevel_HitsThePadlock_AndNothingHappens(string button)
    {
        using var host = Menu();

        // The button is found and clicked at its centre, but the overlay lies on top and takes the
        // click, so neither key gets written.
        Click(host, Object(host, button));
        host.Step();

        Assert.Equal("Main Menu", host.Scene.Name);
        Assert.False(host.Store.HasKey(PrefKeys.Level));
        Assert.False(host.Store.HasKey(PrefKeys.RunMode));
    }

    [Fact]
    public void LevelHandlers_DoNotLookAtTheCounters()
    {
        using var host = Menu();
        var menu = Play(host);

        // Level 4 starts although the fresh counters stand at 1. The padlock overlays are what
        // keeps a player out, so code that calls these handlers has to check the counter itself.
        // LevelButton serves the City course and LevelButtons the Stunt course.
        menu.LevelButton("4");
        Assert.True(Object(host, "Loading").ActiveSelf, "the loading cover shows before the level loads");
        host.Step();
        Assert.Equal(("gameplay", "4", "City Course"), (host.Store.GetString(PrefKeys.RunMode), host.Store.GetString(PrefKeys.Level), host.Scene.Name));

        host.Runtime.LoadScene(GameScenes.MainMenu);
        host.Step();
        Play(host).LevelButtons("2");
        host.Step();
        Assert.Equal(("stunt", "2", "Stunt Course"), (host.Store.GetString(PrefKeys.RunMode), host.Store.GetString(PrefKeys.Level), host.Scene.Name));
    }

    [Theory]
    [InlineData("Freemode", "freemode", "Free Drive")]
    public void DriveButtons_LoadTheirScene(string button, string mode, string scene)
    {
        using var host = Menu();

        Click(host, Object(host, button));
        host.Step();

        Assert.Equal(mode, host.Store.GetString(PrefKeys.RunMode));
        Assert.Equal(scene, host.Scene.Name);
    }

    [Fact]
    public void PlaygameHandler_StillLoadsTheSceneAfterTheMenu()
    {
        using var host = Menu();
        // This handler is not what a click on the button named "Playgame" leads to: the handler
        // goes to Free Drive, the button to the next course level.
        Play(host).Playgame();
        host.Step();
        Assert.Equal("Free Drive", host.Scene.Name);
    }

    /// <summary>Counters, then the levels that have a best time (finished), as "c3" (City 3) or "s2" (Stunt 2).</summary>
    [Theory]
    [InlineData(1, 1, "", "City", "1", "gameplays")]                  // a first run
    [InlineData(4, 1, "c1 c2 c3", "City", "4", "gameplays")]          // the newest open City level
    [InlineData(4, 1, "c1 c3", "City", "2", "gameplays")]             // a gap left open is played first
    [InlineData(16, 3, "c1 c2 c3 c4 c5 c6 c7 c8 c9 c10 c11 c12 c13 c14 c15 s1", "Stunt", "2", "stunt")] // City done
    [InlineData(2, 2, "c1 c2 s1 s2", "City", "2", "gameplays")]       // everything open finished: the highest open City level
    public void QuickPlay_StartsTheNextOpenCourseLevel(int cityOpen, int stuntOpen, string finished, string course, string level, string mode)
    {
        // The lowest open level without a best time wins, City before Stunt. With 4 open and c1
        // and c3 finished, levels 2 and 4 remain and 2 is played. With all 15 City levels and s1
        // finished, Stunt 2 is next.
        using var host = Menu(h =>
        {
            h.Store.SetInt(PrefKeys.Lock, cityOpen);
            h.Store.SetInt(PrefKeys.Lock1, stuntOpen);
            // Each token is a course letter and a level number, so "c10" gives City and 10.
            // Dropping empty entries makes an empty string mean that nothing is finished.
            foreach (var f in finished.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var times = GateRally.Game.Play.Runs.BestTimes.Of(h.Runtime);
                // Having a best time is what marks a level as finished; the 60 itself plays no
                // part in the choice.
                times.SetBest(f[0] == 'c' ? "city" : "stunt", int.Parse(f[1..], System.Globalization.CultureInfo.InvariantCulture),
                    new Engine.Storage.BestRun(60, []));
            }
        });

        Click(host, Object(host, "Playgame"));
        host.Step();

        Assert.Equal(course + " Course", host.Scene.Name);
        Assert.Equal(level, host.Store.GetString(PrefKeys.Level));
        // The cases name the City mode "gameplays", but what ends up in the store is "gameplay".
        Assert.Equal(mode == "gameplays" ? "gameplay" : mode, host.Store.GetString(PrefKeys.RunMode));
    }

    [Theory]
    [InlineData("City", 2, "City level 2 is locked: finish City level 1 to open it")]
    [InlineData("Stunt", 7, "Stunt level 7 is locked: finish Stunt level 6 to open it, or buy it in Career")]
    public void ClickOnAPadlock_SaysHowTheLevelOpens_ThenTheLineGoes(string course, int level, string line)
    {
        using var host = Menu();
        // The level number is part of the object's name, so it is formatted independently of the
        // machine's culture.
        var button = Object(host, course + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var notice = host.Scene.FindFirst<LockedLevelNotice>()!;
        Assert.False(notice.IsShown);

        Click(host, button);

        Assert.Equal("Main Menu", host.Scene.Name);
        Assert.True(notice.IsShown, "a click on a locked level says something");
        Assert.Equal(line, notice.Line!.Value);
        // Runs slightly past the display time, so that rounding to whole frames cannot leave the
        // line up.
        host.StepSeconds(LockedLevelNotice.ShowSeconds + 0.2f);
        Assert.False(notice.IsShown);
    }

    /// <summary>
    /// Text that is not a number, or no text, falls back to stage 1.
    /// </summary>
    [Theory]
    [InlineData("", "Endless: Stage 1")]
    [InlineData("7", "Endless: Stage 7")]
    [InlineData("x", "Endless: Stage 1")]
    public void EndlessButton_NamesTheStageItOpens(string saved, string caption)
    {
        using var host = Menu(h => h.Store.SetString(PrefKeys.Level, saved));
        Assert.Equal(caption, Object(host, "EndlessHighway").FindChild("Label")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData("Playe")]
    [InlineData("StuntModee")]
    [InlineData("Garage")]
    [InlineData("CareerMenu")]
    [InlineData("EndlessHighway")]
    public void ButtonToASceneNotInTheList_IsShownGreyed_AndTakesNoClick(string button)
    {
        // A list holding only the menu stands for a build in which that scene is missing.
        var scenes = new SceneList().Add(GameScenes.MainMenu, "Main Menu", new MainMenuScene());
        using var host = Menu(scenes: scenes);
        var b = Object(host, button).GetComponent<Button>()!;

        Assert.False(b.Interactable, $"{button}: its scene is not in the scene list");
        // A greyed look is not enough, so a pointer click is sent as well and must leave the menu
        // in place.
        Click(host, b.SceneObject);
        host.Step();
        Assert.Equal("Main Menu", host.Scene.Name);
    }

    [Theory]
    [InlineData("Garage", GameScenes.Garage, "Garage")]
    [InlineData("CareerMenu", GameScenes.CareerMenu, "Career Menu")]
    [InlineData("EndlessHighway", GameScenes.EndlessHighway, "Endless Highway")]
    [InlineData("Playe", GameScenes.DesertDrive, "Desert Drive")]
    [InlineData("StuntModee", GameScenes.StuntMode, "Stunt Mode")]
    public void ButtonToASceneInTheList_IsLive_AndOpensIt(string button, int index, string scene)
    {
        // The target is an almost empty scene under the real index and name, so the test covers
        // the button's link without building the real scene.
        var scenes = new SceneList()
            .Add(GameScenes.MainMenu, "Main Menu", new MainMenuScene())
            .Add(index, scene, s => s.CreateObject("Stand-in"));
        using var host = Menu(scenes: scenes);

        Click(host, Object(host, button));
        host.Step();

        Assert.Equal(scene, host.Scene.Name);
        // Of these buttons only the one to the desert drive stores a run mode; the others must
        // leave it unset.
        Assert.Equal(button == "Playe" ? "freemode" : "", host.Store.GetString(PrefKeys.RunMode));
    }

    [Theory]
    [InlineData("Tilt")]
    [InlineData("Button")]
    [InlineData("Steering")]
    public void ControlButton_SavesTheControlType_AndLightsIt(string button)
    {
        using var host = Menu();

        Click(host, Object(host, button));

        Assert.Equal(button, host.Store.GetString(PrefKeys.ControlType));
        // All three buttons are compared with the lit colour, so the test also fails if the
        // earlier choice stays lit beside the new one.
        var lit = new[] { "Tilt", "Button", "Steering" }.Where(n => Object(host, n).GetComponent<Button>()!.Colour == new Colour(46, 160, 90));
        Assert.Equal([button], lit);
    }

    [Fact]
    public void SavedControlType_IsLitWhenTheMenuOpens()
    {
        using var host = Menu(h => h.Store.SetString(PrefKeys.ControlType, "Steering"));

        Assert.Equal(new Colour(46, 160, 90), Object(host, "Steering").GetComponent<Button>()!.Colour);
        // Checks a second button too, since a menu that lit everything would pass the line above.
        Assert.NotEqual(new Colour(46, 160, 90), Object(host, "Tilt").GetComponent<Button>()!.Colour);
    }

    [Fact]
    public void SoundOff_SilencesTheGame_ShowsOffGrey_AndLastsAcrossScenesButNotARestart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gate-rally-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = Menu(scenes: null, before: null))
            {
                var menu = Play(host);
                // onGrey is the image that is active while the sound is on, and offGrey the one
                // while it is off.
                Assert.True(menu.onGrey!.ActiveSelf && !menu.offGrey!.ActiveSelf, "sound is on at start");

                Click(host, Object(host, "Off"));
                // The images follow the volume once a frame, so they are read only after a step.
                host.Step();
                Assert.Equal(0f, host.Runtime.Platform.MasterVolume);
                Assert.True(menu.offGrey!.ActiveSelf && !menu.onGrey.ActiveSelf, "the next frame shows the sound off");

                host.Runtime.LoadScene(GameScenes.FreeDrive);
                host.Step();
                host.Runtime.LoadScene(GameScenes.MainMenu);
                // One more frame than the load needs, so the new menu has set its images from the
                // volume.
                host.Step(2);
                Assert.Equal(0f, host.Runtime.Platform.MasterVolume);
                Assert.True(Play(host).offGrey!.ActiveSelf && !Play(host).onGrey!.ActiveSelf, "still off after coming back");

                Click(host, Object(host, "On"));
                host.Step();
                Assert.Equal(1f, host.Runtime.Platform.MasterVolume);
                Assert.True(Play(host).onGrey!.ActiveSelf && !Play(host).offGrey!.ActiveSelf);
                // Leaves the sound off at the end, so the full volume checked below cannot be a
                // carry-over from this host.
                Play(host).Off();
            }

            // A new run of the game over the same saved progress: the sound is back on.
            using var again = new HeadlessHost(GameSceneList.Create(), folder);
            again.Start(GameScenes.MainMenu);
            again.Step();
            Assert.Equal(1f, again.Runtime.Platform.MasterVolume);
            Assert.True(Play(again).onGrey!.ActiveSelf);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void VolumeSetElsewhereToAHalf_LeavesBothToggleImagesAsTheyAre()
    {
        using var host = Menu();
        var menu = Play(host);
        // Starts from the off state, which differs from the state at start, so a menu that fell
        // back to its defaults would be noticed.
        menu.Off();
        host.Step();

        // The images react to full volume and to silence; a value between the two matches neither
        // and must not flip them.
        host.Runtime.Platform.MasterVolume = 0.5f;
        host.Step(3);

        Assert.True(menu.offGrey!.ActiveSelf && !menu.onGrey!.ActiveSelf);
    }

    [Theory]
    [InlineData(DeviceOrientation.LandscapeRight, ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.LandscapeLeft, ScreenOrientation.LandscapeLeft)]
    [InlineData(DeviceOrientation.Portrait, ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.FaceUp, ScreenOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.Unknown, ScreenOrientation.LandscapeRight)]
    public void Orientation_FollowsTheDeviceInLandscape_AndKeepsTheLastOtherwise(DeviceOrientation device, ScreenOrientation expected)
    {
        using var host = Menu();
        var platform = host.Runtime.Platform;
        // Gives every case the same last landscape orientation, which is why Portrait, FaceUp and
        // Unknown all expect LandscapeRight.
        platform.DeviceOrientation = DeviceOrientation.LandscapeRight;
        host.Step();

        platform.DeviceOrientation = device;
        host.Step();

        Assert.Equal(expected, platform.ScreenOrientation);
    }

    [Theory]
    [InlineData("privacy", "https://pages.test/privacy")]
    [InlineData("More", "https://pages.test/developer")]
    [InlineData("Rate", "https://pages.test/store")]
    [InlineData("Tarvel", "http://pages.test/trails")]
    public void PageButton_HandsItsAddressToTheOpener(string button, string address)
    {
        using var host = Menu();
        var opened = new List<Uri>();
        // Collects the addresses instead of starting a browser.
        host.Runtime.Platform.PageOpener = opened.Add;
        // Set after the menu has opened, which works because the handlers read the addresses at
        // the moment of the click. A plain http address is among them, since both schemes are
        // accepted.
        Play(host).pages = new PageAddresses
        {
            PrivacyPolicy = "https://pages.test/privacy", DeveloperPage = "https://pages.test/developer",
            StorePage = "https://pages.test/store", PromotedGame = "http://pages.test/trails",
        };

        Click(host, Object(host, button));

        // Single also fails if one click opens the page twice.
        Assert.Equal(address, Assert.Single(opened).AbsoluteUri);
    }

    [Fact]
    public void ShippedPages_AreAllHttpOrHttps()
    {
        // The content root is not moved here, so this reads the Pages.json that goes with the
        // game.
        using var host = new HeadlessHost(new SceneList());
        var pages = PageAddresses.Load(host.Runtime);

        foreach (var address in new[] { pages.PrivacyPolicy, pages.DeveloperPage, pages.StorePage, pages.PromotedGame })
            Assert.True(Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == "https" || uri.Scheme == "http"), address);
    }

    [Theory]
    [InlineData("file:///home/player/.bashrc", false)]
    [InlineData("xdg-open https://x.test; rm -rf ~", false)]
    [InlineData("https://pages.test/privacy", true)] // the opener itself fails
    public void PageThatCannotBeOpened_CostsOneLogLine_NoCrash_NothingLaunched(string address, bool openerFails)
    {
        using var host = Menu();
        var launched = new List<Uri>();
        // In the first two cases the address is refused before the opener is called, so the list
        // stays empty. In the third the opener is reached and throws, which the menu has to
        // survive.
        host.Runtime.Platform.PageOpener = openerFails ? _ => throw new IOException("opener not installed") : launched.Add;
        Play(host).pages = new PageAddresses { PrivacyPolicy = address, DeveloperPage = address, StorePage = address, PromotedGame = address };
        // The menu has logged lines of its own while opening, so only those added after this count
        // are examined.
        var before = host.Log.Lines.Count;

        Click(host, Object(host, "privacy"));
        host.Step();

        Assert.Empty(launched);
        Assert.Single(host.Log.Lines.Skip(before));
        Assert.Equal("Main Menu", host.Scene.Name);
    }

    [Fact]
    public void Quit_AsksFirst_StayKeepsTheGame_QuitEndsIt()
    {
        using var host = Menu();

        Click(host, Object(host, "QuitGame"));
        Assert.True(Object(host, "QuitConfirm").ActiveSelf);
        Assert.False(host.Runtime.Platform.QuitRequested);
        // Freemode would load a scene if the click got through, so staying in the menu proves that
        // the question blocks what lies under it.
        Click(host, Object(host, "Freemode"));
        Assert.Equal("Main Menu", host.Scene.Name); // the question covers the menu

        Click(host, Object(host, "QuitNo"));
        // Find returns active objects only, so null means the question is hidden again.
        Assert.Null(host.Scene.Find("QuitConfirm"));
        Assert.False(host.Runtime.Platform.QuitRequested);

        host.Input.BackPressed = true; // Esc asks too
        host.Step();
        Click(host, Object(host, "QuitYes"));
        Assert.True(host.Runtime.Platform.QuitRequested);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 0)]
    [InlineData(-3, 0)]
    public void Stand_ShowsTheSavedVehicle_OrVehicle0WhenTheIndexIsOutsideTheFleet(int saved, int shown)
    {
        using var host = Menu(h =>
        {
            // In this table -1 stands for no saved index and is not stored itself; -3 is the case
            // of a stored negative.
            if (saved != -1)
                h.Store.SetInt(PrefKeys.BikeIndex, saved);
        });
        var stand = host.Scene.FindFirst<ShowroomStand>()!;

        Assert.Equal(shown, stand.Shown);
        // Collects the index of each active vehicle, so a second one left visible on the stand
        // fails the test too.
        Assert.Equal([shown], stand.Vehicles.Select((v, i) => (v, i)).Where(p => p.v.ActiveSelf).Select(p => p.i));
        Assert.Equal("You drive: " + GateRally.Game.Play.VehicleFleet.Names[shown], stand.Caption!.Value);
    }

    [Fact]
    public void Stand_TurnsByItself_AndWithAMouseDrag()
    {
        using var host = Menu();
        var stand = host.Scene.Find("Stand")!;
        var before = stand.Transform.Rotation;
        // No input is given during these frames, so the change in rotation is the stand's own
        // turning.
        host.Step(10);
        var idle = stand.Transform.Rotation;
        Assert.NotEqual(before, idle);

        host.Input.SetTouches([new Touch(0, new Vector2(600, 300), new Vector2(120, 0), TouchPhase.Moved)]);
        host.Step();
        // The finger is lifted again, so the drag counts for one frame only.
        host.Input.SetTouches([]);
        var turned = Quaternion.Dot(idle, stand.Transform.Rotation);
        // The dot product of two unit quaternions is the cosine of half the angle between them. A
        // value below 0.95 means a half angle above about 18 degrees, so a turn of more than about
        // 36. The absolute value is taken because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(turned) < 0.95f, "a 120 px drag turns the stand by tens of degrees");
    }

    [Fact]
    public void RewardCorner_HoldsTheSecondCoinText()
    {
        using var host = Menu();
        var corner = Object(host, MainMenuScene.RewardCornerName);

        Assert.Same(host.Scene.Find(MainMenuScene.CanvasName), corner.Parent);
        // It has to be the very same Text object that PlayGame holds, because the menu writes the
        // balance through that array; a separate text in the corner would never be updated by it.
        Assert.Same(Play(host).coinsText[1], corner.FindChild("coinsText")!.GetComponent<Text>());
    }
}
