/*
 * Loads the free-driving maps from the game's real scene list and works the options panel through
 * button presses, sliders and the back key. Opening the panel stops the game clock and closing it
 * starts the clock again, so many checks read the panel and the clock scale together. Choices go
 * to the host's store and to per-runtime settings, which the tests read back directly or through
 * the next scene. Scene changes are checked after stepping the host.
 */
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Play;

/// <summary>The free-mode panel on both free-driving maps: steering, camera, restart, menu.</summary>
public sealed class FreeModeTests
{
    // Steering and camera choices belong to each test's own runtime, so nothing needs putting back.
    private static HeadlessHost Load(int scene)
    {
        // The settings and the saved level are put in place before the start, so the scene's own
        // start-up code sees them.
        var host = new HeadlessHost(GameSceneList.Create());
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        host.Store.SetString(PrefKeys.Level, "1");
        host.Start(scene);
        host.Step();
        return host;
    }

    /// <summary>A button of the panel, with the panel opened (as Esc would) so the button can be pressed.</summary>
    private static Engine.SceneObject PanelButton(HeadlessHost host, string path)
    {
        // Opens the panel just when it is closed, so a test that has already paused keeps its
        // state. Callers should expect the clock to be stopped afterwards. A wrong path throws
        // with that path as the message.
        var pause = host.Scene.FindFirst<FreeModePause>()!;
        if (!pause.IsOpen)
            pause.Open();
        return host.Scene.FindWithTag("UI")!.FindPath("FreeModePanel/" + path) ?? throw new InvalidOperationException(path);
    }

    [Theory]
    [InlineData("Controls/Steering", "Steering", false, true)]
    [InlineData("Controls/Button", "Button", false, false)]
    [InlineData("Controls/Tilt", "Tilt", true, false)]
    public void ControlButtons_SaveTheChoice_SetTheSteering_AndLightTheChosenOne(string path, string saved, bool tilt, bool wheel)
    {
        using var host = Load(GameScenes.FreeDrive);
        // Starts from a different choice than the one about to be pressed, so the flags checked
        // below cannot pass on the initial value.
        VehicleInputSettings.Of(host.Runtime).Control = wheel ? ControlType.Button : ControlType.Steering;

        host.Press(PanelButton(host, path));
        host.Step();

        Assert.Equal(saved, host.Store.GetString(PrefKeys.ControlType));
        Assert.Equal(tilt, VehicleInputSettings.Of(host.Runtime).TiltSteering);
        Assert.Equal(wheel, VehicleInputSettings.Of(host.Runtime).WheelSteering);
        var highlight = host.Scene.FindFirst<ControlChoiceHighlight>()!;
        // The highlight's own colour is the reference, so the test does not depend on a particular
        // colour.
        Assert.Equal(highlight.Chosen, PanelButton(host, path).GetComponent<Button>()!.Colour);
    }

    [Fact]
    public void SteeringInFreeDriving_IsWhatTheNextLevelStartsWith()
    {
        using var host = Load(GameScenes.FreeDrive);
        host.Press(PanelButton(host, "Controls/Steering"));
        // As if the game had been started afresh: only the saved choice carries over.
        VehicleInputSettings.Of(host.Runtime).Control = ControlType.Button;

        host.Runtime.LoadScene(GameScenes.CityCourse);
        host.Step(3);

        Assert.Equal("City Course", host.Scene.Name);
        Assert.True(VehicleInputSettings.Of(host.Runtime).WheelSteering, "the level starts with on-screen wheel steering");
        Assert.False(VehicleInputSettings.Of(host.Runtime).TiltSteering);
    }

    [Fact]
    public void CameraSliders_SetDistanceAndHeight_OnTheFollowCamera()
    {
        using var host = Load(GameScenes.FreeDrive);
        var ui = host.Scene.FindFirst<freemodeui>()!;

        // Assigning the slider values is enough: no frame is stepped before the checks, so the
        // change must reach both the shared configuration and the live camera at once.
        ui.dist_Angle!.Value = 9f;
        ui.height_Angle!.Value = 4.5f;

        Assert.Equal(9f, VehicleCameraConfig.Of(host.Runtime).Distance);
        Assert.Equal(4.5f, VehicleCameraConfig.Of(host.Runtime).Height);
        var camera = host.Scene.FindFirst<FollowCamera>()!;
        Assert.Equal(9f, camera.Distance);
        Assert.Equal(4.5f, camera.Height);
    }

