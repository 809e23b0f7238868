using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Fixtures;
using GateRally.Game.Ui;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Options;

/// <summary>The Options screen in the scenes that open it, and the options reaching the game on the next start.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private static OptionsScreen Screen(Scene scene) => scene.FindFirst<OptionsScreen>()!;

    private static SceneObject Page(OptionsScreen s, string path) => s.Root!.FindPath("Panel/" + path)!;

    private HeadlessHost MainMenu()
    {
        var host = new HeadlessHost(GameSceneList.Create());
        OptionsStore.Open(host.Runtime, folder, host.Log);
        host.Start(GameScenes.MainMenu);
        host.Step();
        return host;
    }

    [Fact]
    public void MainMenu_OptionsButton_OpensTheScreen_EscClosesIt_WithoutAskingToQuit()
    {
        using var host = MainMenu();
        var screen = Screen(host.Scene);
        Assert.False(screen.IsOpen);

        host.Press(host.Scene.Find(Scenes.MainMenuScene.CanvasName)!.FindPath("TopBar/OptionsButton")!);
        host.Step();
        Assert.True(screen.IsOpen);

        host.Input.BackPressed = true;
        host.Step(2);

        Assert.False(screen.IsOpen, "Esc closes the Options screen");
        Assert.False(host.Scene.Find(Scenes.MainMenuScene.CanvasName)!.FindChild("QuitConfirm")!.ActiveSelf,
            "the same Esc does not also ask to quit");
    }

    [Theory]
    [InlineData(GameScenes.FreeDrive, "Free Drive")]
    [InlineData(GameScenes.DesertDrive, "Desert Drive")]
    public void FreeMaps_AllOptions_OpensTheScreen_EscClosesItAndStaysOnTheMap(int index, string map)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        OptionsStore.Open(host.Runtime, folder, host.Log);
        host.Start(index);
        host.Step();
        var screen = Screen(host.Scene);

        host.Press(host.Scene.FindWithTag("UI")!.FindChild("Options")!);
        host.Press(host.Scene.FindWithTag("UI")!.FindPath("FreeModePanel/AllOptions")!);
        host.Step();
        Assert.True(screen.IsOpen);

        // The map's own Esc (back to the menu) ticks after the screen was built: it must still stand aside.
        host.Input.BackPressed = true;
        host.Step(3);

        Assert.False(screen.IsOpen, "Esc closes the Options screen");
        Assert.Equal(map, host.Scene.Name);
        Assert.True(host.Scene.FindFirst<GateRally.Game.Play.FreeModePause>()!.IsOpen, "the same Esc does not also close the free-mode panel");
    }

    [Fact]
    public void OptionsScreen_TakesThePointer_FromTheMenuBeneath()
    {
        using var host = MainMenu();
        Screen(host.Scene).Open();
        host.Step();

        // The quit button in the top bar lies under the overlay's backdrop.
        host.ClickAt(new Vector2(1204, 36));

        Assert.False(host.Scene.Find(Scenes.MainMenuScene.CanvasName)!.FindChild("QuitConfirm")!.ActiveSelf);
    }

    [Fact]
    public void CareerMenu_OptionsButton_OpensTheScreen_AndTheLayoutContractHolds()
    {
        using var menu = new CareerMenu();
        menu.Host.Step(2);
        var button = menu.Host.Scene.FindWithTag("UI")!.GetChild(0).FindPath("Play/Options")!;
        Assert.True(button.ActiveInHierarchy);
        Assert.True(menu.Host.Scene.FindFirst<GateRally.Game.Frontend.MenuKit.UI_Manager>()!.IsSetUp, "the kit found its layout as it expects it");

        menu.Host.Press(button);
        Assert.True(Screen(menu.Host.Scene).IsOpen);
    }

    [Fact]
    public void PauseScreen_Options_KeepsTheLevelPaused_EscClosesOptionsOnly()
    {
        using var level = new LevelScene().Start();
        level.Step(2);
        level.Host.Press(level.Canvas.FindChild("Pause")!);
        level.Step();
        var pause = level.Canvas.FindChild("PauseScreen")!;
        Assert.True(pause.ActiveSelf);

        level.Host.Press(pause.FindChild("Options")!);
        level.Step(3);
        var screen = Screen(level.Scene);
        Assert.True(screen.IsOpen);
        Assert.Equal(0f, level.Host.Runtime.Clock.Scale);

        level.Host.Input.BackPressed = true;
        level.Step(2);

        Assert.False(screen.IsOpen);
        Assert.True(pause.ActiveSelf, "Esc closed the Options screen, not the pause screen");
        Assert.Equal(0f, level.Host.Runtime.Clock.Scale);
    }

    [Fact]
    public void ControlsTab_PressToRebind_TakesTheNextKey_ClearsTheConflict_AndSaves()
    {
        using var host = MainMenu();
        var screen = Screen(host.Scene);
        screen.Open();
        screen.ShowTab(1);
        host.Press(Page(screen, "ControlsPage/Throttle/Key1"));
        Assert.Equal((InputAction.Throttle, 0), screen.Listening);
        Assert.Equal("press...", Page(screen, "ControlsPage/Throttle/Key1/Label").GetComponent<Text>()!.Value);

        host.Input.KeyPressedName = "S";
        host.Step();

        var bindings = OptionsStore.Of(host.Runtime).Options.Bindings;
        Assert.Null(screen.Listening);
        Assert.Equal("S", bindings.Key(InputAction.Throttle, 0));
        Assert.Null(bindings.Key(InputAction.Brake, 0));
        Assert.Equal("-", Page(screen, "ControlsPage/Brake/Key1/Label").GetComponent<Text>()!.Value);
        Assert.Equal("S", OptionsFile.Load(folder, host.Log).Bindings.Key(InputAction.Throttle, 0));

        host.Press(Page(screen, "ControlsPage/ResetBindings"));
        Assert.Equal("W", bindings.Key(InputAction.Throttle, 0));
        Assert.Equal("W", OptionsFile.Load(folder, host.Log).Bindings.Key(InputAction.Throttle, 0));
    }

    [Fact]
    public void ControlsTab_WhileWaiting_EscIsAKeyToBind_NotAClose()
    {
        using var host = MainMenu();
        var screen = Screen(host.Scene);
        screen.Open();
        screen.ShowTab(1);
        host.Press(Page(screen, "ControlsPage/LastGate/Key2"));

        host.Input.KeyPressedName = "Escape";
        host.Input.BackPressed = true;
        host.Step();

        Assert.True(screen.IsOpen);
        Assert.Equal("Escape", OptionsStore.Of(host.Runtime).Options.Bindings.Key(InputAction.LastGate, 1));
        Assert.Null(OptionsStore.Of(host.Runtime).Options.Bindings.Key(InputAction.Back, 0));
    }

    [Fact]
    public void DisplayTab_Toggles_ApplyAtOnce_AndAreSaved()
    {
        using var host = MainMenu();
        var screen = Screen(host.Scene);
        screen.Open();
        screen.ShowTab(3);

        host.Press(Page(screen, "DisplayPage/ColourBlind/Value"));
        host.Press(Page(screen, "DisplayPage/WindowSize/Value"));
        Page(screen, "DisplayPage/HudScale/Slider").GetComponent<Slider>()!.Value = 142f;

        Assert.True(Palette.Of(host.Runtime).ColourBlindSafe);
        var saved = OptionsFile.Load(folder, host.Log);
        Assert.True(saved.ColourBlindPalette);
        Assert.Equal((1366, 768), (saved.WindowWidth, saved.WindowHeight));
        Assert.Equal(140, saved.HudScale);
        Assert.Equal("On", Page(screen, "DisplayPage/ColourBlind/Value/Label").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void DisplayTab_RenderScale_StepsByTen_AndHoldFrameRate_CyclesThroughTheRatesBackToOff()
    {
        using var host = MainMenu();
        var screen = Screen(host.Scene);
        screen.Open();
        screen.ShowTab(3);

        Page(screen, "DisplayPage/RenderScale/Slider").GetComponent<Slider>()!.Value = 73f;
        Assert.Equal(70, OptionsFile.Load(folder, host.Log).RenderScale);

        var seen = new List<string>();
        for (var i = 0; i <= PlayerOptions.TargetFpsChoices.Length; i++)
        {
            host.Press(Page(screen, "DisplayPage/HoldFrameRate/Value"));
            var saved = OptionsFile.Load(folder, host.Log);
            seen.Add(saved.AutoRenderScale ? saved.TargetFps.ToString(CultureInfo.InvariantCulture) : "Off");
        }

        Assert.Equal([.. PlayerOptions.TargetFpsChoices.Select(r => r.ToString(CultureInfo.InvariantCulture)), "Off"], seen);
        Assert.Equal("Off", Page(screen, "DisplayPage/HoldFrameRate/Value/Label").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void DisplayTab_Quality_TogglesLowAndHigh_SavesIt_AndTheRuntimeSeesIt()
    {
        using var host = MainMenu();
        var screen = Screen(host.Scene);
        screen.Open();
        screen.ShowTab(3);
        var label = Page(screen, "DisplayPage/Quality/Value/Label").GetComponent<Text>()!;
        Assert.Equal("High", label.Value);

        host.Press(Page(screen, "DisplayPage/Quality/Value"));
        host.Step();

        Assert.Equal(RenderQuality.Low, OptionsFile.Load(folder, host.Log).Quality);
        Assert.Equal(RenderQuality.Low, QualitySetting.Of(host.Runtime).Quality);
        Assert.Equal("Low", label.Value);

        host.Press(Page(screen, "DisplayPage/Quality/Value"));
        Assert.Equal(RenderQuality.High, OptionsFile.Load(folder, host.Log).Quality);
        Assert.Equal(RenderQuality.High, QualitySetting.Of(host.Runtime).Quality);
    }

    [Fact]
    public void DraggingAVolumeSlider_AppliesAtOnce_SavesOnceWhenLetGo()
    {
        using var host = MainMenu();
        var screen = Screen(host.Scene);
        screen.Open();
        host.Step();
        var input = host.Input;
        input.WindowSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

        // The Effects slider's track runs from x 480 to 860 at y 276; grab its knob at the right end.
        input.PointerPosition = new Vector2(859, 276);
        input.PointerDown = true;
        input.PointerPressed = true;
        host.Step();
        input.PointerPosition = new Vector2(575, 276);
        host.Step(3);

        Assert.Equal(0.25f, host.Runtime.Audio.VolumeOf(AudioCategory.Effects), 2);
        Assert.False(File.Exists(Path.Combine(folder, OptionsFile.FileName)), "nothing is written while the knob is held");

        input.PointerDown = false;
        input.PointerReleased = true;
        host.Step(2);

        Assert.Equal(0.25f, OptionsFile.Load(folder, host.Log).EffectsVolume, 2);
        Assert.False(OptionsStore.Of(host.Runtime).Dirty);
    }

    [Fact]
    public void SavedOptions_AreAppliedOnTheNextStart()
    {
        OptionsFile.Save(folder, OptionsFileTests.Changed(), new GameLog());

        using var level = new LevelScene();
        OptionsStore.Open(level.Host.Runtime, folder, level.Host.Log);
        level.Start();
        level.Step(2);
        var runtime = level.Host.Runtime;

        Assert.Equal((9.5f, 4f), (level.Camera.Distance, level.Camera.Height));
        Assert.Equal(75f, level.Camera.GetComponent<Engine.Rendering.CameraView>()!.FieldOfView);
        Assert.Equal((0.25f, 0.5f, 0f),
            (runtime.Audio.VolumeOf(AudioCategory.Effects), runtime.Audio.VolumeOf(AudioCategory.Engine), runtime.Audio.VolumeOf(AudioCategory.Interface)));
        Assert.True(Palette.Of(runtime).ColourBlindSafe);
        Assert.Equal(1.25f, level.HudCanvas.GetComponent<Canvas>()!.Scale);
        var pause = level.Canvas.FindChild("PauseScreen")!;
        Assert.Equal(9.5f, pause.FindChild("Distance")!.GetComponent<Slider>()!.Value);
        Assert.True(VehicleInputSettings.Of(level.Host.Runtime).SteeringAssist, "the level's own runtime has the assist on");
    }

    [Fact]
    public void PauseScreenSliders_WriteTheSavedCamera()
    {
        using var level = new LevelScene();
        OptionsStore.Open(level.Host.Runtime, folder, level.Host.Log);
        level.Start();
        level.Step(2);

        level.GamePlay.dist_Angle!.Value = 10.5f;
        level.GamePlay.height_Angle!.Value = 5f;

        var saved = OptionsFile.Load(folder, level.Host.Log);
        Assert.Equal((10.5f, 5f), (saved.CameraDistance, saved.CameraHeight));
        Assert.Equal(10.5f, level.Camera.Distance);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void LosingTheWindowFocus_PausesTheLevel_WhenThePlayerWantsIt(bool wanted, bool paused)
    {
        using var level = new LevelScene();
        OptionsStore.Of(level.Host.Runtime).Options.PauseOnFocusLoss = wanted;
        level.Start();
        level.Step(2);

        level.Host.Input.WindowFocused = false;
        level.Step(2);

        Assert.Equal(paused, level.Canvas.FindChild("PauseScreen")!.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, level.Host.Runtime.Clock.Scale);
    }
}
