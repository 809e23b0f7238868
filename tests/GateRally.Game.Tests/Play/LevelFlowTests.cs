/*
 * Drives the level controller through its public calls and its buttons, then watches the clock,
 * the saved values, the panels and the current scene. A reload is recognised by level.Scene
 * becoming a different object, which is why tests keep the first scene before acting. Some effects
 * are immediate and others wait for a delayed call, so the tests check once right after the call
 * and again after stepping. Saved values that the level reads at creation are written before
 * Start.
 */
using GateRally.Engine;
using GateRally.Game.Tests.Fixtures;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Play;

/// <summary>The level controller's buttons: pause, next, restart, menu, steering and camera.</summary>
public class LevelFlowTests
{
    [Fact]
    public void Next_BelowLevel15_WritesTheNextLevel_HidesThePanels_AndReloadsWithoutTheLoadingPanel()
    {
        using var level = new LevelScene();
        level.Prefs.SetString("Level", "14");
        level.Start();
        var first = level.Scene;
        level.Panel("Complete").SetActive(true);
        level.Panel("Fail").SetActive(true);

        level.GamePlay.Next();

        Assert.Equal("15", level.Prefs.GetString("Level"));
        Assert.False(level.Shown("Complete") || level.Shown("Fail"), "both outcome panels hide at once");
        var loadingSeen = false;
        // The condition doubles as a probe: while the old scene is current it also notes whether
        // child 4, the loading panel, was active. The |= keeps a single sighting even if the panel
        // is hidden again later.
        Assert.True(level.Host.StepUntil(() =>
        {
            if (level.Scene == first)
                loadingSeen |= first.FindWithTag("UI")!.GetChild(4).ActiveSelf;
            return level.Scene != first;
        }, 120), "the scene reloads shortly after");
        Assert.False(loadingSeen, "the next-level path does not show the loading panel");
        Assert.Equal(3, level.Scene.BuildIndex);
        // Level objects are indexed from 0, so level 15 is index 14.
        Assert.True(level.LevelObjects[14].ActiveSelf, "the reloaded scene plays level 15");
    }

    [Fact]
    public void Next_DoesNotReloadBeforeATenthOfASecond()
    {
        using var level = new LevelScene().Start();
        var first = level.Scene;

        level.GamePlay.Next();
        // 0.08 seconds stays just under the tenth of a second, so the old scene must still be
        // current.
        level.StepSeconds(0.08f);

        Assert.Same(first, level.Scene);
    }

    [Fact]
    public void Next_OnLevel15_LoadsTheMenuAtOnce_AndKeepsTheLevel()
    {
        using var level = new LevelScene();
        level.Prefs.SetString("Level", "15");
        level.Start();

        level.GamePlay.Next();
        // One step is enough here, unlike below level 15, where the reload comes after a delay.
        level.Step();

        Assert.Equal(LevelScene.MenuIndex, level.Scene.BuildIndex);
        Assert.Equal("15", level.Prefs.GetString("Level"));
    }

    [Fact]
    public void Next_AboveLevel15_DoesNothing()
    {
        using var level = new LevelScene();
        level.Prefs.SetString("Level", "16");
        level.Start();
        var first = level.Scene;
        level.Panel("Complete").SetActive(true);

        level.GamePlay.Next();
        // One second is ten times the delay of a normal reload, so a late reload would show up
        // here.
        level.StepSeconds(1f);

        Assert.Same(first, level.Scene);
        Assert.Equal("16", level.Prefs.GetString("Level"));
        Assert.True(level.Shown("Complete"), "nothing is hidden either");
    }

    [Fact]
    public void Next_WhilePaused_WritesAndHides_ButReloadsOnlyOnceTimeRunsAgain()
    {
        using var level = new LevelScene();
        level.Prefs.SetString("Level", "3");
        level.Start();
        var first = level.Scene;
        level.Panel("Complete").SetActive(true);
        // Stops time directly on the clock, without opening the pause screen.
        level.Host.Runtime.Clock.Scale = 0f;

        level.GamePlay.Next();
        // Two seconds of steps pass with the clock scale at 0. The delay counts game time, so it
        // does not run down, although the level was written and the panel hidden at once.
        level.StepSeconds(2f);

        Assert.Equal("4", level.Prefs.GetString("Level"));
        Assert.False(level.Shown("Complete"));
        Assert.Same(first, level.Scene);

        level.Host.Runtime.Clock.Scale = 1f;
        Assert.True(level.Host.StepUntil(() => level.Scene != first, 120), "the delayed reload runs once time runs");
    }

    [Fact]
    public void PauseThenResume_TimeRunsAtOnce_ControlsAndCameraComeBackATenthLater()
    {
        using var level = new LevelScene().Start();
        var gp = level.GamePlay;

        gp.Pause();

        Assert.Equal(0f, level.Host.Runtime.Clock.Scale);
        Assert.False(level.Controls.ActiveSelf);
        Assert.False(level.Camera.Enabled);

        gp.Resume();

        // Time has to run again at once, because the delayed call that brings back the controls
        // counts game time.
        Assert.Equal(1f, level.Host.Runtime.Clock.Scale);
        Assert.False(level.Controls.ActiveSelf, "the controls wait for the delayed call");
        level.StepSeconds(0.05f);
        Assert.False(level.Controls.ActiveSelf);
        // Together with the 0.05 seconds above this makes 0.15, which is past the tenth of a
        // second.
        level.StepSeconds(0.1f);
        Assert.True(level.Controls.ActiveSelf);
        Assert.True(level.Camera.Enabled);
    }

