/*
 * Checks the endless controller by pressing its buttons in the real highway scene and watching the
 * preferences, the time scale and the scene that follows. EndlessGame.Press takes a canvas panel
 * index and a child index: panel 0 holds pause, resume and restart, panel 1 is the fail panel and
 * panel 2 the complete panel. A button acts partly at once and partly after a delay of a tenth of
 * a second, so the tests look right after the press, then step the host until the scene changes. A
 * second class checks that a restarted run leaves nothing of the old one in memory.
 */
using GateRally.Engine;
using GateRally.Engine.Physics;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Play;
using GateRally.Game.Scenes;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Endless;

/// <summary>The endless controller's buttons, bound by canvas child index: pause, resume, restart, next, menu.</summary>
public class EndlessControllerTests
{
    [Theory]
    [InlineData("15", "16")]     // no cap, unlike the level controller
    [InlineData("1", "2")]
    [InlineData(null, "2")]      // missing: stage 1 was played
    [InlineData("fast", "2")]    // not a number: stage 1 was played
    [InlineData("0", "2")]       // below 1: stage 1 was played, as its label said
    [InlineData("-3", "2")]
    public void Next_WritesTheNextStage_AndReloadsTheSceneATenthOfASecondLater(string? saved, string expected)
    {
        using var game = new EndlessGame(saved);
        var first = game.Scene;
        // The panel is shown by hand, which saves driving to the finish before Next can be
        // pressed.
        game.Canvas.FindChild("Complete")!.SetActive(true);

        game.Press(2, 1);

        // The stage is stored at the press, before the delay, so the reloaded scene can read it.
        // With "15" saved, the store holds "16" here and the new label reads "Stage 16".
        Assert.Equal(expected, game.Host.Store.GetString(PrefKeys.Level));
        game.Host.StepSeconds(0.08f);
        // 0.08 s is just short of the 0.1 s delay, so the old scene must still be the current one.
        Assert.Same(first, game.Scene);
        Assert.True(game.Host.StepUntil(() => game.Scene != first, 120), "the scene reloads after the delay and the load");
        Assert.Equal(GameScenes.EndlessHighway, game.Scene.BuildIndex);
        Assert.Equal("Stage " + expected, game.Scene.FindFirst<EndlessLabel>()!.levelText!.Value);
    }

    [Fact]
    public void PauseThenResume_TimeRunsAtOnce_ControlsAndCameraComeBackATenthOfASecondLater()
    {
        using var game = new EndlessGame();
        var controls = game.Controls;

        game.Press(0, 4);
        Assert.Equal(0f, game.TimeScale);
        Assert.False(controls.ActiveSelf, "pause hides the driving controls");
        Assert.False(game.Camera.Enabled, "pause stops the camera");
        Assert.True(game.At(0, 1).ActiveSelf, "the pause menu shows");

        game.Press(0, 1);
        Assert.Equal(1f, game.TimeScale);
        Assert.False(controls.ActiveSelf, "the controls wait for the delay");
        game.Host.StepSeconds(0.05f);
        Assert.False(controls.ActiveSelf || game.Camera.Enabled, "still waiting at 0.05 s");
        // The two steps add up to 0.12 s, which passes the 0.1 s delay, while the first alone
        // stops halfway.
        game.Host.StepSeconds(0.07f);
        Assert.True(controls.ActiveSelf, "controls back after 0.1 s");
        Assert.True(game.Camera.Enabled, "camera back after 0.1 s");
    }

    [Fact]
    public void RestartFromThePausePanel_SetsTimeGoingFirst_ShowsLoading_AndReloads()
    {
        using var game = new EndlessGame();
        var first = game.Scene;
        // Pausing first puts the time scale at 0. That is the hard case for a restart, because its
        // delay can only elapse once time runs again.
        game.Press(0, 4);

        game.Press(0, 2);

        Assert.Equal(1f, game.TimeScale);
        Assert.True(game.Loading.ActiveSelf, "the loading panel shows at once");
        var sawFull = false;
        Assert.True(game.Host.StepUntil(() =>
        {
            // The bar is read only while the old scene is current, and through the saved
            // reference, since a look-up in the running scene would find the new scene's bar after
            // the switch. The flag is accumulated because 100% may show for a few frames only.
            if (game.Scene == first)
                sawFull |= first.FindWithTag("UI")!.GetChild(4).GetChild(2).GetComponent<Text>()!.Value == "100%";
            return game.Scene != first;
        }, 240), "the delay elapses at time scale 1 and the scene reloads");
        Assert.True(sawFull, "the bar reached 100% before the new scene came in");
        Assert.Equal(GameScenes.EndlessHighway, game.Scene.BuildIndex);
    }

    /// <summary>
    /// Stage 7 shows that the saved stage goes back to 1; stage 1 shows that the scene reloads even
    /// when the stored value does not change.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("1")]
    public void FromStage1_OnThePausePanel_ReloadsTheHighwayAtStage1(string saved)
    {
        using var game = new EndlessGame(saved);
        var first = game.Scene;
        game.Press(0, 4);

        game.Host.Press(game.At(0, 0).FindChild("FirstStage")!);

        Assert.Equal("1", game.Host.Store.GetString(PrefKeys.Level));
        Assert.Equal(1f, game.TimeScale);
        Assert.False(game.At(0, 1).ActiveSelf, "the pause menu closes");
        Assert.True(game.Host.StepUntil(() => game.Scene != first, 240), "the scene reloads");
        Assert.Equal("Stage 1", game.Scene.FindFirst<EndlessLabel>()!.levelText!.Value);
    }