    [Theory]
    [InlineData(GameScenes.FreeDrive, "Buttons/Restart", GameScenes.FreeDrive)]
    [InlineData(GameScenes.FreeDrive, "Buttons/Menu", GameScenes.MainMenu)]
    [InlineData(GameScenes.DesertDrive, "Buttons/Restart", GameScenes.DesertDrive)] // restarting never switches maps
    [InlineData(GameScenes.DesertDrive, "Buttons/Menu", GameScenes.MainMenu)]
    public void RestartAndMenu_LoadAtOnce(int map, string path, int expected)
    {
        using var host = Load(map);
        var first = host.Scene;

        host.Press(PanelButton(host, path));
        host.Step();

        // A restarted map has the same build index, so a different scene instance is the proof
        // that it was loaded again.
        Assert.NotSame(first, host.Scene);
        Assert.Equal(expected, host.Scene.BuildIndex);
    }

    [Fact]
    public void FreeRestart_LoadsTheFirstMap_FromEitherMap()
    {
        using var host = Load(GameScenes.DesertDrive);

        // Called directly, and unlike the panel's Restart button it leads from the desert map to
        // the first one.
        host.Scene.FindFirst<freemodeui>()!.freerestart();
        host.Step();

        Assert.Equal(GameScenes.FreeDrive, host.Scene.BuildIndex);
    }

    private static Engine.SceneObject Panel(HeadlessHost host) => host.Scene.FindWithTag("UI")!.FindChild("FreeModePanel")!;

    private static void Esc(HeadlessHost host)
    {
        // The key takes effect in the single step that follows, so callers can check the panel
        // straight away.
        host.Input.BackPressed = true;
        host.Step();
    }

    [Theory]
    [InlineData(GameScenes.FreeDrive, "Free Drive")]
    [InlineData(GameScenes.DesertDrive, "Desert Drive")]
    public void Esc_OpensThePanelAsAPause_AndEscAgainResumes(int map, string name)
    {
        using var host = Load(map);
        Assert.False(Panel(host).ActiveSelf, "the panel starts closed");
        Assert.Equal(1f, host.Runtime.Clock.Scale);

        Esc(host);
        // Three more frames give a wrong scene change time to show before the name is checked.
        host.Step(3);
        Assert.Equal(name, host.Scene.Name);
        Assert.True(Panel(host).ActiveSelf, "Esc opens the panel rather than leaving the map");
        Assert.Equal(0f, host.Runtime.Clock.Scale);
        // The position must be exactly equal after 30 frames, which shows that the stopped clock
        // holds the car as well.
        var car = host.Scene.FindWithTag("Car")!.Transform.Position;
        host.Step(30);
        Assert.Equal(car, host.Scene.FindWithTag("Car")!.Transform.Position);

        Esc(host);
        Assert.False(Panel(host).ActiveSelf);
        Assert.Equal(1f, host.Runtime.Clock.Scale);
    }

    [Fact]
    public void OptionsButton_AndClose_OpenAndCloseThePanel_WithTheClock()
    {
        using var host = Load(GameScenes.DesertDrive);
        var options = host.Scene.FindWithTag("UI")!.FindChild("Options")!;

        host.Press(options);
        Assert.True(Panel(host).ActiveSelf);
        Assert.Equal(0f, host.Runtime.Clock.Scale);
        // The same button closes the panel it opened, so the two presses check both directions.
        host.Press(options);
        Assert.False(Panel(host).ActiveSelf);
        Assert.Equal(1f, host.Runtime.Clock.Scale);

        host.Press(options);
        // The panel is already open here, so the helper leaves it alone and the press closes it.
        host.Press(PanelButton(host, "Close"));
        Assert.False(Panel(host).ActiveSelf);
        Assert.Equal(1f, host.Runtime.Clock.Scale);
    }

    [Theory]
    [InlineData(GameScenes.FreeDrive, "Buttons/Restart")]
    [InlineData(GameScenes.DesertDrive, "Buttons/Restart")]
    [InlineData(GameScenes.FreeDrive, "Buttons/Menu")]
    public void LeavingFromThePausedPanel_TheNextSceneRuns(int map, string path)
    {
        using var host = Load(map);
        // Leaves with the clock at 0, the state that would freeze the next scene if the scale
        // carried over.
        Esc(host);
        Assert.Equal(0f, host.Runtime.Clock.Scale);

        host.Press(PanelButton(host, path));
        host.Step(2);

        Assert.Equal(1f, host.Runtime.Clock.Scale);
        // The panel check applies where the new scene has such a panel; otherwise the running
        // clock is the whole test.
        if (host.Scene.FindFirst<FreeModePause>() is { } pause)
            Assert.False(pause.IsOpen, "a restarted map starts with its panel closed");
    }

    [Fact]
    public void DesertDrive_Runs300Frames_WithTheCarOnTheRoad()
    {
        using var host = Load(GameScenes.DesertDrive);
        host.Step(300);

        var car = host.Scene.FindWithTag("Car")!;
        // The height range catches a car that has dropped through the ground or been thrown up
        // from it.
        Assert.InRange(car.Transform.Position.Y, -0.5f, 1.5f);
        Assert.Equal("Desert Drive", host.Scene.Name);
    }
}