    [Fact]
    public void PauseButton_OpensThePauseScreen_AndEscResumes()
    {
        using var level = new LevelScene().Start();
        var screen = level.Canvas.FindChild("PauseScreen")!;

        level.Host.Press(level.Panel("Pause"));

        Assert.True(screen.ActiveSelf);
        Assert.Equal(0f, level.Host.Runtime.Clock.Scale);

        level.Host.Input.BackPressed = true;
        level.Step();

        Assert.False(screen.ActiveSelf);
        Assert.Equal(1f, level.Host.Runtime.Clock.Scale);
    }

    [Fact]
    public void Restart_ShowsTheLoadingBar_ThenReloadsTheSameScene()
    {
        using var level = new LevelScene();
        level.Prefs.SetString("Level", "2");
        level.Start();
        var first = level.Scene;
        var gp = level.GamePlay;
        level.Panel("Fail").SetActive(true);
        // Imitates a restart from a stopped game. Restart itself must set the scale back to 1, or
        // the loading that follows would stand still.
        level.Host.Runtime.Clock.Scale = 0f;

        gp.Restart();

        Assert.Equal(1f, level.Host.Runtime.Clock.Scale);
        Assert.False(level.Shown("Fail"));
        Assert.True(gp.Loading!.ActiveSelf);
        string? lastText = null;
        Assert.True(level.Host.StepUntil(() =>
        {
            // Read only while the old scene is current, so the variable ends up holding the last
            // text shown before the swap.
            if (level.Scene == first)
                lastText = gp.LoadingBarTex!.Value;
            return level.Scene != first;
        }, 120));
        Assert.Equal("100%", lastText);
        // gp still refers to the controller of the old scene, whose bar keeps its final fill; the
        // new controller is read through level.GamePlay.
        Assert.Equal(1f, gp.LoadingBar!.Fill);
        Assert.Equal(3, level.Scene.BuildIndex);
        Assert.False(level.GamePlay.Loading!.ActiveSelf, "the new scene starts without the loading panel");
        Assert.True(level.LevelObjects[1].ActiveSelf, "restart plays the same level");
    }

    [Fact]
    public void MainMenu_ShowsTheLoadProgress_ThenLetsTheMenuIn()
    {
        // Declared before the level, so it is disposed after it: using variables are disposed in
        // reverse order.
        using var menu = new HeldMenuRecipe();
        using var level = new LevelScene(menu: menu);
        level.Start();
        // Set after Start, so only the load of the menu uses the background mode.
        level.Host.Runtime.LoadMode = LoadMode.Background;
        var gp = level.GamePlay;
        level.Panel("Complete").SetActive(true);

        gp.MainMenu();

        Assert.False(level.Shown("Complete"));
        Assert.True(gp.Loading!.ActiveSelf);
        // The menu is held halfway through its preparation, which gives the checks below a steady
        // progress to read.
        Assert.True(menu.WaitHalfway());
        level.StepSeconds(0.4f);
        // Text and bar follow different scales: at the same halfway point the text says 45% while
        // the bar is filled to 0.5.
        Assert.Equal("45%", gp.LoadingBarTex!.Value);
        Assert.Equal(0.5f, gp.LoadingBar!.Fill, 3);

        menu.Release();
        Assert.True(menu.WaitPrepared(), "the menu's preparation finishes once released");
        // The worker returns just after it signals; frames poll until its task has finished.
        Assert.True(level.Host.StepUntil(() => menu.Built, 1_000_000), "the menu comes in once its preparation is done");
        Assert.Equal("100%", gp.LoadingBarTex.Value);
        Assert.Equal(LevelScene.MenuIndex, level.Scene.BuildIndex);
    }

    [Theory]
    [InlineData("Steering", false, true)]
    [InlineData("Button", false, false)]
    [InlineData("Tilt", true, false)]
    public void ControlButton_SavesTheChoice_AndSteersAtOnce(string button, bool tilt, bool wheel)
    {
        using var level = new LevelScene().Start();
        // Starts from a type other than the expected one: Steering for the Tilt case, Tilt for the
        // other two. The flags can then only be right if the button changed them.
        VehicleInputSettings.Of(level.Host.Runtime).Control = tilt ? ControlType.Steering : ControlType.Tilt;

        // The control buttons sit on the pause screen, so it is opened first.
        level.Host.Press(level.Panel("Pause"));
        level.Host.Press(level.Canvas.FindPath("PauseScreen/Controls/" + button)!);

        Assert.Equal(button, level.Prefs.GetString("ControlType"));
        Assert.Equal(tilt, VehicleInputSettings.Of(level.Host.Runtime).TiltSteering);
        Assert.Equal(wheel, VehicleInputSettings.Of(level.Host.Runtime).WheelSteering);
    }

    [Fact]
    public void CameraSliders_SetTheSharedConfig_AndTheScenesCamera()
    {
        using var level = new LevelScene().Start();
        var gp = level.GamePlay;

        gp.dist_Angle!.Value = 9f;
        gp.height_Angle!.Value = 4f;

        // No step runs between moving the sliders and these checks, so the change must be applied
        // as the value is set.
        Assert.Equal(9f, VehicleCameraConfig.Of(level.Host.Runtime).Distance);
        Assert.Equal(4f, VehicleCameraConfig.Of(level.Host.Runtime).Height);
        Assert.Equal(9f, level.Camera.Distance);
        Assert.Equal(4f, level.Camera.Height);
    }
}