    [Fact]
    public void MainMenu_FromTheFailPanel_LoadsTheMenuBehindTheBar()
    {
        using var game = new EndlessGame();
        game.Canvas.FindChild("Fail")!.SetActive(true);

        game.Press(1, 2);

        Assert.True(game.Loading.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => game.Scene.BuildIndex == GameScenes.MainMenu, 240));
    }

    [Fact]
    public void ButtonWithASceneListener_RunsThatListenerAndNext()
    {
        var pressed = 0;
        // The list needs a menu entry and the highway; the menu is empty because the test does not
        // go there. The highway is the game's own recipe, wrapped so that a listener can be added
        // to Next right after the build.
        var scenes = new SceneList().Add(GameScenes.MainMenu, "Main Menu", _ => { });
        scenes.Add(GameScenes.EndlessHighway, GameScenes.Names.EndlessHighway, new DelegateRecipe(s =>
        {
            new EndlessHighwayScene().Build(s, null);
            // Bound by the scene before the controller's creation step adds Next.
            s.Roots.First(o => o.Tag == "UI").GetChild(2).GetChild(1).GetComponent<Button>()!.AddListener(() => pressed++);
        }));
        using var game = new EndlessGame("3", scenes: scenes);
        game.Canvas.FindChild("Complete")!.SetActive(true);

        game.Press(2, 1);

        // Both effects of the one press are checked: the scene's listener ran once, and the
        // controller moved the stage from 3 to 4.
        Assert.Equal(1, pressed);
        Assert.Equal("4", game.Host.Store.GetString(PrefKeys.Level));
    }

    [Fact]
    public void Start_MarksTheRunAsEndless_AndSetsTheSavedSteering()
    {
        using var game = new EndlessGame("2", prefs =>
        {
            // Written before the scene starts, so a stale run mode is in the store and has to be
            // replaced by the controller.
            prefs.SetString(PrefKeys.RunMode, "gameplays");
            prefs.SetString(PrefKeys.ControlType, "Steering");
        });

        Assert.Equal(RunModes.Endless, game.Host.Store.GetString(PrefKeys.RunMode));
        Assert.True(VehicleInputSettings.Of(game.Host.Runtime).WheelSteering);
        Assert.False(VehicleInputSettings.Of(game.Host.Runtime).TiltSteering);
        Assert.Equal("Stage 2", game.Scene.FindFirst<EndlessLabel>()!.levelText!.Value);
    }

    [Fact]
    public void Camera_LeavesTheCarWhereTheSceneBuiltIt()
    {
        // Stage 7 is used so that a car placed by its level number would end up visibly off the
        // start line.
        using var game = new EndlessGame("7");

        var car = game.Car.Transform.Position;
        var start = GateRally.Game.Courses.EndlessRoad.LanePoint(GateRally.Game.Courses.EndlessRoad.StartZ, 1);
        Assert.True(MathF.Abs(car.X - start.X) < 0.5f && MathF.Abs(car.Z - start.Z) < 0.5f, $"the car starts on the start line, not on a level marker: {car}");
    }
}

/// <summary>Playing on: a restart keeps nothing of the run before it.</summary>
public class EndlessRestartMemoryTests
{
    [Fact]
    public void Restart_AfterSomeRoad_LeavesTheOldRunsSceneAndStretchesToTheCollector()
    {
        using var game = new EndlessGame();
        // The old scene is touched only inside the helper, so no local variable here can keep it
        // alive. EndlessGame looks its objects up afresh at each access and adds no reference
        // either.
        var old = DriveThenRestart(game);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes objects that only became free once their finalizers had run.
        GC.Collect();
        Assert.All(old, w => Assert.False(w.IsAlive, "nothing may keep the old run's scene, road or car once the new one runs"));
    }

    /// <summary>Drives far enough to build and take away stretches, restarts, and hands back only weak references.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference[] DriveThenRestart(EndlessGame game)
    {
        // Fifteen moves, from 100 m to 660 m. The check after the loop makes sure that the drive
        // really recycled road, otherwise the memory check would prove less.
        for (var z = 100f; z < 700f; z += 40f)
            game.MoveCarTo(z);
        Assert.True(game.Road.ChunksRecycled > 0, "stretches were taken away behind the car");
        var scene = game.Scene;
        // Must be made before the restart, as game.Road and game.Car would find the new scene's
        // objects afterwards.
        var old = new[] { new WeakReference(scene), new WeakReference(game.Road), new WeakReference(game.Car), new WeakReference(scene.Physics) };
        game.Press(0, 4);
        game.Press(0, 2);
        Assert.True(game.Host.StepUntil(() => game.Scene != scene, 300), "the restart loads the scene again");
        game.Host.Step(2);
        return old;
    }
}
