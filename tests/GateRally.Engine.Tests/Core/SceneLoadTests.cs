/*
 * Checks how one scene replaces another: plain loads, asynchronous loads in both load modes, held
 * activation, unknown scenes and failing preparation. A load is asked for between frames and
 * carried out by later calls to Step, so the tests look at the runtime before and after stepping.
 * ProbeRecipe records the thread it prepared on and the value passed from Prepare to Build, while
 * recorder objects write their lifecycle to the shared log.
 */
using GateRally.Engine.Hosting;

namespace GateRally.Engine.Tests.Core;

public sealed class SceneLoadTests
{
    private readonly List<string> log = new();

    private HeadlessHost TwoScenes() => Hosts.Two(
        a => a.CreateObject("a").Record(log),
        b => b.CreateObject("b").Record(log));

    /// <summary>Prepares on whichever thread it is given, reporting progress, and hands a value to the build.</summary>
    private sealed class ProbeRecipe : SceneRecipe
    {
        /// <summary>
        /// Holds the managed thread id seen in Prepare, which a test compares with its own thread
        /// to tell the two load modes apart.
        /// </summary>
        public int PrepareThread;
        public readonly List<float> Reported = new();
        public object? BuiltWith;

        public override object? Prepare(GameRuntime runtime, Action<float> reportProgress)
        {
            PrepareThread = Environment.CurrentManagedThreadId;
            reportProgress(0.5f);
            // Prepare may run on a worker thread, hence the lock. Only the first report is
            // recorded, so a list of exactly one 0.5 also proves that Prepare ran once.
            lock (Reported)
                Reported.Add(0.5f);
            // Full progress here does not show as 1 on the load: it stays at 0.9 until the scene
            // is activated.
            reportProgress(1f);
            return "prepared level";
        }

        public override void Build(Scene scene, object? prepared)
        {
            BuiltWith = prepared;
            scene.CreateObject("built");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoadScene_ReplacesTheSceneAtTheNextFrame(bool byName)
    {
        using var host = TwoScenes();
        host.Step();
        var old = host.Scene;

        if (byName)
            host.Runtime.LoadScene("B");
        else
            host.Runtime.LoadScene(1);
        // The request alone changes nothing; the old scene stays current until the next frame
        // begins its work.
        Assert.Same(old, host.Scene);

        host.Step();
        Assert.Equal("B", host.Scene.Name);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.True(old.IsUnloaded, "the old scene is unloaded when the new one replaces it");
        Assert.Contains("a:Destroyed", log);
        // Cutting the log at b:Created drops the old scene's entries and shows that the new object
        // is created, started and fully stepped within the frame of the swap.
        var frame = log.SkipWhile(e => e != "b:Created").ToList();
        Assert.Equal(["b:Created", "b:Started", "b:FixedTick", "b:Tick", "b:LateTick"], frame);
    }

    /// <summary>
    /// A null name picks the overload that takes an index, and the third value is the text the log
    /// line must contain: index 7 is reported as "7".
    /// </summary>
    [Theory]
    [InlineData(null, 7, "7")]
    [InlineData("Nowhere", 0, "Nowhere")]
    public void LoadScene_UnknownScene_LogsOneLineNamingIt_AndStays(string? name, int index, string named)
    {
        using var host = TwoScenes();
        // Lines logged while the host started are skipped later, so Single counts only what this
        // load wrote.
        var before = host.Log.Lines.Count;

        if (name is null)
            host.Runtime.LoadScene(index);
        else
            host.Runtime.LoadScene(name);
        host.Step(3);

        Assert.Equal("A", host.Scene.Name);
        var line = Assert.Single(host.Log.Lines.Skip(before));
        Assert.Contains(named, line);
    }

    [Fact]
    public void LoadSceneAsync_UnknownScene_IsDoneAndFailed_AndStays()
    {
        using var host = TwoScenes();

        var load = host.Runtime.LoadSceneAsync("Nowhere");
        // The extra frames give a wrongly queued load the chance to replace the scene before the
        // name is checked.
        host.Step(3);

        Assert.True(load.IsDone && load.Failed, "a load of a scene not in the list fails at once");
        Assert.Equal("A", host.Scene.Name);
        Assert.Single(host.Log.Lines, l => l.Contains("Nowhere"));
    }

    [Theory]
    [InlineData(LoadMode.Stepped)]
    [InlineData(LoadMode.Background)]
    public void LoadSceneAsync_WithActivationHeld_HoldsAtNinetyPercent_UntilAllowed(LoadMode mode)
    {
        var recipe = new ProbeRecipe();
        using var host = new HeadlessHost(new SceneList().Add(0, "A", _ => { }).Add(1, "B", recipe)).Start(0);
        host.Runtime.LoadMode = mode;

        var load = host.Runtime.LoadSceneAsync(1);
        // Held before the first step, because a frame that finishes the preparation would
        // otherwise activate the scene as well.
        load.AllowActivation = false;
        // The frame limit is large because in background mode the loop runs empty frames while the
        // worker prepares; it only stops a stuck test from running for ever.
        Assert.True(host.StepUntil(() => load.Progress >= 0.9f, 5_000_000), "preparation reaches 0.9");

        // Many more frames pass with the preparation finished, so only the held activation can be
        // keeping scene A in place.
        host.Step(200);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone, "a held load is not done");
        Assert.Equal("A", host.Scene.Name);

        load.AllowActivation = true;
        host.Step();
        Assert.True(load.IsDone, "once allowed, the next frame builds the scene");
        Assert.Equal(1f, load.Progress);
        Assert.Equal("B", host.Scene.Name);
        // The same value that Prepare returned reaches Build, even when another thread made it.
        Assert.Equal("prepared level", recipe.BuiltWith);
        Assert.NotNull(host.Scene.Find("built"));
    }

