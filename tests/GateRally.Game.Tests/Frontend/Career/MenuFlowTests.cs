/*
 * Plays the career menu through the CareerMenu fixture: a test presses buttons, then reads which
 * screens show, which camera is active and what the store holds. Most buttons are found by child
 * index, so reordering a screen's children changes what these tests press. Whatever the menu must
 * find at its start goes in through the before callback. Tests that begin in the middle of the
 * flow open their screen with Show, and those that go on to a course step the host until the
 * scene's build index changes.
 */
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend.MenuKit;
using GateRally.Game.Play;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.World;

namespace GateRally.Game.Tests.Frontend.Career;

/// <summary>The career menu's screen flow on the real scene, every row, in the four vehicle/mode selection combinations.</summary>
public sealed class MenuFlowTests
{
    /// <summary>
    /// The first value switches vehicle selection on, the second mode selection; the tests hand
    /// both to CareerMenu.With in that order.
    /// </summary>
    public static TheoryData<bool, bool> Combinations => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Fact]
    public void StartUp_ShowsTheMainMenuOnly_AndTheStaticCameraIsOff()
    {
        using var menu = new CareerMenu();

        Assert.Equal(["MainMenu"], menu.Showing());
        Assert.False(menu.StaticCamera.ActiveSelf);
        Assert.True(menu.DynamicCamera.ActiveSelf);
        Assert.Equal("Sound On", menu.MainMenu.GetChild(4).GetComponentInChildren<Text>()!.Value);
    }

    [Theory]
    [MemberData(nameof(Combinations))]
    public void Play_OpensTheFirstSelectionScreen(bool car, bool mode)
    {
        using var menu = new CareerMenu(CareerMenu.With(car, mode));

        menu.Press(menu.MainMenu.GetChild(0));

        // The vehicle screen comes first if used, then the mode screen. So (true, true) gives
        // CarSelection, (false, true) ModeSelection and (false, false) LevelSelection, which no
        // flag removes.
        var expected = car ? "CarSelection" : mode ? "ModeSelection" : "LevelSelection";
        Assert.Equal([expected], menu.Showing());
        // Play turns the static camera on only together with the vehicle screen; exactly one of
        // the two cameras is active either way.
        Assert.Equal(car, menu.StaticCamera.ActiveSelf);
        Assert.Equal(!car, menu.DynamicCamera.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Combinations))]
    public void WholeRoad_FromPlayToTheGameScene_StoresEveryChoice(bool car, bool mode)
    {
        using var menu = new CareerMenu(CareerMenu.With(car, mode), h => h.Store.SetString(PrefKeys.LevelOpen(3), "unlocked"));
        menu.Press(menu.MainMenu.GetChild(0));
        if (car)
        {
            menu.Press(menu.CarSelection.GetChild(2));
            // The default of -1 tells a stored vehicle 0 from a key that was not written.
            Assert.Equal(0, menu.Store.GetInt(PrefKeys.Vehicle, -1));
            Assert.False(menu.StaticCamera.ActiveSelf, "confirming a vehicle leaves the showroom view");
            Assert.True(menu.DynamicCamera.ActiveSelf);
        }

        if (mode)
        {
            Assert.Equal(["ModeSelection"], menu.Showing());
            menu.Press(menu.ModeButton("Career"));
            Assert.Equal("Career", menu.Store.GetString("Mode"));
        }

        Assert.Equal(["LevelSelection"], menu.Showing());
        menu.Press(menu.LevelSelection.GetChild(1).GetChild(0)); // level 1 is on page 1
        Assert.Equal("1", menu.Store.GetString(PrefKeys.Level));
        Assert.Equal(["ControlSelection"], menu.Showing());

        // Taken while the menu scene still stands, because the last percentage is checked after
        // the game scene has replaced it.
        var percent = menu.EndLoading.GetChild(2).GetComponent<Text>()!;
        menu.Press(menu.ControlSelection.GetChild(1));
        Assert.Equal("Tilt", menu.Store.GetString(PrefKeys.ControlType));
        Assert.Equal(["EndLoading"], menu.Showing());
        Assert.True(menu.Host.StepUntil(() => menu.Host.Scene.BuildIndex == GameScenes.StuntCourse, 600), "the game scene replaces the menu");
        Assert.Equal("100%", percent.Value);
        // A skipped screen must leave its key unwritten, so with car false there is no vehicle
        // entry at all, not one holding 0.
        Assert.Equal(car, menu.Store.HasKey(PrefKeys.Vehicle));
        Assert.Equal(mode, menu.Store.HasKey("Mode"));
    }

    [Theory]
    [MemberData(nameof(Combinations))]
    public void BackButtons_LeadWhereTheFlagsSay(bool car, bool mode)
    {
        using var menu = new CareerMenu(CareerMenu.With(car, mode));
        var d = menu;

        // Mode selection's back: the vehicle screen when it is used, else the main menu; the cameras stay as they are.
        d.ModeSelection.SetActive(true);
        d.MainMenu.SetActive(false);
        d.Press(d.ModeSelection.GetChild(3));
        Assert.Equal([car ? "CarSelection" : "MainMenu"], d.Showing());
        // Differs from Play, which switches to the static camera when it opens the vehicle screen.
        // Here even the rows that land on CarSelection keep it off.
        Assert.False(d.StaticCamera.ActiveSelf, "a back button keeps the moving camera");
        Show(d, d.LevelSelection);

        d.Press(d.LevelSelection.FindChild("Back")!);
        // Back picks the nearest earlier screen in use: mode, then vehicle, then main menu. For
        // (true, false) that is CarSelection.
        Assert.Equal([mode ? "ModeSelection" : car ? "CarSelection" : "MainMenu"], d.Showing());
        Assert.False(d.StaticCamera.ActiveSelf);

        Show(d, d.ControlSelection);
        // Level selection has no flag, so the target is the same in all four combinations. It
        // differs only once Endless has been chosen, as the endless test shows.
        d.Press(d.ControlSelection.GetChild(3));
        Assert.Equal(["LevelSelection"], d.Showing());
    }

    [Fact]
    public void EndlessMode_SkipsLevels_BothWays_AndKeepsTheLevel()
    {
        // The stored level is there to be left alone: Endless passes over the level screen and
        // must not overwrite it.
        using var menu = new CareerMenu(before: h => h.Store.SetString(PrefKeys.Level, "4"));
        Show(menu, menu.ModeSelection);

        menu.Press(menu.ModeButton("Endless"));
        Assert.Equal(["ControlSelection"], menu.Showing());
        // This is the same back button that leads to LevelSelection in the flag test; after
        // Endless it has to skip that screen in this direction too.
        menu.Press(menu.ControlSelection.GetChild(3));
        Assert.Equal(["ModeSelection"], menu.Showing());
        Assert.Equal("4", menu.Store.GetString(PrefKeys.Level));

        menu.Press(menu.ModeButton("Endless"));
        menu.Press(menu.ControlSelection.GetChild(0));
        Assert.True(menu.Host.StepUntil(() => menu.Host.Scene.BuildIndex == GameScenes.StuntCourse, 600), "endless plays in the same game scene");
        Assert.Equal("Button", menu.Store.GetString(PrefKeys.ControlType));
    }

    [Theory]
    [InlineData("Desert")]
    [InlineData("Career")]
    public void ModeButtons_ThatAreNotEndless_GoToLevels(string mode)
    {
        // The Desert mode is unlocked under its own name as the key. Career needs no such entry,
        // as the whole-road test presses it without one.
        using var menu = new CareerMenu(before: h => h.Store.SetString("Desert", "Unlocked"));
        Show(menu, menu.ModeSelection);

        menu.Press(menu.ModeButton(mode));

        Assert.Equal(["LevelSelection"], menu.Showing());
        Assert.Equal(mode, menu.Store.GetString("Mode"));
    }

    [Fact]
    public void SelectingALockedVehicle_AsksOverTheVehicleScreen_AndConfirmShowsTheResult()
    {
        using var menu = new CareerMenu();
        menu.Press(menu.MainMenu.GetChild(0));
        // Child 0 steps to the next vehicle, so one press goes from vehicle 0 to vehicle 1, the
        // one named in the question below.
        menu.Press(menu.CarSelection.GetChild(0));
        Assert.Equal("Locked", menu.SelectLabel);

        menu.Press(menu.CarSelection.GetChild(2));
        // The question is added over the vehicle screen instead of replacing it, and the result is
        // later added over both.
        Assert.Equal(["CarSelection", "CarConfirmation"], menu.Showing());
        Assert.Equal($"You want to unlock {VehicleFleet.Names[1]} for 2000 ?", CareerMenu.TextOf(menu.CarConfirmation));

        menu.Press(menu.CarConfirmation.GetChild(1));
        Assert.Equal(["CarSelection", "CarConfirmation", "CarResult"], menu.Showing());
    }

    [Fact]
    public void SelectedVehicle_IsTheOneTheGameSceneSwitchesOn()
    {
        // Only vehicle 2 is marked as owned. The two steps below pass over vehicle 1, so a locked
        // vehicle can be browsed past without being bought.
        using var menu = new CareerMenu(before: h => h.Store.SetString(PrefKeys.VehicleOwned(2), "Unlocked"));
        menu.Press(menu.MainMenu.GetChild(0));
        menu.Press(menu.CarSelection.GetChild(0));
        menu.Press(menu.CarSelection.GetChild(0));
        Assert.Equal("Select", menu.SelectLabel);

        menu.Press(menu.CarSelection.GetChild(2));
        // Selecting writes the index under two keys, and both must hold the same number.
        Assert.Equal(2, menu.Store.GetInt(PrefKeys.Vehicle));
        Assert.Equal(2, menu.Store.GetInt(PrefKeys.BikeIndex));

        menu.Press(menu.ModeButton("Career"));
        menu.Press(menu.LevelButton(1));
        menu.Press(menu.ControlSelection.GetChild(0));
        Assert.True(menu.Host.StepUntil(() => menu.Host.Scene.BuildIndex == GameScenes.StuntCourse, 600));
        // Inactive vehicles carry the tag too, so the filter asks for activity in the hierarchy.
        // Exactly one name may remain, which ties the saved index 2 to the third fleet name.
        var active = menu.Host.Scene.Objects.Where(o => o.Tag == "Car" && o.ActiveInHierarchy).Select(o => o.Name).ToArray();
        Assert.Equal([VehicleFleet.Names[2]], active);
    }

    /// <summary>
    /// The outcomes exclude each other: offline shows the notice and records no rating, online
    /// writes "Hide" and shows no notice.
    /// </summary>
    [Theory]
    [InlineData(false, true, "")]
    [InlineData(true, false, "Hide")]
    public void RateButton_RecordsTheRatingOnlyWhenOnline(bool online, bool noticeShown, string rate)
    {
        using var menu = new CareerMenu(online: online);

        menu.Press(menu.MainMenu.GetChild(3));

        Assert.Equal(noticeShown, menu.NoInternet.ActiveSelf);
        Assert.Equal(rate, menu.Store.GetString("Rate"));
    }

    [Fact]
    public void ExitMenu_QuitsTheGame()
    {
        using var menu = new CareerMenu();
        // The main menu's exit button only opens the question; the quit request comes from the
        // second press.
        menu.Press(menu.MainMenu.GetChild(5));
        Assert.Equal(["ExitMenu"], menu.Showing());

        menu.Press(menu.ExitMenu.GetChild(1));

        Assert.True(menu.Host.Runtime.Platform.QuitRequested);
    }

    [Fact]
    public void SoundButton_TogglesTheSoundAndWritesAudio_SoTheLabelTellsTheTruthNextTime()
    {
        using var menu = new CareerMenu();
        var label = menu.MainMenu.GetChild(4).GetComponentInChildren<Text>()!;

        menu.Press(menu.MainMenu.GetChild(4));
        // Store, label and master volume are compared as one tuple, so none of them can fall out
        // of step. The second press must bring all three back.
        Assert.Equal(("Off", "Sound Off", 0f), (menu.Store.GetString("Audio"), label.Value, menu.Host.Runtime.Platform.MasterVolume));
        menu.Press(menu.MainMenu.GetChild(4));
        Assert.Equal(("On", "Sound On", 1f), (menu.Store.GetString("Audio"), label.Value, menu.Host.Runtime.Platform.MasterVolume));
    }

    [Fact]
    public void AClick_OnThePlayButton_DoesWhatAPressDoes()
    {
        using var menu = new CareerMenu();
        // The click goes to the centre of the button's computed layout rectangle, so this covers
        // pointer hit testing as well as the handler.
        var rect = UiRect.Compute(menu.MainMenu.GetChild(0));

        menu.Host.ClickAt(rect.Centre);

        Assert.Equal(["CarSelection"], menu.Showing());
    }

    [Fact]
    public void BothSelectionsOff_TheArrowsAreNeverUpdated()
    {
        using var menu = new CareerMenu(CareerMenu.With(car: false, mode: false));
        // With both flags off Play goes straight to the levels, so the vehicle screen has to be
        // forced open here.
        Show(menu, menu.CarSelection);
        menu.Host.Step(3);

        Assert.True(menu.CarSelection.FindChild("Previous")!.ActiveSelf, "at vehicle 0 the per-frame step would hide it");
    }

    [Fact]
    public void OneVehicle_HidesBothArrows()
    {
        // Builds the real menu scene and cuts the stand to one vehicle inside the recipe, before
        // the loader collects its list of cars.
        var scenes = new Engine.SceneList().Add(GameScenes.CareerMenu, "Career Menu", scene =>
        {
            new Scenes.CareerMenuScene().Build(scene, null);
            var stand = scene.Roots.First(o => o.Name == "SelectionObjects");
            // Detaching child 1 moves the following ones down, so the same index is removed until
            // only child 0 is left.
            while (stand.ChildCount > 1)
                stand.GetChild(1).SetParent(null);
        });
        using var menu = new CareerMenu(scenes: scenes);
        menu.Press(menu.MainMenu.GetChild(0));

        Assert.False(menu.CarSelection.FindChild("Next")!.ActiveSelf);
        Assert.False(menu.CarSelection.FindChild("Previous")!.ActiveSelf);
        Assert.Single(DataLoader.Instance(menu.Host.Runtime).Cars);
    }

    [Theory]
    [InlineData(2, true, "Select")]
    [InlineData(3, false, "Locked")]
    public void SavedVehicle_IsShownAtStart_WithItsLockState(int saved, bool owned, string label)
    {
        using var menu = new CareerMenu(before: h =>
        {
            // Written before the menu starts, because the saved vehicle is read at start-up.
            h.Store.SetInt(PrefKeys.Vehicle, saved);
            if (owned)
                h.Store.SetString(PrefKeys.VehicleOwned(saved), "Unlocked");
            h.Runtime.Clock.Scale = 0f; // left paused by a level: the menu runs its clock again
        });

        Assert.Equal(label, menu.SelectLabel);
        Assert.Equal(saved, DataLoader.Instance(menu.Host.Runtime).CurrentActiveCarIndex);
        Assert.True(DataLoader.Instance(menu.Host.Runtime).Cars[saved].ActiveSelf);
        Assert.Equal(1f, menu.Host.Runtime.Clock.Scale);
    }

    /// <summary>
    /// With seven vehicles the valid indices are 0 to 6. The rows take both sides of that range,
    /// including the integer extremes.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)] // one past the last of the seven
    [InlineData(16)]
    [InlineData(99)]
    [InlineData(1_000_000_000)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void SavedVehicleOutsideTheList_ShowsVehicleZero_LogsOneLine_AndKeepsTheSavedValueUntilSelect(int saved)
    {
        using var menu = new CareerMenu(before: h => h.Store.SetInt(PrefKeys.Vehicle, saved));

        Assert.Equal(0, DataLoader.Instance(menu.Host.Runtime).CurrentActiveCarIndex);
        Assert.True(DataLoader.Instance(menu.Host.Runtime).Cars[0].ActiveSelf);
        Assert.Equal("Select", menu.SelectLabel);
        // The bad value is reported once, not on each frame or each read.
        Assert.Single(menu.Host.Log.Lines, l => l.Contains("\"Vehicle\"", StringComparison.Ordinal));
        Assert.Equal(saved, menu.Store.GetInt(PrefKeys.Vehicle));

        // Selecting without browsing confirms the vehicle shown, so 0 replaces the bad value only
        // at this point.
        menu.Press(menu.MainMenu.GetChild(0));
        menu.Press(menu.CarSelection.GetChild(2));
        Assert.Equal(0, menu.Store.GetInt(PrefKeys.Vehicle, -1));
        Assert.Equal(0, menu.Store.GetInt(PrefKeys.BikeIndex, -1));
    }

    [Fact]
    public void SavedVehicleAsText_ReadsAsTheDefaultVehicleZero()
    {
        // The key holds text where a number is expected. The menu must still start, and show
        // vehicle 0.
        using var menu = new CareerMenu(before: h => h.Store.SetString(PrefKeys.Vehicle, "1e9"));

        Assert.Equal(0, DataLoader.Instance(menu.Host.Runtime).CurrentActiveCarIndex);
        Assert.True(DataLoader.Instance(menu.Host.Runtime).Cars[0].ActiveSelf);
    }

    /// <summary>
    /// Sets the active flags directly, without a button's handler, so cameras and stored choices
    /// stay as they were. All screens go off first, which leaves the given one as the only entry in
    /// Showing.
    /// </summary>
    private static void Show(CareerMenu menu, Engine.SceneObject screen)
    {
        foreach (var c in menu.Canvas.Children)
            c.SetActive(false);
        screen.SetActive(true);
    }
}
