/*
 * Compares the restart key with the restart button of each driving scene by running both in
 * separate hosts and checking that they end in the same state. Load fills the store, starts a
 * scene and drives for a moment; Restart then triggers the reload one way or the other and records
 * the result as an Outcome. The remaining tests press the key in special states: while paused,
 * during a running load and under the options screen.
 */
using System.Reflection;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Game.Scenes;
using GateRally.Game.Core;
using GateRally.Game.Options;
using GateRally.Game.Play;
using GateRally.Game.Play.Hud;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>The restart key does on every kind of driving scene what that scene's pause restart does.</summary>
public sealed class RestartKeyTests
{
    /// <summary>
    /// Reflection gathers the public string constants of PrefKeys, so a key added there joins the
    /// comparison by itself. IsLiteral leaves out static readonly fields.
    /// </summary>
    private static readonly string[] SavedKeys = typeof(PrefKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    private static HeadlessHost Load(int scene)
    {
        var host = new HeadlessHost(GameSceneList.Create());
        // The settings and stored values must be in place before Start, so that the scene comes up
        // with them.
        Settings.Substitute(host.Runtime, FixtureSettings.Create());
        host.Store.SetString(PrefKeys.Level, "2");
        host.Store.SetString(PrefKeys.ControlType, "Button");
        host.Store.SetInt(PrefKeys.Coins, 740);
        host.Start(scene);
        host.Step();
        // A few seconds of driving, so a restart has something to undo.
        host.Input.Throttle = 1f;
        host.StepSeconds(1.5f);
        host.Input.Throttle = 0f;
        return host;
    }

    /// <summary>
    /// Flattens the saved keys into one comparable string. A missing key is written as "-", and the
    /// fallback given to GetString is the integer reading behind a "#", which keeps it distinct
    /// from text.
    /// </summary>
    private static string Saved(HeadlessHost host) =>
        string.Join(";", SavedKeys.Select(k => $"{k}={(host.Store.HasKey(k) ? host.Store.GetString(k, "#" + host.Store.GetInt(k)) : "-")}"));

    /// <summary>
    /// Records compare by value, so one Assert.Equal covers all four fields.
    /// </summary>
    private sealed record Outcome(int Scene, string Saved, float TimeScale, string? ActiveLevel);

    /// <summary>Restarts by the key or through the pause screen and steps until the new scene is in.</summary>
    private static Outcome Restart(int scene, string? pausePath, string restartPath, bool byKey, out string savedBefore)
    {
        using var host = Load(scene);
        var first = host.Scene;
        savedBefore = Saved(host);
        var ui = host.Scene.FindWithTag(Tags.UI)!;
        if (byKey)
        {
            host.Input.RestartPressed = true;
        }
        else
        {
            // A null pause path means the restart button is pressed directly, with no pause screen
            // to open first.
            if (pausePath is not null)
                Assert.True(host.Press(ui.FindPath(pausePath)!), "the pause opens");
            Assert.True(host.Press(ui.FindPath(restartPath)!), "the pause screen's restart is pressed");
        }

        // The build index is the same after a reload, so the change is detected by comparing scene
        // instances.
        Assert.True(host.StepUntil(() => host.Scene != first, 600), "the scene reloads");
        host.Step();
        var levels = host.Scene.Find("Levels");
        // Scenes without a "Levels" object give null here, which still compares equal between the
        // two ways.
        var active = levels?.Children.FirstOrDefault(c => c.ActiveSelf)?.Name;
        return new Outcome(host.Scene.BuildIndex, Saved(host), host.Runtime.Clock.Scale, active);
    }

    [Theory]
    [InlineData(GameScenes.CityCourse, LevelOutcome.PausePanel, "PauseScreen/Buttons/Restart")]
    [InlineData(GameScenes.StuntCourse, LevelOutcome.PausePanel, "PauseScreen/Buttons/Restart")]
    [InlineData(GameScenes.EndlessHighway, "Pause/PauseButton", "Pause/Restart")]
    [InlineData(GameScenes.FreeDrive, "Options", "FreeModePanel/Buttons/Restart")]
    [InlineData(GameScenes.DesertDrive, "Options", "FreeModePanel/Buttons/Restart")]
    [InlineData(GameScenes.StuntMode, null, "Restart")]
    public void RestartKey_DoesWhatThePauseRestartDoes(int scene, string? pausePath, string restartPath)
    {
        var byPause = Restart(scene, pausePath, restartPath, byKey: false, out _);
        var byKey = Restart(scene, pausePath, restartPath, byKey: true, out var before);

        Assert.Equal(byPause, byKey);
        Assert.Equal(scene, byKey.Scene);
        // The saved keys match the snapshot taken just before the restart, so restarting neither
        // loses nor adds progress.
        Assert.Equal(before, byKey.Saved);
        Assert.Equal(1f, byKey.TimeScale);
    }

    [Fact]
    public void RestartKey_WhilePaused_RestartsAndTimeRunsAgain()
    {
        using var host = Load(GameScenes.CityCourse);
        var first = host.Scene;
        host.Press(host.Scene.FindWithTag(Tags.UI)!.FindChild(LevelOutcome.PausePanel)!);
        Assert.Equal(0f, host.Runtime.Clock.Scale);

        host.Input.RestartPressed = true;
        // A single step is enough for the clock and the pause screen to change; the wait for the
        // new scene comes only after those checks.
        host.Step();

        Assert.Equal(1f, host.Runtime.Clock.Scale);
        Assert.False(host.Scene.FindFirst<PauseScreen>()!.IsShown, "the pause screen is hidden as its own restart hides it");
        Assert.True(host.StepUntil(() => host.Scene != first, 600));
        Assert.Equal(GameScenes.CityCourse, host.Scene.BuildIndex);
    }

    [Fact]
    public void RestartKey_PressedAgainDuringTheLoad_ReloadsOnce()
    {
        using var host = Load(GameScenes.CityCourse);
        var first = host.Scene;

        host.Input.RestartPressed = true;
        host.Step();
        // The flag is raised again one step after the first press, before the test waits for the
        // new scene.
        host.Input.RestartPressed = true;
        host.Step();
        Assert.True(host.StepUntil(() => host.Scene != first, 600));
        var second = host.Scene;
        // A second load left waiting would replace the scene during these three seconds, and the
        // identity check below would then fail.
        host.StepSeconds(3f);

        Assert.Same(second, host.Scene);
    }

    [Fact]
    public void RestartKey_OnAFreeMapPausedByItsPanel_RestartsWithTimeRunning()
    {
        using var host = Load(GameScenes.DesertDrive);
        var first = host.Scene;
        host.Press(host.Scene.FindWithTag(Tags.UI)!.FindChild("Options")!);
        Assert.Equal(0f, host.Runtime.Clock.Scale);

        host.Input.RestartPressed = true;

        Assert.True(host.StepUntil(() => host.Scene != first, 60), "the map reloads");
        Assert.Equal(GameScenes.DesertDrive, host.Scene.BuildIndex);
        Assert.Equal(1f, host.Runtime.Clock.Scale);
    }

    [Fact]
    public void RestartKey_WithTheOptionsScreenOpen_DoesNothing()
    {
        using var host = Load(GameScenes.FreeDrive);
        var first = host.Scene;
        host.Scene.FindFirst<OptionsScreen>()!.Open();

        host.Input.RestartPressed = true;
        host.Step(3);

        Assert.Same(first, host.Scene);
        // A reload can take longer than three steps, so an unchanged scene alone would prove
        // little. Fired shows that the key press was not taken up at all.
        Assert.False(host.Scene.FindFirst<RestartKey>()!.Fired);
    }
}
