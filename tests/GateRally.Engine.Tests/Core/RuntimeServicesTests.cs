/*
 * Checks that a runtime's services are made on demand, once per type, and belong to that runtime
 * alone, and that a background scene load passes its own runtime to the recipe. PreparedRecipe
 * turns a callback into a scene recipe, so the second test can watch the worker from outside.
 */
using GateRally.Engine.Hosting;

namespace GateRally.Engine.Tests.Core;

public sealed class RuntimeServicesTests
{
    /// <summary>
    /// Nothing registers this type beforehand; the first Get makes it.
    /// </summary>
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void Get_MakesOneObjectPerTypeAndRuntime()
    {
        using var a = new HeadlessHost(new SceneList());
        using var b = new HeadlessHost(new SceneList());

        a.Runtime.Services.Get<Counter>().Value = 3;

        Assert.Same(a.Runtime.Services.Get<Counter>(), a.Runtime.Services.Get<Counter>());
        Assert.Equal(3, a.Runtime.Services.Get<Counter>().Value);
        // This Get makes b's counter, so it starts at 0; a 3 would mean the runtimes share one
        // object.
        Assert.Equal(0, b.Runtime.Services.Get<Counter>().Value);
    }

    [Fact]
    public void BackgroundPreparation_IsHandedItsOwnRuntime()
    {
        GameRuntime? seen = null;
        using var prepared = new ManualResetEventSlim();
        var scenes = new SceneList().Add(0, "Start", _ => { }).Add(1, "Next", new PreparedRecipe(runtime =>
        {
            // Stored before the signal, so once Wait returns the test thread sees the value.
            seen = runtime;
            prepared.Set();
        }));
        using var host = new HeadlessHost(scenes).Start(0);
        host.Runtime.LoadMode = LoadMode.Background;

        var load = host.Runtime.LoadSceneAsync(1);
        Assert.True(prepared.Wait(TimeSpan.FromSeconds(30)), "the worker prepares the scene");
        // The worker returns just after it signals; frames poll until its task has finished.
        Assert.True(host.StepUntil(() => load.IsDone, 1_000_000), "the prepared load is swapped in");

        Assert.Same(host.Runtime, seen);
    }

    private sealed class PreparedRecipe(Action<GameRuntime> onPrepare) : SceneRecipe
    {
        public override object? Prepare(GameRuntime runtime, Action<float> reportProgress)
        {
            onPrepare(runtime);
            return null;
        }

        public override void Build(Scene scene, object? prepared)
        {
        }
    }
}