    [Theory]
    [InlineData(LoadMode.Stepped, true)]
    [InlineData(LoadMode.Background, false)]
    public void LoadSceneAsync_PreparesOnTheMainThread_OnlyWhenStepped(LoadMode mode, bool onMainThread)
    {
        var recipe = new ProbeRecipe();
        using var host = new HeadlessHost(new SceneList().Add(0, "A", _ => { }).Add(1, "B", recipe)).Start(0);
        host.Runtime.LoadMode = mode;
        // The test thread is the one that steps the host, so it counts as the main thread.
        var main = Environment.CurrentManagedThreadId;

        var load = host.Runtime.LoadSceneAsync("B");
        Assert.True(host.StepUntil(() => load.IsDone, 5_000_000), "the load finishes");

        Assert.Equal(onMainThread, recipe.PrepareThread == main);
        Assert.Equal([0.5f], recipe.Reported);
        Assert.Equal("B", host.Scene.Name);
    }

    [Fact]
    public void LoadSceneAsync_Stepped_IsDoneInTheFrameAfterTheCall()
    {
        using var host = TwoScenes();

        var load = host.Runtime.LoadSceneAsync(1);
        // Even a stepped load does no preparation inside the call: progress is still 0 until a
        // frame runs.
        Assert.False(load.IsDone);
        Assert.Equal(0f, load.Progress);
        host.Step();

        Assert.True(load.IsDone, "a stepped load prepares and activates in the next frame");
        Assert.Equal("B", host.Scene.Name);
    }

    [Fact]
    public void WaitForLoad_InTheReplacedScene_IsDroppedWithIt()
    {
        var recipe = new ProbeRecipe();
        Recorder keeper = null!;
        using var host = new HeadlessHost(new SceneList()
            .Add(0, "A", s => keeper = s.CreateObject("keeper").Record(log))
            .Add(1, "B", recipe)).Start(0);
        keeper.RecordFrameSteps = false;
        var load = host.Runtime.LoadSceneAsync(1);
        load.AllowActivation = false;
        // The routine runs up to its wait during this call, so it is already waiting for the load
        // when the first frame starts.
        keeper.RunRoutine(Steps.Once(keeper, Wait.ForLoad(load)));

        host.Step(30);
        Assert.DoesNotContain("keeper:resumed", log);

        load.AllowActivation = true;
        // The first frame swaps the scenes; the second would give a routine that had wrongly
        // survived the time to resume.
        host.Step(2);
        // The waiting routine belongs to the unloaded scene, so it is dropped rather than resumed.
        Assert.DoesNotContain("keeper:resumed", log);
        Assert.Equal(0, host.Runtime.Scheduler.RoutineCount);
    }

    [Fact]
    public void FailingPreparation_IsLogged_AndTheSceneStays()
    {
        using var host = new HeadlessHost(new SceneList()
            .Add(0, "A", _ => { })
            .Add(1, "B", new FailingRecipe())).Start(0);

        var load = host.Runtime.LoadSceneAsync(1);
        // The exception thrown in Prepare does not come out of Step; it shows only as a failed
        // load and a log line.
        host.Step(2);

        Assert.True(load.IsDone && load.Failed, "a failed preparation ends the load as failed");
        Assert.Equal("A", host.Scene.Name);
        Assert.Contains(host.Log.Lines, l => l.Contains("'B'") && l.Contains("broken level data"));
    }

    private sealed class FailingRecipe : SceneRecipe
    {
        public override object? Prepare(GameRuntime runtime, Action<float> reportProgress) => throw new InvalidDataException("broken level data");

        /// <summary>
        /// The message differs from the one in Prepare, so the text found in the log can only come
        /// from the failed preparation.
        /// </summary>
        public override void Build(Scene scene, object? prepared) => throw new InvalidOperationException("not reached");
    }
}
