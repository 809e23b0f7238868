/*
 * Runs real frames with hand-picked runtime parts and checks when the runtime calls them, what
 * they own and how a missing or doubled part is reported. The Runtime helper builds a two-scene
 * runtime around the given parts. Components and RecordingPart write to one shared log, so a
 * single list comparison fixes the order between them. Scene A destroys one object in its late
 * tick, which brings object removal into that order too.
 */
using GateRally.Engine.Physics;
using GateRally.Engine.Platform;
using GateRally.Engine.Storage;
using GateRally.Engine.Widgets;

namespace GateRally.Engine.Tests.Core;

/// <summary>
/// A subsystem joins the frame through its runtime part: made with each scene before its builder runs, stepped
/// after the components' fixed ticks, told of an unload once the scene's objects are gone, and last in the frame.
/// </summary>
public sealed class RuntimePartTests
{
    private readonly List<string> log = new();

    /// <summary>
    /// The list is the test's own log, not a copy, so part entries fall between component entries
    /// in the order they happened.
    /// </summary>
    private sealed class RecordingPart(List<string> into) : RuntimePart
    {
        protected internal override void SceneMade(Scene scene) => into.Add($"part:made '{scene.Name}'");
        /// <summary>
        /// The step length is logged in sixtieths of a second, rounded, so a step of 1/60 s reads
        /// as "1".
        /// </summary>
        protected internal override void FixedStepped(Scene scene, float dt) => into.Add($"part:fixed '{scene.Name}' {dt * 60f:0}");
        /// <summary>
        /// Logging the object count proves the timing: 0 means the objects were gone before the
        /// part was told.
        /// </summary>
        protected internal override void SceneUnloaded(Scene scene) => into.Add($"part:unloaded '{scene.Name}' {scene.Objects.Count}");
        protected internal override void FrameEnded() => into.Add("part:frame end");
    }

    private GameRuntime Runtime(params RuntimePart[] parts)
    {
        var gameLog = new GameLog();
        var scenes = new SceneList()
            .Add(0, "A", scene =>
            {
                log.Add("build 'A'");
                var doomed = scene.CreateObject("doomed").Record(log);
                doomed.RecordFrameSteps = false;
                // The destroy is asked for during LateTick, and the expected log places
                // doomed:Destroyed after that tick but before the part's frame end.
                scene.CreateObject("probe").Record(log).WhenLateTick = r => r.Destroy(doomed.SceneObject);
            })
            .Add(1, "B", _ => log.Add("build 'B'"));
        // Stepped loading prepares scenes on the calling thread, which keeps the logged order the
        // same on each run.
        return new GameRuntime(scenes, PreferenceStore.InMemory(gameLog), gameLog, parts) { LoadMode = LoadMode.Stepped };
    }

    [Fact]
    public void Parts_AreCalled_AtTheirPointsOfTheFrame()
    {
        using var runtime = Runtime(new RecordingPart(log));
        runtime.StartScene(0);

        // Two fixed deltas in one frame give two rounds of probe:FixedTick followed by part:fixed,
        // but only one Tick and LateTick.
        runtime.RunFrame(2 * GameClock.FixedDelta);
        // LoadScene only asks for the change; the next frame carries it out, and its zero length
        // adds no fixed steps to the log.
        runtime.LoadScene(1);
        runtime.RunFrame(0f);

        Assert.Equal(
        [
            "part:made ''", // the empty scene a runtime starts with
            "part:unloaded '' 0", "part:made 'A'", "build 'A'", "doomed:Created", "probe:Created",
            "doomed:Started", "probe:Started",
            "probe:FixedTick", "part:fixed 'A' 1", "probe:FixedTick", "part:fixed 'A' 1",
            "probe:Tick", "probe:LateTick", "doomed:Destroyed", "part:frame end",
            "probe:Destroyed", "part:unloaded 'A' 0", "part:made 'B'", "build 'B'", "part:frame end",
        ], log);
    }

    [Fact]
    public void PhysicsPart_GivesEachSceneItsOwnWorld_AndCountsOnlyThisFramesSteps()
    {
        using var runtime = Runtime(new PhysicsPart());
        runtime.StartScene(0);
        var first = runtime.Scene.Physics;
        runtime.RunFrame(2 * GameClock.FixedDelta);
        Assert.Equal(2, runtime.LastFixedSteps);

        runtime.LoadScene(1);
        runtime.RunFrame(0f);

        Assert.NotSame(first, runtime.Scene.Physics);
        Assert.Equal(0, runtime.LastFixedSteps);
        // The comparison with zero is exact, so a short measured time would fail; the timings have
        // to be reset in a frame without steps.
        Assert.True(runtime.LastPhysicsMilliseconds == 0 && runtime.LastSolverMilliseconds == 0,
            "a frame without fixed steps spent no time in physics, whatever the frame before spent");
    }

    [Fact]
    public void AMissingPart_IsAClearError_AndTwoOfAType_AreRefused()
    {
        // InputState is the only part given, so both the pointer and the physics world are
        // missing.
        using var runtime = Runtime(new InputState());
        runtime.StartScene(0);

        var noPointer = Assert.Throws<InvalidOperationException>(() => runtime.Pointer);
        var noWorld = Assert.Throws<InvalidOperationException>(() => runtime.Scene.Physics);
        // The mixer between the two InputState parts shows that a duplicate is found even when the
        // two are not neighbours.
        var twice = Assert.Throws<ArgumentException>(() => Runtime(new InputState(), new Audio.AudioMixer(), new InputState()));

        Assert.Contains(nameof(PointerEvents), noPointer.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(PhysicsWorld), noWorld.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(InputState), twice.Message, StringComparison.Ordinal);
        Assert.Same(runtime.Parts[0], runtime.Input);
    }
}
