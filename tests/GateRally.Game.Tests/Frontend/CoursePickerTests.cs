/*
 * Runs the start menu on a headless host and checks the picker through what it leaves behind:
 * button states, stored keys and the name of the current scene. Menu builds the host, lets a test
 * fill the store, then starts the first scene and steps once; Picker finds the component in
 * whatever scene is current. A test then presses a button or calls a picker method, and steps
 * again where a scene change has to take effect before the scene name is read.
 */
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Frontend;

/// <summary>The start screen of the real scene list: what it opens, what it writes, where it leads.</summary>
public sealed class CoursePickerTests
{
    /// <summary>
    /// The callback runs after the settings are substituted but before Start, so stored counters
    /// and owned vehicles are in place when the menu scene is built. Values written after Menu
    /// returns would miss that first reading.
    /// </summary>
    private static HeadlessHost Menu(Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(GameScenes.Create());
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        before?.Invoke(host);
        host.Start(GameScenes.FirstScene);
        host.Step();
        return host;
    }

    private static CoursePicker Picker(HeadlessHost host) => host.Scene.FindFirst<CoursePicker>()!;

    [Theory]
    [InlineData(-1, -1, 1, 1)] // fresh store: the first level of each course
    [InlineData(4, 1, 4, 1)]
    [InlineData(0, 15, 1, 15)]
    public void LevelButtons_OpenUpToEachCoursesCounter(int lockCity, int lockStunt, int openCity, int openStunt)
    {
        // A negative counter leaves its key absent, which is how the first row differs from a
        // stored zero. The third row stores 0 for the city and still expects one open level.
        using var host = Menu(h =>
        {
            if (lockCity >= 0)
                h.Store.SetInt(PrefKeys.Lock, lockCity);
            if (lockStunt >= 0)
                h.Store.SetInt(PrefKeys.Lock1, lockStunt);
        });
        var picker = Picker(host);

        Assert.Equal(openCity, picker.CityLevels.Count(b => b.Interactable));
        Assert.Equal(openStunt, picker.StuntLevels.Count(b => b.Interactable));
        // The count alone would pass if any button were open. Taking the first openCity buttons
        // pins them to the front, so a counter of 4 means levels 1 to 4.
        Assert.True(picker.CityLevels.Take(openCity).All(b => b.Interactable), "the open levels are the first ones");
        if (lockCity < 0)
            Assert.False(host.Store.HasKey(PrefKeys.Lock), "showing the locks writes nothing");
    }

    [Theory]
    [InlineData(false, 3, "gameplay", "City Course")] // the course's label turns "gameplays" into "gameplay" at start
    [InlineData(true, 2, "stunt", "Stunt Course")]
    public void OpenLevelButton_WritesModeAndLevel_AndLoadsItsCourse(bool stunt, int level, string mode, string scene)
    {
        using var host = Menu(h => h.Store.SetInt(stunt ? PrefKeys.Lock1 : PrefKeys.Lock, 3));
        var picker = Picker(host);

        // Levels count from 1 and the button list from 0, so level 3 is the button at index 2.
        host.Press((stunt ? picker.StuntLevels : picker.CityLevels)[level - 1].SceneObject);
        host.Step();

        Assert.Equal(mode, host.Store.GetString(PrefKeys.RunMode));
        Assert.Equal(level.ToString(), host.Store.GetString(PrefKeys.Level));
        Assert.Equal(scene, host.Scene.Name);
    }

    [Fact]
    public void LockedLevel_CannotBePlayed()
    {
        using var host = Menu();
        var picker = Picker(host);

        Assert.False(host.Press(picker.CityLevels[4].SceneObject), "a locked button takes no press");
        // Calling the picker directly gets past the disabled button, so this checks the picker's
        // own refusal. Index 4 above is the same level 5.
        picker.PlayCity(5);
        host.Step();

        Assert.Equal("Main Menu", host.Scene.Name);
        Assert.False(host.Store.HasKey(PrefKeys.Level));
    }

    [Fact]
    public void VehicleArrows_SkipVehiclesNotOwned_AndSaveTheChoice()
    {
        using var host = Menu(h => h.Store.SetString(PrefKeys.VehicleOwned(2), "Unlocked"));
        var picker = Picker(host);
        Assert.Equal(0, picker.ShownCar);

        // Vehicle 0 is on show and only 2 is marked as unlocked, so Next passes over 1. The next
        // step wraps to 0, and Previous from there wraps back to 2.
        picker.NextCar();
        Assert.Equal(2, picker.ShownCar);
        Assert.Equal(2, host.Store.GetInt(PrefKeys.BikeIndex));
        Assert.True(picker.Cars[2].ActiveSelf && !picker.Cars[0].ActiveSelf, "only the vehicle on show is active");

        picker.NextCar();
        Assert.Equal(0, picker.ShownCar);
        picker.PreviousCar();
        Assert.Equal(2, picker.ShownCar);
    }

    [Fact]
    public void FreeDrive_MarksTheModeAndLoadsTheMap()
    {
        using var host = Menu();

        host.Press(host.Scene.Find("FreeDrive")!);
        host.Step();

        Assert.Equal("freemode", host.Store.GetString(PrefKeys.RunMode));
        Assert.Equal("Free Drive", host.Scene.Name);
    }
}
